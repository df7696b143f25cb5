using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Base of the components that put their object on screen. Disabling the component (or its object) hides it.
/// The material is shared, not copied: a colour set on it shows on every renderer that uses it.
/// </summary>
public abstract class Renderer : Component
{
    internal static readonly Material DefaultMaterial = new() { Name = "Default" };

    private Material? ownedMaterial;

    /// <summary>The material drawn with; swap it at any time. A renderer without one draws in plain white (lit).</summary>
    public Material? material;

    /// <summary>Gives this renderer a private copy of its material (made once) and returns it, for per-object changes.</summary>
    public Material InstanceMaterial()
    {
        if (material is not null && ReferenceEquals(ownedMaterial, material)) return material;
        ownedMaterial = material is null ? new Material() : new Material(material);
        material = ownedMaterial;
        return ownedMaterial;
    }

    /// <summary>The world-space box around what is drawn, as of now.</summary>
    public abstract Bounds WorldBounds { get; }
}
