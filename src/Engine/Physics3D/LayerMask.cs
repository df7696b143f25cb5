namespace Engine.Physics3D;

/// <summary>
/// Layer masks are plain ints: bit <c>n</c> set means layer <c>n</c> (an object's <c>GameObject.Layer</c>, 0..31)
/// is included. Data files store them as numbers.
/// </summary>
public static class LayerMask
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    public const int None = 0;

    /// <summary>True when <paramref name="layer"/> is in <paramref name="mask"/>; layers outside 0..31 are in no mask.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;

    /// <summary>The mask holding exactly the given layers.</summary>
    public static int FromLayers(params ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "A layer is 0..31.");
            mask |= 1 << layer;
        }
        return mask;
    }
}
