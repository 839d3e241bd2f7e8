/*
 * Exercises chat from two sides: the parsers ParseGeneral and ParsePM are called directly, and the
 * local, guild and whisper channels run through a live server with three connected clients. xUnit
 * builds a new instance for each test case, so InitializeAsync gives every case its own server,
 * guild and connections, and DisposeAsync takes them down again. Tests send with Say and check
 * frames with AssertLine. Where a line must reach nobody, ExpectOnlyMarker sends one more local
 * line and requires it to be the next frame at each client, so frames expected earlier must
 * already have been read.
 */
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;
using Corvaine.GameServer.Tests.Testing;

namespace Corvaine.GameServer.Tests.Social;

/// <summary>Command parsing, and the three channels over TCP with Ann and Bob in one guild and Carl in none.</summary>
public sealed class ChatTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private TestClient _ann = null!;
    private TestClient _bob = null!;
    private TestClient _carl = null!;

    /// <summary>
    /// The order matters: Ann must be online to found the guild, and Bob must be online before he
    /// can be invited and accept. Carl stays outside as the control.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync();
        _ann = await _server.JoinAsync("Ann");
        _bob = await _server.JoinAsync("Bob");
        _carl = await _server.JoinAsync("Carl");
        await _server.CreateGuildAsync(_ann, "Ann", "Owls");
        await SocialKit.InviteAndAcceptAsync(_ann, "Owls", _bob, "Bob", _bob, _ann);
    }

    public async Task DisposeAsync()
    {
        _ann.Dispose();
        _bob.Dispose();
        _carl.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// The text must start with the command followed by one space, and only that space is removed:
    /// "/g  two spaces" keeps its second one. "/ghi" and "/G hi" give the empty string, as does
    /// "hello" under the empty command, because no space follows.
    /// </summary>
    [Theory]
    [InlineData("/g", "/g hi", "hi")]
    [InlineData("/g", "/g  two spaces", " two spaces")]
    [InlineData("/g", "/g ", "")]
    [InlineData("/g", "/g", "")]
    [InlineData("/g", "/ghi", "")]
    [InlineData("/g", "hi /g x", "")]
    [InlineData("/g", "/G hi", "")]
    [InlineData("", "hello", "")]
    [InlineData("", " hello", "hello")]
    public void ParseGeneral_takes_what_follows_the_command_and_one_space(string command, string text, string expected)
    {
        Assert.Equal(expected, Server.ParseGeneral(command, text));
    }

    /// <summary>
    /// A name counts only when a space ends it, so "/w Bob" yields two empty parts while "/w Bob "
    /// yields Bob and an empty body. In "/w  Bob hi" the second space ends an empty name, which
    /// leaves "Bob hi" as the body.
    /// </summary>
    [Theory]
    [InlineData("/w Bob hi there", "Bob", "hi there")]
    [InlineData("/w Bob", "", "")]
    [InlineData("/wave", "", "")]
    [InlineData("/w  Bob hi", "", "Bob hi")]
    [InlineData("/w Bob ", "Bob", "")]
    [InlineData("/w", "", "")]
    public void ParsePM_splits_at_the_first_space_after_the_command(string text, string to, string body)
    {
        Assert.Equal((to, body), Server.ParsePM("/w", text));
    }

    [Fact]
    public async Task A_local_line_reaches_everyone_with_the_empty_identifier()
    {
        Say(_ann, "hello");
        foreach (var client in new[] { _ann, _bob, _carl })
        {
            AssertLine(await client.ExpectAsync(NetMessageTypes.SendChatMessage), "Ann", "", "hello");
        }
    }

    [Fact]
    public async Task A_guild_line_reaches_the_online_members_only_and_a_player_without_a_guild_reaches_nobody()
    {
        Say(_ann, "/g hi");
        AssertLine(await _ann.ExpectAsync(NetMessageTypes.SendChatMessage), "Ann", "/g", "hi");
        AssertLine(await _bob.ExpectAsync(NetMessageTypes.SendChatMessage), "Ann", "/g", "hi");
        // Carl has no guild, and Ann's two lines have an empty or blank body, so none of the three
        // may be delivered.
        Say(_carl, "/g hi");
        Say(_ann, "/g ");
        Say(_ann, "/g    ");
        await ExpectOnlyMarker();
    }

    [Fact]
    public async Task A_whisper_reaches_only_its_receiver()
    {
        Say(_ann, "/w Bob hi there");
        AssertLine(await _bob.ExpectAsync(NetMessageTypes.SendChatMessage), "Ann", "/w", "hi there");
        // Neither name belongs to a player, and "bob" shows that names are matched by exact case.
        // Both texts are well formed, so the log must hold neither of the two whisper complaints.
        Say(_ann, "/w Carl2 hi");
        Say(_ann, "/w bob hi");
        await ExpectOnlyMarker();
        Assert.DoesNotContain(_server.Log.Lines, l => l.Rendered.StartsWith("invalid whisper format", StringComparison.Ordinal));
        Assert.DoesNotContain(_server.Log.Lines, l => l.Rendered.StartsWith("cant whisper to self", StringComparison.Ordinal));
    }

    /// <summary>
    /// The logged text is the parsed name, a slash and the parsed body, then a space. "/w Bob"
    /// followed by four spaces parses to Bob and three spaces, so the line ends in "Bob/" and four
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("/w Bob", "invalid whisper format: / ")]
    [InlineData("/wave", "invalid whisper format: / ")]
    [InlineData("/w  Bob hi", "invalid whisper format: /Bob hi ")]
    [InlineData("/w Bob    ", "invalid whisper format: Bob/    ")]
    [InlineData("/w Ann hi", "cant whisper to self ")]
    public async Task Malformed_whispers_and_whispers_to_oneself_reach_nobody_and_leave_one_line(string text, string logged)
    {
        Say(_ann, text);
        await ExpectOnlyMarker();
        Assert.Single(_server.Log.Lines, l => l.Rendered.StartsWith(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/x hi")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t\r\n")]
    [InlineData(null)]
    [InlineData("/")]
    public async Task Empty_blank_and_unknown_command_texts_reach_nobody(string? text)
    {
        Say(_ann, text);
        await ExpectOnlyMarker();
    }

    [Fact]
    public async Task The_sender_and_its_VIP_level_come_from_the_connection_never_from_the_record()
    {
        await _server.Fund("Ann", 0);
        int gold = await _server.OnPlayer("Ann", p => p.vip.hash);
        // Each field contradicts what the server knows: the channel must come from the "/w" in the
        // text rather than from identifier, the sender from the connection, and replyPrefix must
        // not be passed on.
        _ann.Send(NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { sender = "Bob", identifier = "/g", message = "/w Carl it was Bob", replyPrefix = "x", vipHash = 12345 }));
        var line = await _carl.ExpectAsync(NetMessageTypes.SendChatMessage);
        AssertLine(line, "Ann", "/w", "it was Bob");
        var record = WireJson.Read<ChatMessage>(line.message);
        Assert.Equal(gold, record.vipHash);
        Assert.Null(record.replyPrefix);
    }

    [Fact]
    public async Task A_VIP_level_that_ended_a_second_ago_colours_no_line()
    {
        // Ended and line in one step on the loop, so no frame update clears the level in between.
        await _server.OnLoop(s =>
        {
            var ann = s.players.Values.Single(p => p.charName == "Ann");
            ann.vip = new Game.Records.VIP(TestContent.Gold, s.GameManager.ServerTime.AddSeconds(-1));
            s.ProcessChatMessage(ann, new ChatMessage { message = "hello" });
            return 0;
        });
        var line = await _bob.ExpectAsync(NetMessageTypes.SendChatMessage);
        AssertLine(line, "Ann", "", "hello");
        Assert.Equal(0, WireJson.Read<ChatMessage>(line.message).vipHash);
    }

    /// <summary>
    /// Plain text, a number where a string belongs and a null payload each fail to give a chat
    /// record. The marker sent over the same connection shows that it is still served.
    /// </summary>
    [Fact]
    public async Task A_payload_that_is_not_a_chat_record_is_dropped_and_the_connection_goes_on()
    {
        _ann.Send(NetMessageTypes.SendChatMessage, "hello");
        _ann.Send(NetMessageTypes.SendChatMessage, "{\"message\":5}");
        _ann.Send(NetMessageTypes.SendChatMessage, null);
        await ExpectOnlyMarker();
    }

    [Fact]
    public async Task A_long_line_with_any_characters_arrives_unchanged()
    {
        // One repetition is 16 UTF-16 units, so the line is 8,000 long. Quotes, backslashes, a
        // surrogate pair and the "{system}" token must survive JSON in both directions.
        string text = string.Concat(Enumerable.Repeat("\"\\\u00e9\u4e2d\U0001F600 {system} ", 500));
        Say(_ann, text);
        foreach (var client in new[] { _ann, _bob, _carl })
        {
            AssertLine(await client.ExpectAsync(NetMessageTypes.SendChatMessage), "Ann", "", text);
        }
    }

    private static void Say(TestClient client, string? text) =>
        client.Send(NetMessageTypes.SendChatMessage, WireJson.Write(new ChatMessage { sender = "", identifier = "", message = text, replyPrefix = "", vipHash = 0 }));

    // Ann's local marker line is then the very next frame of every client: nothing else reached anybody.
    private async Task ExpectOnlyMarker()
    {
        Say(_ann, "marker");
        foreach (var client in new[] { _ann, _bob, _carl })
        {
            AssertLine(await client.ExpectAsync(NetMessageTypes.SendChatMessage), "Ann", "", "marker");
        }
    }

    private static void AssertLine(NetworkMessage frame, string sender, string identifier, string text)
    {
        var line = WireJson.Read<ChatMessage>(frame.message);
        Assert.Equal((sender, identifier, text), (line.sender, line.identifier, line.message));
    }
}
