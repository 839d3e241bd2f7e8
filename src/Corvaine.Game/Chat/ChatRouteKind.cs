namespace Corvaine.Game.Chat;

/// <summary>Where a typed chat line goes, or why it goes nowhere.</summary>
public enum ChatRouteKind
{
    /// <summary>To everyone online (no command).</summary>
    Local,

    /// <summary>To one player by character name.</summary>
    Whisper,

    /// <summary>To the online members of the sender's guild.</summary>
    Guild,

    /// <summary>Nothing but blanks: not carried.</summary>
    Empty,

    /// <summary>A whisper without a name or without a text: not carried.</summary>
    WhisperIncomplete,

    /// <summary>A whisper to the sender's own name: not carried.</summary>
    WhisperToSelf,

    /// <summary>The guild command without a text: not carried.</summary>
    GuildEmpty,

    /// <summary>A line starting with "/" that is no command: not carried.</summary>
    UnknownCommand,
}
