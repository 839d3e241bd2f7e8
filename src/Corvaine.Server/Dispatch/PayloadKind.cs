namespace Corvaine.GameServer.Dispatch;

/// <summary>How the text of a request is read before its rule runs.</summary>
public enum PayloadKind
{
    /// <summary>The text is not read.</summary>
    Nothing,

    /// <summary>The text as it came, the empty text for none.</summary>
    Text,

    /// <summary>A plain decimal number with an optional sign (a mail id).</summary>
    Number,

    /// <summary>A decimal hash looked up in the catalogue of <see cref="RequestRoute.Record"/>; a hash it lacks is ignored.</summary>
    Hash,

    /// <summary>The JSON payload record <see cref="RequestRoute.Record"/>.</summary>
    Record,
}
