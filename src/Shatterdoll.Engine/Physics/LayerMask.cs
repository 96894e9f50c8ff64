namespace Shatterdoll.Engine;

/// <summary>
/// A set of physics layers as a bit mask: bit n set means layer n is included. Converts to and
/// from a plain int, so masks can be written as numbers in content.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer: queries with it find nothing.</summary>
    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);

    /// <summary>The mask of the given layers (each 0 to 31).</summary>
    public static LayerMask Of(params int[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var v = 0;
        foreach (var l in layers)
        {
            Physics.CheckLayer(l, nameof(layers));
            v |= 1 << l;
        }

        return new LayerMask(v);
    }

    public bool Contains(int layer) => layer is >= 0 and <= 31 && (Value & (1 << layer)) != 0;
}
