/*
 * Feeds chat lines straight into a UIChat and checks its rows, its input text and the requests it
 * sends through SocialUi. AddMessage files a line under its channel, and Update then builds the
 * rows of the chosen tab, so rows are read after an Update. SetChattype chooses the tab and may
 * also change the input text. Both drawing and sending need a login first; filing a line does not.
 */
using Corvaine.Client.Ui.Panels;
using Corvaine.Game.Content;
using Corvaine.Game.Payloads;
using Corvaine.Game.Protocol;

namespace Corvaine.Client.Tests.Ui.Social;

/// <summary>The chat panel: lines filed by channel, newest first, coloured by the sender's VIP level, capped, and sent as typed.</summary>
public sealed class ChatPanelTests
{
    /// <summary>
    /// An empty identifier files the line under the local tab, /w under whispers and /g under the
    /// guild; a vipHash of 0 means no VIP level.
    /// </summary>
    private static ChatMessage Line(string identifier, string text, string sender = "Ann", int vipHash = 0) =>
        new() { sender = sender, identifier = identifier, message = text, vipHash = vipHash };

    private static string[] Texts(UIChat chat) => chat.rows.Select(row => row.messageText).ToArray();

    [Fact]
    public void The_newest_line_is_the_first_row_and_each_tab_shows_only_its_channel()
    {
        using var ui = new SocialUi();
        ui.Login();
        var chat = new UIChat(ui.Context);
        chat.AddMessage(Line("", "one"));
        chat.AddMessage(Line("/w", "psst", sender: "Bob"));
        chat.AddMessage(Line("", "two"));
        chat.AddMessage(Line("/g", "guild news"));
        // Neither an unknown identifier nor a null one may fall back to the local tab or throw;
        // the rows checked below hold only the three local lines.
        chat.AddMessage(Line("/x", "unknown channel"));
        chat.AddMessage(new ChatMessage { sender = "Ann", identifier = null, message = "no channel" });
        chat.AddMessage(Line("", "three"));

        chat.Update();
        Assert.Equal(["three", "two", "one"], Texts(chat));
        Assert.False(chat.emptyVisible);

        chat.SetChattype(UIChat.Whisper);
        chat.Update();
        Assert.Equal(["psst"], Texts(chat));
        Assert.Equal("Bob", chat.rows[0].senderText);

        chat.SetChattype(UIChat.GuildType);
        chat.Update();
        Assert.Equal(["guild news"], Texts(chat));

        // A tab name that is none of the three leaves the rows as they are.
        chat.SetChattype("trade");
        chat.Update();
        Assert.Equal(["guild news"], Texts(chat));
    }

    [Fact]
    public void An_empty_tab_says_so()
    {
        using var ui = new SocialUi(SocialUi.Terms(("chatEmpty", "No messages yet.")));
        ui.Login();
        var chat = new UIChat(ui.Context);
        chat.AddMessage(Line("", "hello"));
        chat.SetChattype(UIChat.Whisper);

        chat.Update();

        Assert.Empty(chat.rows);
        Assert.True(chat.emptyVisible);
        Assert.Equal("No messages yet.", chat.emptyText);
    }

    /// <summary>
    /// A level is found by the stable hash of its name, so the rows compute the hash from the
    /// definition. 12345 matches no level and must give black, just as 0 does. The first value only
    /// labels a failure.
    /// </summary>
    public static TheoryData<string, int, ColorRgba> Colours => new()
    {
        { "no VIP level", 0, ColorRgba.Black },
        { "the blue level", SocialUi.BlueVip.name.GetStableHashCode(), SocialUi.BlueVip.chatMessageColor },
        { "the gold level", SocialUi.GoldVip.name.GetStableHashCode(), SocialUi.GoldVip.chatMessageColor },
        { "a hash that names no level", 12345, ColorRgba.Black },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Sender_and_text_take_the_colour_of_the_senders_VIP_level_and_black_without_one(string name, int vipHash, ColorRgba expected)
    {
        using var ui = new SocialUi();
        ui.Login();
        var chat = new UIChat(ui.Context);
        chat.AddMessage(Line("", "hi", sender: "Vito", vipHash: vipHash));

        chat.Update();

        var row = Assert.Single(chat.rows);
        Assert.True(expected == row.color, name + ": " + row.color);
        Assert.Equal(("Vito", "hi"), (row.senderText, row.messageText));
    }

    [Fact]
    public void Each_tab_keeps_its_newest_500_lines()
    {
        using var ui = new SocialUi();
        ui.Login();
        var chat = new UIChat(ui.Context);
        chat.AddMessage(Line("/w", "a whisper"));
        // Runs from 1 to 501, one line more than the cap, so exactly the oldest line has to go.
        for (int i = 1; i <= UIChat.KeptLines + 1; i++)
        {
            chat.AddMessage(Line("", "line " + i));
        }

        chat.Update();

        Assert.Equal(500, UIChat.KeptLines);
        Assert.Equal(UIChat.KeptLines, chat.localMessages.Count);
        Assert.Equal("line 2", chat.localMessages[0].message);
        Assert.Equal(UIChat.KeptLines, chat.rows.Count);
        Assert.Equal("line 501", chat.rows[0].messageText);
        Assert.Equal("line 2", chat.rows[^1].messageText);
        // The cap of one tab takes nothing from another.
        Assert.Equal(["a whisper"], chat.whispers.Select(m => m.message));
    }

    [Fact]
    public void Sending_passes_the_typed_text_unchanged_with_the_characters_name_and_empties_the_input()
    {
        using var ui = new SocialUi();
        ui.Login(charName: "Vito");
        var chat = new UIChat(ui.Context) { messageText = "  hello \"city\" /x " };

        chat.SendChatMessage();
        // An empty text is one the server would drop: it is not sent, and the input says why.
        chat.SendChatMessage();

        // Two sends give one request. The outer spaces, the quotes and the /x inside the text all
        // stay in message, identifier stays empty, and the sender is the name of the logged-in
        // character.
        Assert.Equal(
        [
            (NetMessageTypes.SendChatMessage, """{"sender":"Vito","identifier":"","message":"  hello \"city\" /x ","replyPrefix":"","vipHash":0}"""),
        ], ui.Sent);
        Assert.Equal("", chat.messageText);
        Assert.Equal("chatRefusedEmpty", chat.inputError);
    }

    [Fact]
    public void The_guild_and_whisper_tabs_put_their_command_in_an_empty_input_and_keep_it_after_sending()
    {
        using var ui = new SocialUi();
        ui.Login().guild = new Corvaine.Game.Guilds.Guild { name = "Family" };
        var chat = new UIChat(ui.Context);

        chat.SetChattype(UIChat.GuildType);
        Assert.Equal("/g ", chat.messageText);
        chat.messageText = "/g meet at nine";
        chat.SendChatMessage();
        Assert.Equal("/g ", chat.messageText);

        chat.SetChattype(UIChat.Whisper);
        Assert.Equal("/w ", chat.messageText);
        // The input still holds only the command put there by the whisper tab, so switching to the
        // local tab clears it.
        chat.SetChattype(UIChat.Local);
        Assert.Equal("", chat.messageText);

        // Text of the player's own is never replaced.
        chat.messageText = "half a thought";
        chat.SetChattype(UIChat.GuildType);
        Assert.Equal("half a thought", chat.messageText);

        // The command travels as part of the message text, and changing tabs sends nothing, so
        // this is the only request.
        Assert.Equal("/g meet at nine", Assert.Single(ui.Sent.Select(s => WireJson.Read<ChatMessage>(s.text!).message)));
    }

    [Fact]
    public void Without_a_mirror_nothing_is_sent_and_the_rows_stay_as_they_are()
    {
        using var ui = new SocialUi();
        var chat = new UIChat(ui.Context) { messageText = "hello" };
        // The line is filed although nobody is logged in; only drawing waits for the mirror, so
        // localMessages holds it while rows stays empty.
        chat.AddMessage(Line("", "kept"));

        chat.Update();
        chat.SendChatMessage();

        Assert.Empty(chat.rows);
        Assert.Empty(ui.Sent);
        Assert.Equal(["kept"], chat.localMessages.Select(m => m.message));
    }
}
