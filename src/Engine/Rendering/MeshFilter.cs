using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws: <see cref="mesh"/> when set, else the
/// shared mesh of <see cref="primitive"/>.
/// </summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;

    public PrimitiveType primitive;

    /// <summary>The mesh drawn, or null when neither a mesh nor a primitive is set.</summary>
    public Mesh? SharedMesh => mesh ?? (primitive == PrimitiveType.None ? null : Primitives.Shared(primitive));
}
