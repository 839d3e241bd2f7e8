namespace Corvaine.Client.Handling;

/// <summary>A reply that changes the player mirror arrived before any login built one.</summary>
internal sealed class NoMirrorException : InvalidOperationException
{
    public NoMirrorException()
        : base("no player mirror exists yet")
    {
    }

    public NoMirrorException(string message)
        : base(message)
    {
    }

    public NoMirrorException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
