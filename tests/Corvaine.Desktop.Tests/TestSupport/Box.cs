namespace Corvaine.Desktop.Tests.TestSupport;

/// <summary>A rectangle on the screen, in pixels.</summary>
public readonly record struct Box(int X, int Y, int Width, int Height)
{
    /// <summary>The middle of the rectangle, where a click lands.</summary>
    public (int x, int y) Centre => (X + Width / 2, Y + Height / 2);
}
