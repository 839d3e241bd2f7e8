namespace Corvaine.Client.Handling;

/// <summary>What a server's message does to the user interface once the mirror took its values.</summary>
public enum ReplyEffect
{
    /// <summary>Nothing is shown.</summary>
    None,

    /// <summary>The waiting dialog closes.</summary>
    Hide,

    /// <summary>The dialog shows the information text <see cref="ReplyRoute.Term"/>.</summary>
    Info,

    /// <summary>The waiting dialog closes, then the dialog shows the information text <see cref="ReplyRoute.Term"/>.</summary>
    HideInfo,

    /// <summary>The dialog shows the reason the message carries.</summary>
    Reason,

    /// <summary>The waiting dialog closes, then the dialog shows the reason the message carries: a refusal.</summary>
    HideReason,

    /// <summary>The handler <see cref="ReplyRoute.Method"/> changes the mirror and shows what the message says.</summary>
    Method,
}
