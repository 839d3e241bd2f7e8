/*
 * Takes two headless players through founding, inviting, joining and leaving a guild on a server
 * started for the test. The test reaches server state through OnLoop, while each client learns of
 * changes only as PumpUntil runs it. A panel shows new state only after its Update, so the wait
 * conditions refresh it through Frame before reading.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Guilds;
using Corvaine.Game.Protocol;
using Corvaine.Game.Records;
using Corvaine.GameServer.Accounts;

namespace Corvaine.Client.Tests.EndToEnd;

/// <summary>Two players' guild panels against the real server on loopback: inviting, joining and leaving through the panels' buttons.</summary>
public sealed class GuildPanelTests : IDisposable
{
    private readonly ShippedServer _server = new();
    private readonly List<HeadlessPlayer> _players = [];

    public void Dispose()
    {
        // Clients go first, while the server they are connected to still exists.
        foreach (var player in _players)
        {
            player.Dispose();
        }
        _server.Dispose();
    }

    [Fact]
    public void Two_members_see_the_member_list_change_when_one_leaves()
    {
        // Six random hex digits make the character, mail and guild names differ from run to run.
        string tag = Guid.NewGuid().ToString("N")[..6];
        var (boss, bossName) = NewCharacter("Boss" + tag);
        var (sal, salName) = NewCharacter("Sal" + tag);
        var bossPanel = PanelOf(boss);
        var salPanel = PanelOf(sal);

        // Founding needs money and a VIP level a new character does not have; the server grants both, and the founder
        // sends the request itself because its mirror was not told of the grant.
        _server.OnLoop(s =>
        {
            // Single throws unless exactly one connected player has the name, so a failed setup
            // stops here.
            var player = s.players.Values.Single(p => p.charName == bossName);
            // Exactly the price, the least that can pay for the guild.
            player.SetMoney(_server.GameManager.GuildCreationPrice);
            player.vip = new VIP(_server.Content.VIPs.Definitions[0], _server.GameManager.ServerTime.AddHours(1));
            return 0;
        });
        string guildName = "Fam_" + tag;
        boss.Client.CreateGuildRequest(guildName);
        // Each client is pumped separately; running one does not bring the other up to date.
        Assert.True(boss.PumpUntil(() => Frame(bossPanel).guildPanelVisible, boss.Timeout), "the founder never saw the guild");
        Assert.Equal([bossName], bossPanel.guildMembersGrid.Select(r => r.textGuildMemberName));

        bossPanel.OpenMemberPanel(true);
        bossPanel.inputFieldInvitePlayer = salName;
        Frame(bossPanel);
        bossPanel.InvitePlayer();
        Assert.True(sal.PumpUntil(() => Frame(salPanel).invitedGuildGrid.Count == 1, sal.Timeout), "the invitation never arrived");
        Assert.Equal(guildName, salPanel.invitedGuildGrid[0].textGuildName);

        salPanel.invitedGuildGrid[0].AcceptGuildRequest();
        string[] both = [bossName, salName];
        // The order matters as well as the names: the founder comes first, which is why row 1
        // below is the new member's own.
        Assert.True(sal.PumpUntil(() => Names(Frame(salPanel)).SequenceEqual(both), sal.Timeout), "the new member never saw the guild");
        Assert.True(boss.PumpUntil(() => Names(Frame(bossPanel)).SequenceEqual(both), boss.Timeout), "the founder never saw the new member");
        var salOwnRow = salPanel.guildMembersGrid[1];
        Assert.True(salOwnRow.buttonLeaveVisible);

        // Leaving asks for confirmation first, so the Yes click is needed to go through with it.
        salOwnRow.Leave();
        sal.Popup.YesButton.Click();
        Assert.True(sal.PumpUntil(() => Frame(salPanel).noGuildPanelVisible, sal.Timeout), "the leaver still saw the guild");
        Assert.False(salPanel.guildPanelVisible);
        Assert.True(boss.PumpUntil(() => Names(Frame(bossPanel)).SequenceEqual([bossName]), boss.Timeout), "the founder still saw the leaver");
        // Alone again, the founder is offered dissolution.
        Assert.True(bossPanel.guildMembersGrid[0].buttonTerminateVisible);
        // Read from the server's own record, to confirm the guild survives with the founder alone
        // and the panels are not merely showing it so.
        Assert.Equal(1, _server.OnLoop(s => s.players.Values.Single(p => p.charName == bossName).guild.members!.Count));
    }

    /// <summary>
    /// Hands the panel back after updating it, so a condition can refresh and read it in one
    /// expression.
    /// </summary>
    private static UIGuild Frame(UIGuild panel)
    {
        panel.Update();
        return panel;
    }

    private static IEnumerable<string> Names(UIGuild panel) => panel.guildMembersGrid.Select(r => r.textGuildMemberName);

    /// <summary>
    /// Connects, registers and names a player, checking the server's reply at each step, and
    /// returns it ready to play.
    /// </summary>
    private (HeadlessPlayer player, string name) NewCharacter(string name)
    {
        var tuning = ShippedServer.Tuned(runsServer: false);
        var player = new HeadlessPlayer(new ClientSettings { ipAdress = "127.0.0.1", port = _server.Port, version = 1 },
            _server.Content, _server.Terms, tuning, GameUtils.IsValidEmail);
        // Listed before connecting, so Dispose still releases the player if a later step fails.
        _players.Add(player);
        player.Connect();
        Assert.Equal(NetMessageTypes.LoginSucceed, player.Register(name.ToLowerInvariant() + "@corvaine.test", "secret-1"));
        Assert.Equal(NetMessageTypes.SetCharnameSucceed, player.SetCharname(name));
        // Clears whatever box registration left open, so later popup clicks meet only the box the
        // test raised.
        player.Popup.Hide();
        return (player, name);
    }

    // The guild panel of the player's own shell, as its window would show it.
    private static UIGuild PanelOf(HeadlessPlayer player) => player.Panels.Guild;
}
