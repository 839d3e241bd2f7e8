namespace Corvaine.Server.Wire;

/// <summary>One active announcement as it is sent at login.</summary>
internal sealed record AnnouncementEntry(int id, string? header, string? text, string? imageLink, string? clickLink);
