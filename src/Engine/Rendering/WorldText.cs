using Engine.Mathematics;
using Engine.Objects;
using Engine.Tweening;

namespace Engine.Rendering;

/// <summary>
/// A text label at its object's position in the world, drawn over the 3D of each camera that sees its layer,
/// facing the screen, <see cref="fontSize"/> world units tall (so it shrinks with distance). Uses the module's
/// default font when <see cref="font"/> is not set.
/// </summary>
public sealed class WorldText : Component, IRegistered, IFadeable
{
    public string text = "";
    public Font? font;

    /// <summary>Em height in world units.</summary>
    public float fontSize = 0.5f;

    public Color color = Color.White;
    public FontStyle fontStyle;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    protected internal override void OnEnabled() => RenderModule.Of(App).WorldTexts.Add(this);

    protected internal override void OnDisabled() => RenderModule.Of(App).WorldTexts.Remove(this);
}
