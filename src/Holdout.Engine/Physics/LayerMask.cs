namespace Holdout.Engine;

/// <summary>A set of layers (bit n = layer n) that a physics query looks at.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask All = new(-1);
    public static readonly LayerMask None = new(0);

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    /// <summary>The mask of exactly these layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), "Layers are 0 to 31.");
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    public LayerMask With(int layer) => new(Value | (1 << layer));
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
