using Corvaine.Client.Tests.TestSupport;
using Corvaine.Game.Content;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.Game.Rules;
using Corvaine.Game.Tuning;
using Microsoft.Extensions.Logging.Abstractions;

namespace Corvaine.Client.Tests.Handling;

/// <summary>The wait a failed theft starts on the client's mirror is the one the server starts, for every VIP level the game ships.</summary>
public sealed class StealCooldownTests
{
    private static readonly ContentSet Shipped = ContentLoader.Load(ShippedServer.ContentFolder, NullLogger.Instance);

    public static TheoryData<string?> ShippedVipLevels => new(Shipped.VIPs.Definitions.Select(v => v.name).Prepend(null));

    [Theory]
    [MemberData(nameof(ShippedVipLevels))]
    public void The_client_figure_equals_the_server_figure_and_the_exact_share(string? vipName)
    {
        var vip = vipName is null ? null : Shipped.VIPs.Definitions.Single(v => v.name == vipName);
        using var h = new ClientHarness(content: Shipped);
        TuningLoader.Apply(h.Game, ShippedServer.ContentFolder, configuration: null);
        var serverSide = new GameManager(h.Time, runsServer: true);
        TuningLoader.Apply(serverSide, ShippedServer.ContentFolder, configuration: null);
        var thief = new Player(serverSide, Shipped, null, null);
        var mirror = h.Login(p =>
        {
            if (vip is not null)
            {
                p.vip = VIP.Start(vip, p.gameManager);
            }
        });
        thief.vip = mirror.vip;

        h.Receive(NetMessageTypes.StealMoneyFailed, "");

        var client = mirror.lastStealMoneyTime - h.Game.ServerTime;
        Assert.Equal(thief.StealMoneyCooldown(), client);
        // The share in exact decimals: the period less the whole percentage, rounded down to the second.
        decimal exact = Math.Floor((100m - (decimal)(vip?.stealMoneyAttackTimeDecreaser ?? 0)) * (decimal)serverSide.stealMoneyAttackTime / 100m);
        Assert.Equal(TimeSpan.FromSeconds((double)exact), client);
    }
}
