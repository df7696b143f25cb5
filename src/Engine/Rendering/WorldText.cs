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
    private string label = "";
    private char[] chars = [];

    // Characters of the buffer shown instead of the label string; -1 while the string is what is shown.
    private int charCount = -1;

    public Font? font;

    /// <summary>Em height in world units.</summary>
    public float fontSize = 0.5f;

    public Color color = Color.White;
    public FontStyle fontStyle;
    public TextAlignment alignment = TextAlignment.MiddleCenter;

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>The label; null reads as empty. After <see cref="SetText"/> the first read makes its string.</summary>
    public string text
    {
        get
        {
            if (charCount >= 0)
            {
                label = new string(chars, 0, charCount);
                charCount = -1;
            }
            return label;
        }
        set
        {
            label = value ?? "";
            charCount = -1;
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> without making a string: it is copied into the label's own buffer, which
    /// grows only when a longer text comes. For labels that change with play, like counters.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
    }

    /// <summary>What is drawn: the buffer written by <see cref="SetText"/>, or the label string.</summary>
    internal ReadOnlyMemory<char> Shown => charCount >= 0 ? chars.AsMemory(0, charCount) : label.AsMemory();

    /// <summary>The label string when that is what is shown, so the draw list carries it as it is.</summary>
    internal string? ShownString => charCount >= 0 ? null : label;

    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    protected internal override void OnEnabled() => RenderModule.Of(App).WorldTexts.Add(this);

    protected internal override void OnDisabled() => RenderModule.Of(App).WorldTexts.Remove(this);
}
