using Corvaine.Game.Records;

namespace Corvaine.Game.Payloads;

/// <summary>One mail to a player, possibly with inventory slots attached.</summary>
public sealed class Mail
{
    /// <summary>The row's identifier; -1 for a mail not yet stored.</summary>
    public int id;
    /// <summary>"{system}" for system mails.</summary>
    public string? sender;
    /// <summary>The recipient's character name.</summary>
    public string? getter;
    public string? subject;
    public string? message;
    /// <summary>The attachments; null when the mail has none stored.</summary>
    public List<ScriptableItemAndAmount>? items;
    /// <summary>Stored and carried; no rule reads it.</summary>
    public bool deleted;
}
