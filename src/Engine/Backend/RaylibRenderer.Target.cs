using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Backend;

public sealed partial class RaylibRenderer
{
    private Shader resolve;
    private int locTexel, locResolveMode;
    private RenderTexture2D target;
    private int targetWidth, targetHeight;
    private AntiAliasing? loggedMethod;

    private void LoadResolve()
    {
        resolve = Raylib.LoadShaderFromMemory(null, RaylibShaders.ResolveFragment);
        locTexel = Raylib.GetShaderLocation(resolve, "texel");
        locResolveMode = Raylib.GetShaderLocation(resolve, "mode");
    }

    /// <summary>Samples of the offscreen target per window pixel, each way.</summary>
    internal static int TargetFactor(AntiAliasing method) => method == AntiAliasing.Supersample ? 2 : 1;

    /// <summary>
    /// Binds the offscreen target for the logical screen's part of the window (made or remade when that size or
    /// the method changes) and returns the letterbox to draw into it with.
    /// </summary>
    private Letterbox BeginTarget(Letterbox box, AntiAliasing method)
    {
        var factor = TargetFactor(method);
        var w = Math.Max(1, (int)MathF.Round(box.ViewportWidth)) * factor;
        var h = Math.Max(1, (int)MathF.Round(box.ViewportHeight)) * factor;
        if (w != targetWidth || h != targetHeight)
        {
            if (targetWidth > 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            targetWidth = w;
            targetHeight = h;
        }
        if (loggedMethod != method)
        {
            loggedMethod = method;
            Log.Line(method switch
            {
                AntiAliasing.Supersample => $"anti-aliasing: supersampling 2x2 (an offscreen target of {w} x {h} averaged into the window)",
                AntiAliasing.Fxaa => $"anti-aliasing: FXAA edge filter (an offscreen target of {w} x {h} filtered into the window)",
                _ => $"anti-aliasing: none (an offscreen target of {w} x {h} copied into the window)",
            });
        }
        Raylib.BeginTextureMode(target);
        return Letterbox.Fit(w, h);
    }

    // Draws the target over the logical screen's part of the window, opaque, flipped (GL rows run bottom-up).
    private void ResolveTarget(Letterbox box, AntiAliasing method)
    {
        Raylib.EndTextureMode();
        var dest = new Rectangle(MathF.Round(box.OffsetX), MathF.Round(box.OffsetY), targetWidth / TargetFactor(method), targetHeight / TargetFactor(method));
        Raylib.SetShaderValue(resolve, locTexel, new Vector2(1f / targetWidth, 1f / targetHeight), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(resolve, locResolveMode, method == AntiAliasing.Fxaa ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.BeginShaderMode(resolve);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, targetWidth, -targetHeight), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    private void UnloadTarget()
    {
        if (targetWidth > 0) Raylib.UnloadRenderTexture(target);
        targetWidth = targetHeight = 0;
        Raylib.UnloadShader(resolve);
    }
}
