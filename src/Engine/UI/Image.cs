using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A sprite or flat art in its rect, tinted by its colour. Without a sprite it draws its <see cref="Shape"/> in
/// the colour. A filled image shows only the <see cref="FillAmount"/> part of its width, from its fill origin.
/// </summary>
public sealed class Image : Graphic
{
    [Serialized] private Sprite? sprite;
    [Serialized] private ImageType type;
    [Serialized] private FillOrigin fillOrigin;
    [Serialized] private float fillAmount = 1f;
    [Serialized] private ImageShape shape;
    [Serialized] private float cornerRadius = 16f;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    public FillOrigin FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value;
    }

    /// <summary>The shown fraction of a filled image, clamped to 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>What is drawn without a sprite.</summary>
    public ImageShape Shape
    {
        get => shape;
        set => shape = value;
    }

    /// <summary>Corner radius of a rounded rectangle in logical units, at most half the shorter side.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    protected internal override void Emit(in UiDrawContext context)
    {
        var rect = ScreenRect;
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = DrawColor(context.GroupAlpha);
        if (!(color.A > 0f)) return;
        // A binder may have written the field directly, so clamp here too.
        var fill = type == ImageType.Filled ? Math.Clamp(fillAmount, 0f, 1f) : 1f;
        if (!(fill > 0f)) return;
        var list = context.DrawList;

        if (sprite is not null)
        {
            if (fillOrigin == FillOrigin.Left || fill >= 1f)
            {
                list.AddSprite(rect, sprite.Texture, color, sprite.Uv, fill);
                return;
            }
            var uv = sprite.Uv;
            var cutUv = new RectF(uv.X + uv.Width * (1f - fill), uv.Y, uv.Width * fill, uv.Height);
            list.AddSprite(Cut(rect, fill, fillOrigin), sprite.Texture, color, cutUv);
            return;
        }

        if (shape == ImageShape.Rectangle)
        {
            list.AddRect(Cut(rect, fill, fillOrigin), color);
            return;
        }
        // A cut shape keeps its full outline and is clipped, so a rounded bar keeps its round end at the origin.
        var clipped = fill < 1f;
        if (clipped) list.PushClip(Cut(rect, fill, fillOrigin));
        if (shape == ImageShape.Circle) list.AddEllipse(rect, color);
        else list.AddRoundedRect(rect, MathF.Min(cornerRadius, 0.5f * MathF.Min(rect.Width, rect.Height)), color);
        if (clipped) list.PopClip();
    }

    private static RectF Cut(RectF rect, float fill, FillOrigin origin)
    {
        var w = rect.Width * fill;
        return origin == FillOrigin.Left ? rect with { Width = w } : new RectF(rect.XMax - w, rect.Y, w, rect.Height);
    }
}
