using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// The scene's directional light: it shines along its object's forward (+z) axis. Surfaces get diffuse light from
/// the first enabled light plus the module's ambient colour; further lights are ignored.
/// </summary>
public sealed class Light : Component, IRegistered
{
    public Color color = Color.White;

    public float intensity = 1f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnabled() => RenderModule.Of(App).Lights.Add(this);

    protected internal override void OnDisabled() => RenderModule.Of(App).Lights.Remove(this);
}
