using Engine.Objects;
using Engine.Rendering;

/// <summary>
/// Gives every mesh renderer below its object the object's own material before the first frame, so a piece built
/// from several meshes (a plate's body and its rounded ends) is recoloured by overriding one renderer's material.
/// Renderers under a child named in <see cref="keepOwn"/> keep theirs (outlines, highlights).
/// </summary>
public class SharedMaterial : Component
{
    /// <summary>Names of children whose subtrees keep their own materials.</summary>
    public List<string> keepOwn = [];

    protected override void OnStart()
    {
        var source = GetComponent<MeshRenderer>()
            ?? throw new InvalidOperationException($"SharedMaterial on '{Name}' needs a MeshRenderer on its own object: its material is the one shared.");
        Share(Transform, source.material);
    }

    private void Share(Transform parent, Material? material)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (keepOwn.Contains(child.GameObject.Name)) continue;
            if (child.GameObject.GetComponent<MeshRenderer>() is { } renderer) renderer.material = material;
            Share(child, material);
        }
    }
}
