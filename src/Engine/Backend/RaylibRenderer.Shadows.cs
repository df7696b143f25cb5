using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Backend;

public sealed partial class RaylibRenderer
{
    /// <summary>Texels of the square shadow map each way; a view uses the corner its blur asks for.</summary>
    private const int ShadowMapSize = 2048;

    private const int MinShadowTexels = 64;

    private Shader depth, depthInstanced;
    private uint shadowFramebuffer, shadowTexture;
    private Texture2D shadowMap;

    private unsafe void LoadShadows()
    {
        depth = Raylib.LoadShaderFromMemory(RaylibShaders.DepthVertex, RaylibShaders.DepthFragment);
        depthInstanced = Raylib.LoadShaderFromMemory(RaylibShaders.DepthInstancedVertex, RaylibShaders.DepthFragment);
        depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        shadowFramebuffer = Rlgl.LoadFramebuffer();
        shadowTexture = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(shadowFramebuffer, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(shadowFramebuffer) || !Raylib.IsShaderValid(depth) || !Raylib.IsShaderValid(depthInstanced))
            throw new InvalidOperationException("The renderer's shadow map could not be made: the GL driver must offer OpenGL 3.3 depth textures.");
        shadowMap = new Texture2D { Id = shadowTexture, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
    }

    /// <summary>
    /// Renders the view's casters' depth as the light sees them into the shadow map, then rebinds the frame's
    /// target, and hands the map to the surface shaders. Call inside the view's 3D mode, before its camera matrices.
    /// </summary>
    private unsafe void RenderShadowMap(DrawList list, ReadOnlySpan<MeshItem> meshes, in ViewItem view)
    {
        Rlgl.DrawRenderBatchActive();
        // Not bound while it is the depth being written.
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
        // The shader's filter blurs 1.5 texels either side of an edge: texels of a third of the softness blur half of
        // it each side (a full softness wide), and keep casters as thin as a divider a few texels wide.
        var across = MathF.Max(view.ShadowExtent.X, view.ShadowExtent.Y);
        var texels = list.ShadowSoftness > 0f
            ? Math.Clamp((int)MathF.Ceiling(across * 3f / list.ShadowSoftness), MinShadowTexels, ShadowMapSize)
            : ShadowMapSize;
        Rlgl.EnableFramebuffer(shadowFramebuffer);
        Rlgl.Viewport(0, 0, texels, texels);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.ShadowMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        DrawCasters(meshes);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target.Id);

        var texel = across / texels;
        // Depth units are the light box's length: a bias of a few texels' worth keeps lit faces off their own map.
        var length = MathF.Max(view.ShadowExtent.Z, 1e-4f);
        var bias = texel * 2f / length;
        var slope = texel * 3f / length;
        surface.SetShadows(view.ShadowMatrix, texel, list.ShadowStrength, texels, ShadowMapSize, bias, slope);
        instanced.SetShadows(view.ShadowMatrix, texel, list.ShadowStrength, texels, ShadowMapSize, bias, slope);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = shadowMap;
    }

    // Casters sorted by mesh, so runs of one mesh go out as one instanced draw; the look does not matter here.
    private unsafe void DrawCasters(ReadOnlySpan<MeshItem> meshes)
    {
        Grow(meshes.Length);
        var count = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            if (!meshes[i].CastShadows) continue;
            sortKeys[count] = (long)gpu.Get(CasterMesh(in meshes[i])).VaoId << 1 | (meshes[i].DoubleSided ? 1L : 0L);
            order[count++] = i;
        }
        Array.Sort(sortKeys, order, 0, count);
        var saved = material.Shader;
        for (var start = 0; start < count;)
        {
            var end = start + 1;
            while (end < count && sortKeys[end] == sortKeys[start]) end++;
            ref readonly var first = ref meshes[order[start]];
            var mesh = gpu.Get(CasterMesh(in first));
            if (first.DoubleSided) Rlgl.DisableBackfaceCulling();
            if (mesh.VaoId != 0 && end - start >= MinInstances)
            {
                for (var k = start; k < end; k++) instances[k - start] = Matrix4x4.Transpose(meshes[order[k]].World);
                material.Shader = depthInstanced;
                fixed (Matrix4x4* transforms = instances) Raylib.DrawMeshInstanced(mesh, material, transforms, end - start);
            }
            else if (mesh.VaoId != 0)
            {
                material.Shader = depth;
                for (var k = start; k < end; k++) Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(meshes[order[k]].World));
            }
            if (first.DoubleSided) Rlgl.EnableBackfaceCulling();
            start = end;
        }
        material.Shader = saved;
    }

    // Views without a shadow map leave receiving off, and nothing bound to the map's unit.
    private unsafe void NoShadows()
    {
        surface.SetShadows(Matrix4x4.Identity, 0f, 0f, 1f, ShadowMapSize, 0f, 0f);
        instanced.SetShadows(Matrix4x4.Identity, 0f, 0f, 1f, ShadowMapSize, 0f, 0f);
        material.Maps[(int)MaterialMapIndex.Metalness].Texture = default;
    }

    private static Engine.Rendering.Mesh CasterMesh(in MeshItem m) => m.Mesh.ShadowMesh ?? m.Mesh;

    private void UnloadShadows()
    {
        Rlgl.UnloadFramebuffer(shadowFramebuffer);
        Rlgl.UnloadTexture(shadowTexture);
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(depthInstanced);
    }
}
