using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// The scene's directional light: it shines along its object's forward (+z) axis. Surfaces get diffuse light from
/// the enabled light that was enabled first, plus the module's ambient colour; further lights are ignored.
/// </summary>
public sealed class Light : Component, IRegistered
{
    public Color color = Color.White;

    public float intensity = 1f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    internal long EnabledStamp { get; private set; }

    protected internal override void OnEnabled()
    {
        var module = RenderModule.Of(App);
        EnabledStamp = module.NextActivationStamp();
        module.Lights.Add(this);
    }

    protected internal override void OnDisabled() => RenderModule.Of(App).Lights.Remove(this);
}
