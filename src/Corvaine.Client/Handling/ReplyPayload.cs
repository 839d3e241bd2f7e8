namespace Corvaine.Client.Handling;

/// <summary>How the text of a server's message is read before its row acts.</summary>
public enum ReplyPayload
{
    /// <summary>The text is not read.</summary>
    Nothing,

    /// <summary>A reason key, shown through the term table.</summary>
    Reason,

    /// <summary>A reason key, or the decimal hash of a holding the player does not own (shown as "notOwned").</summary>
    ReasonOrHash,

    /// <summary>The text as it came, the empty text for none.</summary>
    Text,

    /// <summary>A plain decimal whole number.</summary>
    Number,

    /// <summary>A clock record (<c>SYSTEMTIME</c>) in JSON.</summary>
    Time,

    /// <summary>The JSON payload record <see cref="ReplyRoute.Record"/>.</summary>
    Record,

    /// <summary>A JSON list of <see cref="ReplyRoute.Record"/>.</summary>
    List,
}
