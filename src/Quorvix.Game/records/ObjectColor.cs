using Quorvix.Platform.Mathematics;

namespace Quorvix.Game.Records;

/// <summary>A block's paint colour, components in 0..1. Alpha is always written as 1 and never read back.</summary>
[Serializable]
public sealed class ObjectColor
{
    public float r, g, b;
    public float a = 1f;

    public ObjectColor()
    {
    }

    public ObjectColor(float r, float g, float b)
    {
        this.r = r;
        this.g = g;
        this.b = b;
    }

    /// <summary>Only red, green and blue are taken; alpha stays 1.</summary>
    public ObjectColor(Color color)
        : this(color.R, color.G, color.B)
    {
    }
}
