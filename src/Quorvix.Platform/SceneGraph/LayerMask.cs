namespace Quorvix.Platform.SceneGraph;

/// <summary>A set of the 32 layers, one bit each.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params int[] layers)
    {
        int bits = 0;
        foreach (int layer in layers) bits |= 1 << Layers.Check(layer);
        return new LayerMask(bits);
    }

    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
    public LayerMask With(int layer) => new(Bits | (1 << Layers.Check(layer)));
    public LayerMask Without(int layer) => new(Bits & ~(1 << Layers.Check(layer)));

    public static implicit operator int(LayerMask mask) => mask.Bits;
    public static implicit operator LayerMask(int bits) => new(bits);
}

public static class Layers
{
    public const int Default = 0;
    /// <summary>Objects on this layer are skipped by ray casts that use the default mask.</summary>
    public const int IgnoreRaycast = 2;
    public const int Count = 32;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public static readonly LayerMask DefaultRaycastMask = LayerMask.Everything.Without(IgnoreRaycast);

    internal static int Check(int layer) =>
        layer is >= 0 and < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
}
