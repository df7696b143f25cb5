using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as a flat picture: by UI images in logical units and by sprite renderers in world
/// units (<see cref="PixelsPerUnit"/> texels per unit).
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture) : this(texture, new RectF(0, 0, texture?.Width ?? 0, texture?.Height ?? 0)) { }

    /// <summary>A sprite of <paramref name="texture"/>'s texels in <paramref name="rect"/> (pixels, y up from the bottom row).</summary>
    public Sprite(Texture texture, RectF rect, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"The sprite rect {rect} must lie inside the {texture.Width} × {texture.Height} texture.");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        Texture = texture;
        Rect = rect;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public string Name { get; set; }

    public Texture Texture { get; }

    /// <summary>The texels used, in pixels from the texture's bottom-left.</summary>
    public RectF Rect { get; }

    /// <summary>The sprite's origin as a fraction of its rect (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The rect as texture coordinates, 0..1, v up.</summary>
    public RectF Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => $"{Name} (Sprite)";
}
