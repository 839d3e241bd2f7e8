using Corvaine.Game.Tuning;

namespace Corvaine.Game.Chat;

/// <summary>
/// Where a typed chat line goes: the one reading of a line's leading command, used by the server to relay it and by the
/// client to refuse, before sending, a line the server would not carry.
/// </summary>
/// <param name="Kind">Where the line goes, or why it goes nowhere.</param>
/// <param name="To">The receiver's character name of a whisper; empty otherwise.</param>
/// <param name="Body">The text carried, without its command.</param>
public sealed record ChatRoute(ChatRouteKind Kind, string To, string Body)
{
    /// <summary>Whether the line is carried to someone.</summary>
    public bool Carried => Kind is ChatRouteKind.Local or ChatRouteKind.Whisper or ChatRouteKind.Guild;

    /// <summary>Reads <paramref name="text"/> as typed by <paramref name="senderName"/> with the channel commands of <paramref name="tuning"/>.</summary>
    public static ChatRoute Of(GameManager tuning, string? text, string senderName)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        if (string.IsNullOrWhiteSpace(text))
        {
            return new ChatRoute(ChatRouteKind.Empty, "", "");
        }
        string whisper = tuning.whisper.command;
        if (whisper.Length > 0 && text.StartsWith(whisper, StringComparison.Ordinal))
        {
            var (to, body) = SplitWhisper(whisper, text);
            if (string.IsNullOrWhiteSpace(to) || string.IsNullOrWhiteSpace(body))
            {
                return new ChatRoute(ChatRouteKind.WhisperIncomplete, to, body);
            }
            return to == senderName ? new ChatRoute(ChatRouteKind.WhisperToSelf, to, body) : new ChatRoute(ChatRouteKind.Whisper, to, body);
        }
        if (!text.StartsWith('/'))
        {
            return new ChatRoute(ChatRouteKind.Local, "", text);
        }
        string guild = tuning.guild.command;
        if (guild.Length > 0 && text.StartsWith(guild, StringComparison.Ordinal))
        {
            string body = AfterCommand(guild, text);
            return string.IsNullOrWhiteSpace(body) ? new ChatRoute(ChatRouteKind.GuildEmpty, "", body) : new ChatRoute(ChatRouteKind.Guild, "", body);
        }
        return new ChatRoute(ChatRouteKind.UnknownCommand, "", text);
    }

    /// <summary>The text after "command " (the command and one space); empty when the text does not start so.</summary>
    public static string AfterCommand(string command, string? text)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (text is null || !text.StartsWith(command + " ", StringComparison.Ordinal))
        {
            return "";
        }
        return text[(command.Length + 1)..];
    }

    /// <summary>The receiver and text of "command name text"; both empty when there is no space after the name.</summary>
    public static (string to, string body) SplitWhisper(string command, string? text)
    {
        var general = AfterCommand(command, text);
        int space = general.IndexOf(' ', StringComparison.Ordinal);
        return space < 0 ? ("", "") : (general[..space], general[(space + 1)..]);
    }
}
