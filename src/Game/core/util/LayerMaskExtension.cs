namespace Qorvanel.Extensions;

public static class LayerMaskExtension
{
    /// <summary>
    /// True when the mask holds <paramref name="layer"/>, taken modulo 32 from its low five bits: layer 32 reads as
    /// layer 0 and −1 as layer 31. Layer masks are plain ints (bit n is layer n).
    /// </summary>
    public static bool Contains(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;
}
