/*
 * Wraps a 32-bit integer in which bit n stands for layer n. Layer numbers become bits through Bit
 * alone, so one outside 0..31 adds nothing, removes nothing and is never contained, even in
 * Everything.
 */
namespace Lanesplit.Engine.Physics;

/// <summary>A set of physics layers (0..31) as one bit each, as ray casts and layer filters take them.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>The mask of one layer; a layer outside 0..31 gives an empty mask.</summary>
    public static LayerMask Of(int layer) => new(Bit(layer));

    public static LayerMask Of(int first, int second) => new(Bit(first) | Bit(second));

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        // Bits are ORed, so order and repeats do not matter and an empty list gives Nothing;
        // layers 0 and 3 give 1 | 8 = 9.
        var v = 0;
        foreach (var l in layers)
        {
            v |= Bit(l);
        }

        return new LayerMask(v);
    }

    public bool Contains(int layer) => (Value & Bit(layer)) != 0;

    public LayerMask With(int layer) => new(Value | Bit(layer));

    public LayerMask Without(int layer) => new(Value & ~Bit(layer));

    public bool IsEmpty => Value == 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public int ToInt32() => Value;

    public static LayerMask FromInt32(int value) => new(value);

    public static LayerMask BitwiseOr(LayerMask a, LayerMask b) => a | b;

    public static LayerMask BitwiseAnd(LayerMask a, LayerMask b) => a & b;

    public static LayerMask OnesComplement(LayerMask a) => ~a;

    /// <summary>
    /// C# shifts an int by the low five bits of the count, so without the range check layer 32
    /// would alias layer 0. Layer 31 gives the sign bit, so a non-empty mask can be negative.
    /// </summary>
    private static int Bit(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;
}
