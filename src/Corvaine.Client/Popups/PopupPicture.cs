namespace Corvaine.Client.Popups;

/// <summary>One winner or loser picture of the result dialog, shown or hidden.</summary>
/// <param name="name">The picture's name in the scene.</param>
public sealed class PopupPicture(string name)
{
    /// <summary>The picture's name in the scene.</summary>
    public string name = name;

    /// <summary>Whether the picture is shown.</summary>
    public bool visible;
}
