using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>The orthographic box a directional light's shadow map covers, fitted around the casters of a view.</summary>
public static class ShadowMath
{
    /// <summary>World to light space: x and y across the light, z along <paramref name="direction"/> (row-vector, rotation only).</summary>
    public static Matrix4x4 LightView(Vector3 direction)
    {
        var z = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        var up = MathF.Abs(z.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // Left-handed: right = up × forward.
        var x = Vector3.Normalize(Vector3.Cross(up, z));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, y.X, z.X, 0,
            x.Y, y.Y, z.Y, 0,
            x.Z, y.Z, z.Z, 0,
            0, 0, 0, 1);
    }

    /// <summary>
    /// World to the map's clip space (x, y, depth all −1..1) for casters whose light-space box is
    /// <paramref name="casters"/>, grown by <paramref name="padding"/> across the light and along it, so blurred
    /// rims stay on the map. The box is square across the light, so map texels are square. <paramref name="extent"/>
    /// is its size in world units (across, up, along the light).
    /// </summary>
    public static Matrix4x4 Fit(in Matrix4x4 lightView, Bounds casters, float padding, out Vector3 extent)
    {
        var min = casters.Min - new Vector3(padding);
        var max = casters.Max + new Vector3(padding);
        var size = Vector3.Max(max - min, new Vector3(1e-3f));
        var across = MathF.Max(size.X, size.Y);
        size = new Vector3(across, across, size.Z);
        extent = size;
        var centre = (min + max) * 0.5f;
        var box = new Matrix4x4(
            2f / size.X, 0, 0, 0,
            0, 2f / size.Y, 0, 0,
            0, 0, 2f / size.Z, 0,
            -2f * centre.X / size.X, -2f * centre.Y / size.Y, -2f * centre.Z / size.Z, 1);
        return lightView * box;
    }
}
