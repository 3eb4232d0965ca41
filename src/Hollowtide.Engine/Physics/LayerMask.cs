/*
 * Wraps a 32-bit integer as a set of layers, with implicit conversions to and from int so a mask
 * also fits code that works on raw bits.
 */
namespace Hollowtide.Engine.Physics;

/// <summary>A set of physics layers, one bit per layer (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    /// <summary>The mask holding the single layer <paramref name="layer"/> (0..31).</summary>
    public static LayerMask Of(int layer) => (uint)layer < 32 ? new LayerMask(1 << layer) : Nothing;

    /// <summary>
    /// The unsigned cast makes a negative layer huge, so one comparison rejects both ends. Without
    /// it the shift count would wrap and layer 32 would test bit 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    /// <summary>
    /// An out-of-range layer leaves the set as it was, because Of gives the empty mask for it.
    /// </summary>
    public LayerMask With(int layer) => new(Value | Of(layer).Value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);

    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);

    public static LayerMask operator ~(LayerMask a) => new(~a.Value);

    public static LayerMask FromInt32(int value) => new(value);

    public int ToInt32() => Value;

    public static LayerMask BitwiseOr(LayerMask a, LayerMask b) => a | b;

    public static LayerMask BitwiseAnd(LayerMask a, LayerMask b) => a & b;

    public static LayerMask OnesComplement(LayerMask a) => ~a;
}
