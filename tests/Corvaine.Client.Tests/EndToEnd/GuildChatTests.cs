/*
 * Takes two players through founding a guild, inviting, joining and chatting, and then compares
 * what their chat panels list. Join builds a player around a real UIChat, registers and names it,
 * and keeps it for disposal. The guild steps run in a fixed order, since an invitation needs the
 * guild and joining needs the invitation. Messages travel over real connections, so the test pumps
 * a player until the expected state shows up before it goes on.
 */
using Corvaine.Client.Connection;
using Corvaine.Client.Headless;
using Corvaine.Client.Popups;
using Corvaine.Client.Tests.TestSupport;
using Corvaine.Client.Ui;
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Protocol;
using Corvaine.Game.Randomness;
using Corvaine.Game.Records;
using Corvaine.GameServer.Accounts;

namespace Corvaine.Client.Tests.EndToEnd;

/// <summary>Two headless players with real chat panels in one guild, against the real server on loopback.</summary>
public sealed class GuildChatTests : IDisposable
{
    private readonly ShippedServer _server = new();
    private readonly List<HeadlessPlayer> _players = new();

    public void Dispose()
    {
        // Players are closed before the server they are connected to.
        foreach (var player in _players)
        {
            player.Dispose();
        }
        _server.Dispose();
    }

    [Fact]
    public void Two_members_of_one_guild_read_each_others_lines_in_the_guild_tab_and_nowhere_else()
    {
        var (ann, annChat) = Join("Ann");
        var (bob, bobChat) = Join("Bob");

        // Founding takes the price and a VIP level; both are given on the server, the guild itself is made by the client.
        _server.OnLoop(s =>
        {
            var founder = s.players.Values.Single(p => p.charName == "Ann");
            // Exactly the price is given, and the VIP level runs for an hour from the server's
            // time, so it is still valid when the request arrives.
            founder.SetMoney(s.GameManager.GuildCreationPrice);
            founder.vip = new VIP(_server.Content.VIPs.Definitions[0], s.GameManager.ServerTime.AddHours(1));
            return 0;
        });
        Assert.Equal(NetMessageTypes.BroadcastGuildData, ann.Await(() => ann.Client.CreateGuildRequest("Owls"), NetMessageTypes.BroadcastGuildData));
        Assert.Equal("Owls", ann.Mirror!.guild.name);
        // Ann sends but Bob waits, because the invitation arrives on Bob's connection.
        Assert.Equal(NetMessageTypes.SetInvitedGuilds, bob.Await(() => ann.Client.InviteToGuildRequest("Bob"), NetMessageTypes.SetInvitedGuilds));
        Assert.Equal(["Owls"], bob.Mirror!.invitedGuilds);
        Assert.Equal(NetMessageTypes.BroadcastGuildData, bob.Await(() => bob.Client.AcceptGuildRequest("Owls"), NetMessageTypes.BroadcastGuildData));
        // Ann's mirror learns of the new member from her own connection. A member list that is
        // still null does not equal 2, so the pumping goes on.
        Assert.True(ann.PumpUntil(() => ann.Mirror!.guild.members?.Count == 2, ann.Timeout));

        annChat.SetChattype(UIChat.GuildType);
        annChat.messageText += "evening, family";
        annChat.SendChatMessage();
        // Both panels must hold Ann's line before Bob answers; this fixes the order that the rows
        // are checked for below.
        Assert.True(bob.PumpUntil(() => bobChat.guildMessages.Count == 1, bob.Timeout));
        // The sender hears the guild line too.
        Assert.True(ann.PumpUntil(() => annChat.guildMessages.Count == 1, ann.Timeout));

        bobChat.SetChattype(UIChat.GuildType);
        bobChat.messageText += "cheers";
        bobChat.SendChatMessage();
        bobChat.SetChattype(UIChat.Local);
        // Assigned, not appended as in the guild tab, so nothing left in the box goes out with the
        // line.
        bobChat.messageText = "hello city";
        bobChat.SendChatMessage();
        Assert.True(ann.PumpUntil(() => annChat.guildMessages.Count == 2 && annChat.localMessages.Count == 1, ann.Timeout));
        Assert.True(bob.PumpUntil(() => bobChat.guildMessages.Count == 2 && bobChat.localMessages.Count == 1, bob.Timeout));

        foreach (var chat in new[] { annChat, bobChat })
        {
            chat.SetChattype(UIChat.GuildType);
            chat.Update();
            // The newest line comes first: Bob's answer stands above Ann's earlier line.
            Assert.Equal([("Bob", "cheers"), ("Ann", "evening, family")], chat.rows.Select(r => (r.senderText, r.messageText)));
            chat.SetChattype(UIChat.Local);
            chat.Update();
            Assert.Equal([("Bob", "hello city")], chat.rows.Select(r => (r.senderText, r.messageText)));
            chat.SetChattype(UIChat.Whisper);
            chat.Update();
            Assert.Empty(chat.rows);
        }
    }

    // A registered, named player whose client files its chat lines in a real chat panel.
    private (HeadlessPlayer player, UIChat chat) Join(string name)
    {
        var gameManager = ShippedServer.Tuned(runsServer: false);
        var context = new UiContext
        {
            popup = new CGUIPopUp(),
            winLose = new CGUIPopUpWinLose(new SeededRandomSource(1)),
            preferences = new MemoryPreferences(),
            securePreferences = new MemoryPreferences(),
            content = _server.Content,
            terms = _server.Terms,
            gameManager = gameManager,
            appTime = () => 0,
        };
        // Chat and player need each other: the panel is built on the context, the player is built
        // with the panel, and the context gets the client last.
        var chat = new UIChat(context);
        var player = new HeadlessPlayer(new ClientSettings { ipAdress = "127.0.0.1", port = _server.Port, version = 1 },
            _server.Content, _server.Terms, gameManager, GameUtils.IsValidEmail, chat: chat);
        // Listed before connecting, so that Dispose also closes a player whose registration fails
        // an assertion.
        _players.Add(player);
        context.Attach(player.Client);
        player.Connect();
        string mail = name.ToLowerInvariant() + Guid.NewGuid().ToString("N")[..8] + "@corvaine.test";
        Assert.Equal(NetMessageTypes.LoginSucceed, player.Register(mail, "secret-1"));
        Assert.Equal(NetMessageTypes.SetCharnameSucceed, player.SetCharname(name));
        return (player, chat);
    }
}
