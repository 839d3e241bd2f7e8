namespace Corvaine.Game.Payloads;

/// <summary>A chat line: its sender, the channel command, the text, a reply prefix no rule reads, and the sender's VIP level.</summary>
public sealed class ChatMessage
{
    public string? sender;
    /// <summary>The channel's command.</summary>
    public string? identifier;
    public string? message;
    /// <summary>Carried only; no rule reads it.</summary>
    public string? replyPrefix;
    /// <summary>The sender's VIP level hash, 0 for none.</summary>
    public int vipHash;
}
