namespace Corvaine.Game.Payloads;

/// <summary>One announcement shown after login: a header, a text, a picture address and an address opened on a click.</summary>
public sealed class AnnouncementDatas
{
    public int id;
    public string? header;
    public string? text;
    /// <summary>Address of the picture.</summary>
    public string? imageLink;
    /// <summary>Address opened when the announcement is clicked.</summary>
    public string? clickLink;
}
