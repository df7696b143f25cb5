using Engine.Mathematics;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>
/// Draws a coloured rim around every mesh renderer on its object and the object's active children while the
/// component is enabled (toggle <see cref="Component.Enabled"/> to show or hide it).
/// </summary>
public sealed class Outline : Component, IRegistered
{
    public Color outlineColor = Color.White;

    /// <summary>Rim width in logical screen units.</summary>
    public float outlineWidth = 6f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected internal override void OnEnabled() => RenderModule.Of(App).Outlines.Add(this);

    protected internal override void OnDisabled() => RenderModule.Of(App).Outlines.Remove(this);
}
