namespace Gorge.Platform.Physics;

/// <summary>
/// A set of physics layers, one bit a layer (layer 6 is bit value 64). Converts to and from int, so a
/// designer field of this type passes straight to the queries.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bits of the mask.</summary>
    public int value;

    public LayerMask(int value)
    {
        this.value = value;
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    /// <summary>The mask of one layer (0 to 31).</summary>
    public static LayerMask Of(int layer) => new(Bit(layer));

    /// <summary>The mask of two layers.</summary>
    public static LayerMask Of(int layerA, int layerB) => new(Bit(layerA) | Bit(layerB));

    /// <summary>The mask of the given layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int bits = 0;
        foreach (int layer in layers)
        {
            bits |= Bit(layer);
        }

        return new LayerMask(bits);
    }

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => (value & Bit(layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public override readonly string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static int Bit(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        }

        return 1 << layer;
    }
}
