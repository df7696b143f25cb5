using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with <see cref="Renderer.material"/>.</summary>
public sealed class MeshRenderer : Renderer, IRegistered
{
    private MeshFilter? filter;

    /// <summary>Blocks the scene light's shadows (opaque materials only).</summary>
    public bool castShadows = true;

    /// <summary>Shows the shadows others cast on it (lit materials only).</summary>
    public bool receiveShadows = true;

    int IRegistered.RegistryIndex { get; set; } = -1;

    // Set each frame by the module for renderers under an enabled outline.
    internal int OutlineStamp = -1;
    internal Color OutlineColor;
    internal float OutlineWidth;

    /// <summary>The mesh drawn this frame (the filter's), or null.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed) filter = GetComponent<MeshFilter>();
            return filter?.SharedMesh;
        }
    }

    /// <summary>Starts loading what <see cref="Mesh"/> and the world matrix read (see <see cref="CachePrefetch"/>).</summary>
    internal void PrefetchDrawn()
    {
        CachePrefetch.Object(filter);
        CachePrefetch.Object(GameObject);
        CachePrefetch.Object(KeptTransform, 4);
    }

    public override Bounds WorldBounds => Mesh is { } m ? m.Bounds.Transform(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    protected internal override void OnEnabled() => RenderModule.Of(App).MeshRenderers.Add(this);

    protected internal override void OnDisabled() => RenderModule.Of(App).MeshRenderers.Remove(this);
}
