using Corvaine.Game.Chat;
using Corvaine.Game.Payloads;

namespace Corvaine.Client.Ui.Panels;

/// <summary>The chat panel: the received lines of the local channel, the guild and whispers, one tab at a time, and the input.</summary>
/// <remarks>
/// It exists from start-up on, before the client, so that no line received while the panel is closed is lost. Each
/// tab keeps its newest <see cref="KeptLines"/> lines, so that a long session does not grow without bound. The server
/// picks the channel from the text's leading command; the guild and whisper tabs put their command in an empty input,
/// so that a line typed there does not go to the whole city by mistake.
/// </remarks>
public sealed class UIChat : IUIChat, IPanelModel
{
    /// <summary>How many lines each tab keeps: the oldest line goes when a newer one comes.</summary>
    public const int KeptLines = 500;

    /// <summary>The local tab's <see cref="msgType"/>.</summary>
    public const string Local = "local";

    /// <summary>The whisper tab's <see cref="msgType"/>.</summary>
    public const string Whisper = "whisper";

    /// <summary>The guild tab's <see cref="msgType"/>.</summary>
    public const string GuildType = "guild";

    private readonly UiContext _context;

    /// <summary>The process's chat panel, set by the window's wiring; no rule reads it.</summary>
    public static UIChat? instance;

    /// <summary>A chat panel without lines on the local tab.</summary>
    public UIChat(UiContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
    }

    /// <summary>The tab shown: "local", "whisper" or "guild".</summary>
    public string msgType = Local;

    /// <summary>The local channel's lines, oldest first.</summary>
    public readonly List<ChatMessage> localMessages = new();

    /// <summary>The whispers received, oldest first.</summary>
    public readonly List<ChatMessage> whispers = new();

    /// <summary>The guild channel's lines, oldest first.</summary>
    public readonly List<ChatMessage> guildMessages = new();

    /// <summary>The rows of the tab shown, newest first.</summary>
    public readonly List<UIChatSlot> rows = new();

    /// <summary>The input field's text.</summary>
    public string messageText = "";

    /// <summary>The panel's title.</summary>
    public string title = "";

    /// <summary>The panel's one-line hint.</summary>
    public string hint = "";

    /// <summary>The labels of the local, whisper and guild tabs.</summary>
    public string localTabText = "", whisperTabText = "", guildTabText = "";

    /// <summary>The send button's label.</summary>
    public string sendText = "";

    /// <summary>How to reach the channel of the tab shown.</summary>
    public string channelHint = "";

    /// <summary>The text shown while the tab has no line.</summary>
    public string emptyText = "";

    /// <summary>Whether the tab shown has no line.</summary>
    public bool emptyVisible = true;

    /// <summary>Files a received line under its tab by its identifier; any other identifier, or none, drops it.</summary>
    public void AddMessage(ChatMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var list = message.identifier switch
        {
            "/w" => whispers,
            "/g" => guildMessages,
            "" => localMessages,
            _ => null,
        };
        if (list == null)
        {
            return;
        }
        list.Add(message);
        if (list.Count > KeptLines)
        {
            list.RemoveRange(0, list.Count - KeptLines);
        }
    }

    /// <summary>Shows the tab <paramref name="type"/>; an empty input takes the tab's channel command.</summary>
    public void SetChattype(string type)
    {
        msgType = type;
        OfferCommand();
    }

    /// <summary>
    /// Sends the input as typed, then empties it (leaving the tab's channel command). A line the server would not carry
    /// (nothing to say, an unknown command, a whisper without name or text, a guild line without a guild) is not sent:
    /// the input keeps it and <see cref="inputError"/> says why. A whisper sent shows in the whisper tab at once, since
    /// the server sends the sender no copy.
    /// </summary>
    public void SendChatMessage()
    {
        if (_context.Client is not { player: { } mirror } client)
        {
            return;
        }
        string text = messageText;
        var route = ChatRoute.Of(_context.gameManager, text, mirror.charName);
        string? refusal = route.Kind switch
        {
            ChatRouteKind.Empty => "chatRefusedEmpty",
            ChatRouteKind.UnknownCommand => "chatRefusedCommand",
            ChatRouteKind.WhisperIncomplete => "chatRefusedWhisper",
            ChatRouteKind.WhisperToSelf => "chatRefusedWhisperSelf",
            ChatRouteKind.GuildEmpty => "chatRefusedEmpty",
            ChatRouteKind.Guild when string.IsNullOrEmpty(mirror.guild.name) => "chatRefusedNoGuild",
            _ => null,
        };
        if (refusal != null)
        {
            inputError = _context.T(refusal);
            return;
        }
        inputError = "";
        client.SendChatMessage(new ChatMessage { sender = mirror.charName, identifier = "", message = text, replyPrefix = "", vipHash = 0 });
        if (route.Kind == ChatRouteKind.Whisper)
        {
            AddMessage(new ChatMessage
            {
                sender = _context.T("chatWhisperTo").Replace("{name}", route.To, StringComparison.Ordinal),
                identifier = "/w",
                message = route.Body,
                replyPrefix = "",
                vipHash = 0,
            });
        }
        messageText = "";
        OfferCommand();
    }

    /// <summary>Why the last line typed was not sent; empty once a line went out.</summary>
    public string inputError = "";

    /// <summary>The lines of the tab shown, or null for a tab name that is none of the three.</summary>
    public List<ChatMessage>? Shown => msgType switch
    {
        Local => localMessages,
        Whisper => whispers,
        GuildType => guildMessages,
        _ => null,
    };

    /// <inheritdoc />
    public void Update()
    {
        if (_context.Mirror is null)
        {
            return;
        }
        title = _context.T("menuChat");
        hint = _context.T("hintChat");
        localTabText = _context.T("chatTabLocal");
        whisperTabText = _context.T("chatTabWhisper");
        guildTabText = _context.T("chatTabGuild");
        sendText = _context.T("chatSend");
        if (Shown is not { } list)
        {
            return;
        }
        channelHint = _context.T(msgType switch
        {
            Whisper => "chatHowWhisper",
            GuildType => "chatHowGuild",
            _ => "chatHowLocal",
        });
        emptyText = _context.T("chatEmpty");
        emptyVisible = list.Count == 0;
        UIUtils.BalancePrefabs(rows, list.Count, () => new UIChatSlot(_context));
        for (int i = 0; i < list.Count; i++)
        {
            var row = rows[list.Count - 1 - i];
            row.chatMessage = list[i];
            row.Update();
        }
    }

    // The command that makes the server pick the tab's channel, with its space; none for the local channel.
    private string CommandOf(string type)
    {
        var tuning = _context.gameManager;
        string command = type switch
        {
            GuildType => tuning.guild.command,
            Whisper => tuning.whisper.command,
            _ => "",
        };
        return command.Length == 0 ? "" : command + " ";
    }

    private void OfferCommand()
    {
        // Only an input that holds nothing of the player's own is changed.
        if (messageText.Length == 0 || messageText == CommandOf(GuildType) || messageText == CommandOf(Whisper))
        {
            messageText = CommandOf(msgType);
        }
    }
}
