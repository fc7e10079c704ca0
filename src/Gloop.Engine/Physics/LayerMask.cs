/*
 * Wraps an int so layer sets can be built from numbers, tested, and passed implicitly as plain
 * ints.
 */
namespace Gloop.Engine.Physics;

/// <summary>A set of layers as a 32-bit mask: bit n stands for layer n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    /// <summary>
    /// Tests against zero, not above it, because layer 31 is the sign bit.
    /// </summary>
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public static LayerMask Of(params int[] layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            // An int shift uses only the count's low five bits, so 32 would set layer 0.
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is a number from 0 to 31.");
            // Layers 0 and 3 give 1 | 8 = 9; repeats change nothing.
            mask |= 1 << layer;
        }

        return new LayerMask(mask);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
