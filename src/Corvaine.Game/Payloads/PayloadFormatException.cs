namespace Corvaine.Game.Payloads;

/// <summary>A payload text, list column, time text or time-span text is not a valid form of the record asked for.</summary>
/// <remarks>Every reading error of the payload readers surfaces as this one type, so that a handler can drop the message on it alone.</remarks>
public sealed class PayloadFormatException : FormatException
{
    /// <summary>Creates the error with no detail.</summary>
    public PayloadFormatException()
        : base("The text is not a valid payload.")
    {
    }

    /// <summary>Creates the error with a description of what was wrong.</summary>
    public PayloadFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with a description and the error that caused it.</summary>
    public PayloadFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
