namespace Engine.Rendering;

/// <summary>The built-in meshes: a unit box, a sphere of diameter 1, a cylinder and a capsule of height 2 and diameter 1, a unit quad facing −z.</summary>
public enum PrimitiveType
{
    None,
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Quad,
}
