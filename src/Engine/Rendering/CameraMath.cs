using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>View and projection matrices for our left-handed, +z-forward space (row-vector, GL clip depth −1..1).</summary>
public static class CameraMath
{
    /// <summary>World to camera space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>Perspective projection; <paramref name="fieldOfViewDegrees"/> is vertical.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 0.01f, 179f) * Rotations.Deg2Rad * 0.5f);
        var range = MathF.Max(far - near, 1e-4f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>Orthographic projection showing ±<paramref name="size"/> vertically.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        size = MathF.Max(size, 1e-5f);
        var range = MathF.Max(far - near, 1e-4f);
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>A camera-space point in normalised device coordinates (x, y in −1..1 on screen, z depth).</summary>
    public static Vector3 ViewToNdc(Vector3 view, in Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(view, 1f), projection);
        var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w, clip.Y / w, clip.Z / w);
    }
}
