/*
 * Draws one view's meshes, after SetLighting has given the surface and instanced shaders the light
 * and viewer they shade with. DrawMeshes first sorts the opaque items by a packed key and sends
 * each run of one look to DrawInstanced, or item by item to DrawMesh, then blends the transparent
 * ones in depth order. These paths set up one shared material just before drawing, so nothing may
 * come between that set-up and its draw call. Sorting works on indices in scratch arrays kept
 * between calls, so the item list itself is never moved.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Backend;

public sealed partial class RaylibRenderer
{
    // Runs shorter than this are drawn one by one: an instanced call has its own set-up cost in raylib.
    private const int MinInstances = 3;

    /// <summary>
    /// Scratch space reused across calls: sortKeys[i] belongs to the item at index order[i], and
    /// the three arrays keep one length, so Grow tests just the first.
    /// </summary>
    private long[] sortKeys = new long[256];
    private int[] order = new int[256];
    private Matrix4x4[] instances = new Matrix4x4[256];

    /// <summary>
    /// Both shaders get the same values, because a mesh may go out through either one depending on
    /// how many share its look.
    /// </summary>
    private void SetLighting(DrawList list, in ViewItem view)
    {
        // A zero vector would normalize to NaN, so a list without a direction is lit from straight
        // above.
        var dir = list.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(list.LightDirection) : -Vector3.UnitY;
        var color = new Vector3(list.LightColor.R, list.LightColor.G, list.LightColor.B);
        var ambient = new Vector3(list.AmbientColor.R, list.AmbientColor.G, list.AmbientColor.B);
        // An orthographic projection keeps w (its last column is 0, 0, 0, 1): every point sees the camera along its
        // back, the view's +z column turned to world space.
        var orthographic = view.Projection.M34 == 0f;
        var back = -Vector3.Normalize(new Vector3(view.View.M13, view.View.M23, view.View.M33));
        // The fourth component tells the kinds apart: 0 marks a direction shared by all points, 1
        // a camera position.
        var viewer = orthographic ? new Vector4(back, 0f) : new Vector4(view.Position, 1f);
        surface.SetLighting(dir, color, ambient, viewer);
        instanced.SetLighting(dir, color, ambient, viewer);
    }

    /// <summary>
    /// Opaque meshes sorted by mesh, texture and look, so that runs of the same look go out as one instanced draw;
    /// then transparent ones far to near, blended, without writing depth.
    /// </summary>
    private void DrawMeshes(ReadOnlySpan<MeshItem> meshes, in ViewItem view, float scale, int viewportWidth, int viewportHeight)
    {
        if (meshes.Length == 0) return;
        Grow(meshes.Length);
        var opaque = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (meshes[i].Transparent) continue;
            sortKeys[opaque] = OpaqueKey(in meshes[i]);
            order[opaque++] = i;
        }
        Array.Sort(sortKeys, order, 0, opaque);
        for (var start = 0; start < opaque;)
        {
            var end = start + 1;
            ref readonly var first = ref meshes[order[start]];
            // An outlined mesh stays a run of one, since its outline is a second draw with another
            // shader. Equal keys alone don't prove an equal look, so SameLook confirms each
            // neighbour.
            if (first.OutlineWidth <= 0f)
                while (end < opaque && sortKeys[end] == sortKeys[start] && SameLook(in first, in meshes[order[end]])) end++;
            if (end - start >= MinInstances) DrawInstanced(meshes, start, end);
            else
                for (var k = start; k < end; k++)
                {
                    ref readonly var m = ref meshes[order[k]];
                    DrawMesh(in m);
                    if (m.OutlineWidth > 0f) DrawOutline(in m, m.OutlineWidth * scale, viewportWidth, viewportHeight);
                }
            start = end;
        }

        var transparent = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (!meshes[i].Transparent) continue;
            // Depth is taken at the mesh's origin and grows away from the camera; anything behind
            // it counts as 0 and is drawn last. Depths 5 and 2 give keys where 5's is the more
            // negative, so it comes first.
            var depth = Vector3.Transform(meshes[i].World.Translation, view.View).Z;
            // Far first: sort ascending on the negated depth (floats of one sign order like their bits).
            sortKeys[transparent] = -(long)BitConverter.SingleToInt32Bits(MathF.Max(depth, 0f));
            order[transparent++] = i;
        }
        if (transparent == 0) return;
        Array.Sort(sortKeys, order, 0, transparent);
        Rlgl.DisableDepthMask();
        for (var k = 0; k < transparent; k++)
        {
            ref readonly var m = ref meshes[order[k]];
            DrawMesh(in m);
            if (m.OutlineWidth > 0f) DrawOutline(in m, m.OutlineWidth * scale, viewportWidth, viewportHeight);
        }
        // Left off, the mask would also keep later draws and depth clears from writing depth.
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Packs, from the top, 12 bits of mesh id, 12 of texture id, the shader, double-sided and
    /// outline flags, and 32 bits of colour. Bit 63 stays clear, so keys are not negative. Ids are
    /// cut to 12 bits: 4097 and 1 both give 1, which costs at most some batching because SameLook
    /// compares the real references.
    /// </summary>
    private long OpaqueKey(in MeshItem m)
    {
        var mesh = (long)(gpu.Get(m.Mesh).VaoId & 0xFFF);
        var texture = (long)((m.Texture is null ? 0u : gpu.Get(m.Texture).Id) & 0xFFF);
        var c = ToRaylib(m.Color);
        var colour = (long)((uint)c.R << 24 | (uint)c.G << 16 | (uint)c.B << 8 | c.A);
        return mesh << 51 | texture << 39 | (long)m.Shader << 36 | (m.DoubleSided ? 1L : 0L) << 35 | (m.OutlineWidth > 0f ? 1L : 0L) << 34 | colour;
    }

    /// <summary>
    /// Covers what the key leaves out, such as the bottom colour, UV rectangle and shadow flag: an
    /// instanced draw takes these from its first item for the whole run.
    /// </summary>
    private static bool SameLook(in MeshItem a, in MeshItem b) =>
        ReferenceEquals(a.Mesh, b.Mesh) && ReferenceEquals(a.Texture, b.Texture) && a.Shader == b.Shader && a.Color == b.Color
        && a.BottomColor == b.BottomColor && a.Uv == b.Uv && a.DoubleSided == b.DoubleSided && b.OutlineWidth <= 0f
        && a.ReceiveShadows == b.ReceiveShadows;

    private unsafe void DrawInstanced(ReadOnlySpan<MeshItem> meshes, int start, int end)
    {
        ref readonly var first = ref meshes[order[start]];
        var mesh = gpu.Get(first.Mesh);
        if (mesh.VaoId == 0) return;
        var count = end - start;
        // Transposed because System.Numerics keeps translation in the last row, while raylib
        // expects it in the last column.
        for (var k = 0; k < count; k++) instances[k] = Matrix4x4.Transpose(meshes[order[start + k]].World);
        Prepare(instanced, in first);
        if (first.DoubleSided) Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* transforms = instances) Raylib.DrawMeshInstanced(mesh, material, transforms, count);
        if (first.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private void DrawMesh(in MeshItem m)
    {
        var mesh = gpu.Get(m.Mesh);
        if (mesh.VaoId == 0) return;
        Prepare(surface, in m);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(m.World));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Sets every value a draw depends on, even defaults, since the shared material still holds
    /// what the previous mesh or outline left there.
    /// </summary>
    private unsafe void Prepare(SurfaceShader shader, in MeshItem m)
    {
        var mode = m.Shader switch { MaterialShader.Unlit => 1, MaterialShader.Gradient => 2, _ => 0 };
        shader.SetLook(mode, new Vector4(m.Uv.X, m.Uv.Y, m.Uv.Width, m.Uv.Height), ToVector(m.BottomColor), m.ReceiveShadows);
        material.Shader = shader.Shader;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.Color);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture is null ? white : gpu.Get(m.Texture);
    }

    // The outline is the mesh's back faces pushed out along the normals: only the rim outside the silhouette shows.
    private unsafe void DrawOutline(in MeshItem m, float widthPixels, int viewportWidth, int viewportHeight)
    {
        var mesh = gpu.Get(m.Mesh);
        if (mesh.VaoId == 0) return;
        Raylib.SetShaderValue(outline, locOutlineWidth, widthPixels, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(outline, locViewport, new Vector2(viewportWidth, viewportHeight), ShaderUniformDataType.Vec2);
        material.Shader = outline;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(m.OutlineColor);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = white;
        // Face 0 is the front in rlgl and 1 the back, so this culls front faces until the usual
        // back-face culling is restored below.
        Rlgl.SetCullFace(0);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(m.World));
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Old contents are dropped, so this must run before the arrays are filled. Doubling keeps
    /// reallocations rare: from 256, a need of 300 gives 512 and a need of 600 gives 600.
    /// </summary>
    private void Grow(int count)
    {
        if (sortKeys.Length >= count) return;
        var size = Math.Max(count, sortKeys.Length * 2);
        sortKeys = new long[size];
        order = new int[size];
        instances = new Matrix4x4[size];
    }
}
