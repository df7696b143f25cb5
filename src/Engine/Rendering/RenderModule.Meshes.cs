/*
 * Fills the draw list with one view's meshes and sprites, dropping those the camera's layer mask
 * or frustum excludes. Outlines are resolved once per frame, before the views: MarkOutlines stamps
 * the renderers under each registered outline, and AddMeshes compares that stamp while building
 * items. AddMeshes also reports shadow casters, so it has to run after the casters are reset and
 * before the view's shadow box is closed.
 */
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private static readonly RectF WholeTexture = new(0, 0, 1, 1);
    /// <summary>
    /// A renderer counts as outlined only while its own stamp equals this one, so raising the
    /// number drops the previous frame's marks without visiting any renderer.
    /// </summary>
    private int outlineStamp;

    internal ComponentRegistry<SpriteRenderer> SpriteRenderers { get; } = new();
    internal ComponentRegistry<Outline> Outlines { get; } = new();

    // How many items ahead the walks over every renderer start loading them.
    private const int Ahead = 8;

    private void AddMeshes(in ViewContext ctx)
    {
        var count = MeshRenderers.Count;
        for (var i = 0; i < count; i++)
        {
            // Two stages ahead: the renderers far ahead, then what the nearer ones point to, loaded by now.
            if (i + 2 * Ahead < count) CachePrefetch.Object(MeshRenderers[i + 2 * Ahead]);
            // At i = 8 this follows the references of renderer 16, whose object was requested at i
            // = 0, while renderer 24 is requested above.
            if (i + Ahead < count) MeshRenderers[i + Ahead].PrefetchDrawn();
            var r = MeshRenderers[i];
            if (!ctx.Sees(r.ObjectLayer)) continue;
            var mesh = r.Mesh;
            if (mesh is null || mesh.TriangleIndexCount == 0) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transform(world);
            if (!ctx.Frustum.Intersects(bounds)) continue;
            var m = r.material ?? Renderer.DefaultMaterial;
            var outlined = r.OutlineStamp == outlineStamp;
            // Only meshes that passed the layer and frustum tests get here, so the shadow box is
            // fitted to what this view draws. Transparent and gradient materials cast nothing.
            var casts = r.castShadows && shadowLight is not null && !m.IsTransparent && m.shader != MaterialShader.Gradient;
            if (casts) AddCaster(in bounds);
            DrawList.AddMesh(new MeshItem
            {
                Mesh = mesh,
                World = world,
                Shader = m.shader,
                Color = m.shader == MaterialShader.Gradient ? m.topColor : m.baseColor,
                BottomColor = m.shader == MaterialShader.Lit ? m.Highlight : m.bottomColor,
                Texture = m.mainTexture,
                Uv = WholeTexture,
                Transparent = m.IsTransparent,
                DoubleSided = m.shader == MaterialShader.Gradient,
                OutlineWidth = outlined ? r.OutlineWidth : 0f,
                OutlineColor = outlined ? r.OutlineColor : default,
                CastShadows = casts,
                ReceiveShadows = r.receiveShadows && m.shader == MaterialShader.Lit,
            });
        }
    }

    private void AddSprites(in ViewContext ctx)
    {
        var quad = Primitives.Shared(PrimitiveType.Quad);
        for (var i = 0; i < SpriteRenderers.Count; i++)
        {
            var s = SpriteRenderers[i];
            if (!ctx.Sees(s.ObjectLayer)) continue;
            var world = s.QuadToWorld;
            if (!ctx.Frustum.Intersects(quad.Bounds.Transform(world))) continue;
            var tint = s.color;
            // The material only contributes its base colour, multiplied into the sprite's tint;
            // its shader and texture are not used.
            if (s.material is { } m) tint *= m.baseColor;
            // A flip on one axis gives the quad a negative scale, which reverses its winding, so
            // the item is double-sided to stay visible.
            DrawList.AddMesh(new MeshItem
            {
                Mesh = quad,
                World = world,
                Shader = MaterialShader.Unlit,
                Color = tint,
                Texture = s.sprite?.Texture,
                Uv = s.sprite?.Uv ?? WholeTexture,
                Transparent = true,
                DoubleSided = true,
            });
        }
    }

    // Stamps every mesh renderer under an enabled outline with this frame's number and the outline's look.
    private void MarkOutlines()
    {
        outlineStamp++;
        // Where outlines nest, a renderer under both keeps the look of whichever comes later in
        // the registry, since each walk overwrites the last.
        for (var i = 0; i < Outlines.Count; i++) MarkSubtree(Outlines[i].GameObject, Outlines[i]);
    }

    // The outline walk runs no game code, so one stack serves every call; an explicit one, as a hierarchy may be
    // deeper than the thread's stack.
    private readonly Stack<GameObject> outlinePending = new();

    /// <summary>
    /// The lambda is static and gets its state as a tuple, so no closure is allocated per outline.
    /// </summary>
    private void MarkSubtree(GameObject root, Outline outline) =>
        SubtreeWalk.PreOrder(root, outlinePending, (module: this, outline), static (go, s) =>
        {
            // Descendants of an inactive object are inactive too, so there is nothing to mark
            // below it.
            if (!go.ActiveInHierarchy) return false;
            var components = go.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not MeshRenderer r || !r.IsActiveAndEnabled) continue;
                r.OutlineStamp = s.module.outlineStamp;
                r.OutlineColor = s.outline.outlineColor;
                r.OutlineWidth = s.outline.outlineWidth;
            }
            return true;
        });
}
