/*
 * Packs layers into one int, bit n for layer n, built by Of and queried by Contains.
 */
namespace Stackyard.Engine;

/// <summary>A set of layers 0 to 31, tested bit by bit.</summary>
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        var bits = 0;
        foreach (var layer in layers)
        {
            // Layers 0 and 2 give 1 | 4 = 5; a repeated layer changes nothing.
            bits |= 1 << Layers.Check(layer);
        }
        return new(bits);
    }

    /// <summary>
    /// Layer 31 is the sign bit, so a match can be negative; hence != 0, not &gt; 0.
    /// </summary>
    public bool Contains(int layer) => (Bits & (1 << layer)) != 0;
}
