using System.Numerics;

namespace Quorvix.Platform.Interface;

/// <summary>
/// An axis-aligned rectangle: <see cref="X"/>, <see cref="Y"/> its lower-left corner. On screen the
/// units are pixels with the origin at the bottom-left and y up, as the input model reports them.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public UiRect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y) { }

    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float Top => Y + Height;

    /// <summary>Edges count as inside, so a point on the border of two touching widgets hits both tests.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public UiRect Intersect(UiRect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(X + Width, other.X + other.Width), y1 = MathF.Min(Y + Height, other.Y + other.Height);
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The same rectangle measured from the top-left corner of a screen of the given height (y down), as window libraries draw.</summary>
    public UiRect ToTopLeftOrigin(float screenHeight) => new(X, screenHeight - (Y + Height), Width, Height);

    /// <summary>A rectangle with non-negative size covering the same area.</summary>
    internal static UiRect FromCorners(Vector2 a, Vector2 b) =>
        new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
}
