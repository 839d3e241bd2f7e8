/*
 * Sends free energy and free money requests over one player's connection and checks the replies,
 * the live player and the users row. Each test prepares the player directly through
 * Server.OnPlayer, bypassing the protocol, and then makes its claims through Client. The settings
 * passed to the base class, 20 energy per claim and a ratio of 2, give the expected numbers.
 */
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.EndToEnd;

/// <summary>Free energy on its block schedule and free money that doubles the last win once.</summary>
public sealed class FreeRewardTests() : OnePlayerTests("rewards@example.com", "Rewards", g => { g.freeEnergy = 20; g.freeMoneyRatio = 2; })
{
    [Fact]
    public async Task Free_energy_fills_up_to_the_maximum_once_per_block()
    {
        // 90 + 20 would be 110, so the reply of 100 shows the claim stopping at the maximum.
        await Server.OnPlayer("Rewards", p => p.curHealth = 90);

        Assert.Equal("100", (await Client.RequestAsync(NetMessageTypes.GetFreeEnergyRequest, null, NetMessageTypes.GetFreeEnergySucceed)).message);
        Assert.Equal("", (await Client.RequestAsync(NetMessageTypes.GetFreeEnergyRequest, null, NetMessageTypes.GetFreeEnergyFailed)).message);
        Assert.Equal(100, await Server.OnPlayer("Rewards", p => p.curHealth));
    }

    [Fact]
    public async Task Free_money_pays_the_ratio_of_the_last_win_once_and_then_nothing()
    {
        await Server.OnPlayer("Rewards", p => p.unclaimedWinMoney = 500);

        Assert.Equal("1000", (await Client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed)).message);
        // The first claim paid 500 × 2 and used up the win, so the repeat still succeeds but pays
        // 0.
        Assert.Equal("0", (await Client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed)).message);

        // 1500 starting money + 1000 claimed.
        Assert.Equal(2500, await Server.OnPlayer("Rewards", p => p.money));
        // The claim's money reached the row at once.
        Assert.Equal(2500, Db.ExecuteScalar("SELECT money FROM users WHERE charName=@name", ("@name", "Rewards")));
    }

    [Fact]
    public async Task A_claim_that_pays_nothing_stores_nothing()
    {
        await Client.RequestAsync(NetMessageTypes.GetSmugglingItemsRequest, null, NetMessageTypes.GetSmugglingItemsSucceed);
        // Clearing after an answered request keeps the statements logged during registration out
        // of the check below.
        Server.Log.Clear();

        Assert.Equal("0", (await Client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed)).message);

        Assert.DoesNotContain(Server.Log.Lines, l => l.Category == Corvaine.GameServer.Storage.Database.StatementLogCategory);
    }

    [Fact]
    public async Task A_rise_of_money_that_is_not_a_win_is_not_claimable()
    {
        // The money rises to 1500 + 700 = 2200, but unclaimedWinMoney is not set, so there is
        // nothing to double.
        await Server.OnPlayer("Rewards", p => { p.ChangeMoney(700); return 0; });

        Assert.Equal("0", (await Client.RequestAsync(NetMessageTypes.GetFreeMoneyRequest, null, NetMessageTypes.GetFreeMoneySucceed)).message);
        Assert.Equal(2200, await Server.OnPlayer("Rewards", p => p.money));
    }
}
