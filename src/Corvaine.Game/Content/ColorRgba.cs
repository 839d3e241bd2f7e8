namespace Corvaine.Game.Content;

/// <summary>A colour of four float channels from 0 to 1; a new value is opaque black.</summary>
public struct ColorRgba : IEquatable<ColorRgba>
{
    public float r;
    public float g;
    public float b;
    public float a;

    /// <summary>Opaque black.</summary>
    public ColorRgba()
    {
        a = 1;
    }

    /// <summary>A colour of the given channels.</summary>
    public ColorRgba(float r, float g, float b, float a = 1)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Opaque black, the chat colour of a player without VIP level.</summary>
    public static ColorRgba Black => new(0, 0, 0, 1);

    /// <inheritdoc />
    public readonly bool Equals(ColorRgba other) => r == other.r && g == other.g && b == other.b && a == other.a;

    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is ColorRgba other && Equals(other);

    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public static bool operator ==(ColorRgba left, ColorRgba right) => left.Equals(right);

    public static bool operator !=(ColorRgba left, ColorRgba right) => !left.Equals(right);

    /// <inheritdoc />
    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";
}
