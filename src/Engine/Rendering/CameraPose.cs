using System.Numerics;

namespace Engine.Rendering;

/// <summary>What the camera rig hands a camera: where it is, where it looks and its lens.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView, float OrthographicSize)
{
    /// <summary>Blend by <paramref name="t"/> (clamped to 0..1): positions and lenses linearly, rotations along the shorter arc.</summary>
    public static CameraPose Lerp(in CameraPose a, in CameraPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new CameraPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            float.Lerp(a.FieldOfView, b.FieldOfView, t),
            float.Lerp(a.OrthographicSize, b.OrthographicSize, t));
    }
}
