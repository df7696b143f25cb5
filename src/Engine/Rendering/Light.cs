using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// The scene's directional light: it shines along its object's forward (+z) axis. Surfaces get diffuse light from
/// the enabled light that was enabled first, plus the module's ambient colour; further lights are ignored. With
/// <see cref="shadows"/> on, what its renderers let cast (<see cref="MeshRenderer.castShadows"/>) shades the lit
/// surfaces behind it: a shadow takes <see cref="shadowStrength"/> of the direct light away, its rim blurred over
/// <see cref="shadowSoftness"/> world units.
/// </summary>
public sealed class Light : Component, IRegistered
{
    public Color color = Color.White;

    public float intensity = 1f;

    public bool shadows = true;

    /// <summary>0 no visible shadow, 1 a shadow keeps only the ambient light.</summary>
    public float shadowStrength = 0.35f;

    /// <summary>Width of the blurred rim of a shadow, in world units.</summary>
    public float shadowSoftness = 0.24f;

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
