using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private Gizmos? gizmos;

    /// <summary>The gizmo pass: draw debug shapes here during the frame (ignored while <see cref="GizmosEnabled"/> is off).</summary>
    public Gizmos Gizmos => gizmos ??= new Gizmos(this);

    // Debug only: walks every loaded object once per frame for gizmo sources.
    private void CollectGizmoSources()
    {
        if (!GizmosEnabled) return;
        var scenes = App.Scenes.LoadedScenes();
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootList;
            for (var r = 0; r < roots.Count; r++) VisitGizmos(roots[r]);
        }
    }

    // Frames of the gizmo walk: an explicit stack, so a hierarchy of any depth is safe. Sources are game code that
    // may change the tree, so each child list is read live at every step, as a recursive walk would.
    private readonly List<(GameObject Go, int Next)> gizmoFrames = [];

    private void VisitGizmos(GameObject root)
    {
        if (!VisitOwnGizmos(root)) return;
        var floor = gizmoFrames.Count;
        gizmoFrames.Add((root, 0));
        try
        {
            while (gizmoFrames.Count > floor)
            {
                var top = gizmoFrames.Count - 1;
                var (go, next) = gizmoFrames[top];
                var children = go.Transform.ChildList;
                if (next >= children.Count)
                {
                    gizmoFrames.RemoveAt(top);
                    continue;
                }
                gizmoFrames[top] = (go, next + 1);
                var child = children[next].GameObject;
                if (VisitOwnGizmos(child)) gizmoFrames.Add((child, 0));
            }
        }
        finally
        {
            gizmoFrames.RemoveRange(floor, gizmoFrames.Count - floor);
        }
    }

    /// <summary>Runs the object's gizmo sources; false when it and its subtree are skipped.</summary>
    private bool VisitOwnGizmos(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return false;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IGizmoSource source || !components[i].IsActiveAndEnabled) continue;
            try { source.OnDrawGizmos(Gizmos); }
            catch (Exception e) { Log.Exception(e, $"OnDrawGizmos of {components[i]}"); }
            finally
            {
                Gizmos.Color = Mathematics.Color.White;
                Gizmos.Matrix = Matrix4x4.Identity;
            }
        }
        return true;
    }

    private void AddGizmos(in ViewContext ctx)
    {
        // Reads the field, not the property, so a build without gizmo use creates no Gizmos
        // object.
        if (!GizmosEnabled || gizmos is null) return;
        foreach (var line in gizmos.Lines) DrawList.AddLine(line.From, line.To, line.Color);
        var sphere = Primitives.Shared(PrimitiveType.Sphere);
        foreach (var (center, radius, color) in gizmos.Spheres)
        {
            // The shared sphere has diameter 1, hence the doubled radius: radius 3 scales it by 6.
            // Scale comes before translation so that the centre is not scaled.
            DrawList.AddMesh(new MeshItem
            {
                Mesh = sphere,
                World = Matrix4x4.CreateScale(radius * 2f) * Matrix4x4.CreateTranslation(center),
                Shader = MaterialShader.Lit,
                Color = color,
                Uv = WholeTexture,
                Transparent = color.A < 0.999f,
            });
        }
    }
}
