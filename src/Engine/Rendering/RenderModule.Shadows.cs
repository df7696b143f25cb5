/*
 * Fits a shadow box around the casters of each view. BeginShadows runs once per frame, after the
 * list's light direction is set, and picks the light and its view matrix. Each view then resets
 * the box, grows it per caster and hands the fitted matrix to the list.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

public sealed partial class RenderModule
{
    private Light? shadowLight;
    private Matrix4x4 lightView;
    private Vector3 casterMin, casterMax;
    private bool hasCasters;

    private void BeginShadows(Light? light)
    {
        shadowLight = light is { shadows: true } && light.shadowStrength > 0f ? light : null;
        DrawList.ShadowStrength = shadowLight is null ? 0f : Math.Clamp(shadowLight.shadowStrength, 0f, 1f);
        DrawList.ShadowSoftness = shadowLight is null ? 0f : MathF.Max(shadowLight.shadowSoftness, 0f);
        if (shadowLight is not null) lightView = ShadowMath.LightView(DrawList.LightDirection);
    }

    private void ResetCasters()
    {
        hasCasters = false;
        // Inverted extremes, so the first caster's box replaces both.
        casterMin = new Vector3(float.MaxValue);
        casterMax = new Vector3(float.MinValue);
    }

    private void AddCaster(in Bounds world)
    {
        var b = world.Transform(lightView);
        casterMin = Vector3.Min(casterMin, b.Min);
        casterMax = Vector3.Max(casterMax, b.Max);
        hasCasters = true;
    }

    // The box around this view's casters, padded by the blur and a margin for the depth bias.
    private void EndShadows()
    {
        if (shadowLight is null || !hasCasters) return;
        // A softness of 0.1 pads each side by 0.25 world units.
        var padding = DrawList.ShadowSoftness * 2f + 0.05f;
        var matrix = ShadowMath.Fit(lightView, Bounds.FromMinMax(casterMin, casterMax), padding, out var extent);
        DrawList.SetViewShadows(matrix, extent);
    }
}
