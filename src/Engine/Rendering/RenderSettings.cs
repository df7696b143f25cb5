using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Window-wide look set from a scene: while enabled, its values are the render module's. The last one enabled wins;
/// when it is disabled the module keeps what it last had.
/// </summary>
public sealed class RenderSettings : Component
{
    /// <summary>Colour of the letterbox bars a window of another shape than the logical screen shows.</summary>
    public Color barColor = Color.Black;

    public AntiAliasing antiAliasing = AntiAliasing.Fxaa;

    protected internal override void OnEnabled() => Apply();

    /// <summary>Pushes the fields to the module again (after a change made from code).</summary>
    public void Apply()
    {
        var module = RenderModule.Of(App);
        module.BarColor = barColor;
        module.AntiAliasing = antiAliasing;
    }
}
