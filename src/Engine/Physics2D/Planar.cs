using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics2D;

/// <summary>
/// Conversions between our 3D transforms and the 2D world's plane (x, y and the angle about z). The 2D engine runs
/// in its own, larger units: it pads every bounding box by a fixed 0.1 of its units and keeps fixed skins and slops,
/// which at our scale are as large as a ball. Lengths, positions, velocities, forces and impulses scale by
/// <see cref="UnitScale"/>; masses, angles and times do not. Its per-step travel cap (2 of its units) limits a body
/// to 2 / (step × scale) of ours per second, 25 at this scale, above anything a fall on a board reaches.
/// </summary>
internal static class Planar
{
    /// <summary>2D engine units per world unit.</summary>
    public const float UnitScale = 4f;

    private const float InverseScale = 1f / UnitScale;

    public static AVector2 ToAether(Vector2 v) => new(v.X * UnitScale, v.Y * UnitScale);

    public static AVector2 ToAether(Vector3 v) => new(v.X * UnitScale, v.Y * UnitScale);

    public static float ToAether(float length) => length * UnitScale;

    public static Vector2 ToNumerics(AVector2 v) => new(v.X * InverseScale, v.Y * InverseScale);

    /// <summary>The angle about z in radians, read from where the rotation turns the x axis.</summary>
    public static float AngleZ(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        return MathF.Atan2(right.Y, right.X);
    }

    public static Quaternion FromAngleZ(float radians) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>The difference of two angles, wrapped into -π..π.</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % MathF.Tau;
        if (d > MathF.PI) d -= MathF.Tau;
        else if (d < -MathF.PI) d += MathF.Tau;
        return d;
    }
}
