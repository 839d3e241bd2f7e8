namespace Corvaine.Game.Protocol;

/// <summary>The bytes handed to the envelope decoder are not an encoded <see cref="NetworkMessage"/>.</summary>
public sealed class EnvelopeFormatException : FormatException
{
    /// <summary>Creates the error with no detail.</summary>
    public EnvelopeFormatException()
        : base("The bytes are not an encoded NetworkMessage.")
    {
    }

    /// <summary>Creates the error with a description of what was wrong.</summary>
    public EnvelopeFormatException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with a description and the error that caused it.</summary>
    public EnvelopeFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    /// <summary>Creates the error that names the offset of the first byte that does not fit.</summary>
    internal EnvelopeFormatException(int offset, string problem)
        : base($"Not an encoded NetworkMessage at offset {offset}: {problem}.")
    {
        Offset = offset;
    }

    /// <summary>The offset into the envelope where decoding stopped, or -1 when unknown.</summary>
    public int Offset { get; } = -1;
}
