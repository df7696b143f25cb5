using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;

/// <summary>
/// Keeps its sprite in the tint of another sprite, shaded by <see cref="brightness"/> and with its own
/// <see cref="alpha"/>: a lens's glow and rails follow whatever colour the lens gives its glass.
/// </summary>
public class TintFrom : Component
{
    /// <summary>The sprite whose colour is followed.</summary>
    public SpriteRenderer? source;

    /// <summary>Multiplies the source's red, green and blue (below 1 darkens).</summary>
    public float brightness = 1f;

    /// <summary>The alpha of this sprite, whatever the source's.</summary>
    public float alpha = 1f;

    private SpriteRenderer? own;
    private Color followed;
    private bool painted;

    protected override void OnStart() =>
        own = GetComponent<SpriteRenderer>()
            ?? throw new InvalidOperationException($"TintFrom on '{Name}' needs a SpriteRenderer on its own object: that sprite is tinted.");

    protected override void OnLateUpdate()
    {
        if (source is null || own is null) return;
        var c = source.color;
        if (painted && c == followed) return;
        followed = c;
        painted = true;
        own.color = new Color(Math.Clamp(c.R * brightness, 0f, 1f), Math.Clamp(c.G * brightness, 0f, 1f), Math.Clamp(c.B * brightness, 0f, 1f), alpha);
    }
}
