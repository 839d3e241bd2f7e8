namespace Corvaine.Game.Payloads;

/// <summary>The registration and login request: protocol version, mail address and password (each typed twice when registering).</summary>
public sealed class PlayerMailPassword
{
    /// <summary>The client's protocol version.</summary>
    public int version;
    public string? mail;
    /// <summary>The mail address typed again; null at login.</summary>
    public string? mail2;
    /// <summary>The password in the clear, as typed; never logged or stored.</summary>
    public string? password;
    /// <summary>The password typed again; null at login.</summary>
    public string? password2;
}
