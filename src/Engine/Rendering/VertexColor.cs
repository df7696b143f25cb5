using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A colour as the GPU takes it per vertex: four bytes, R G B A in memory order, each channel clamped to 0..1 and
/// rounded to the nearest of 256 steps. Immediate triangles keep their colours in this form, a quarter of the size
/// of four floats, and the backend copies them as they are.
/// </summary>
public readonly record struct VertexColor(byte R, byte G, byte B, byte A)
{
    public static VertexColor From(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    internal static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
