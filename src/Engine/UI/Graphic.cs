using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in its rect: the base of images, texts and the circle wipe. A graphic that is a raycast
/// target catches the pointer inside its rect (unless a canvas group above lets raycasts through); the events then
/// go to the first handler on its object or its ancestors.
/// </summary>
public abstract class Graphic : Component, IFadeable
{
    [Serialized] private Color color = Color.White;
    [Serialized] private bool raycastTarget = true;

    /// <summary>The flat colour, or the tint of a sprite or text; its alpha is multiplied by the canvas groups' when drawn.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The colour's alpha, what fades drive.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    /// <summary>Whether this graphic catches the pointer; off for decoration the pointer should pass through.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The graphic's rect transform; null when it was put on an object that is not a UI object (it then draws nothing).</summary>
    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>Where the graphic lies on the logical screen; empty without a rect transform.</summary>
    public RectF ScreenRect => RectTransform is { } rt ? UiGeometry.ScreenRect(rt) : default;

    /// <summary>
    /// Whether the pointer at <paramref name="screenPoint"/> (logical units) hits this graphic: its rect by default. A
    /// graphic that covers the whole screen also takes the letterbox bars of a window of another shape, so a page
    /// that asks for a tap anywhere gets the taps beside the game screen too.
    /// </summary>
    protected internal virtual bool HitTest(Vector2 screenPoint)
    {
        if (RectTransform is null) return false;
        var rect = ScreenRect;
        if (rect.Contains(screenPoint)) return true;
        return Covers(rect, Screen.Bounds) && Screen.Of(App).WindowBounds.Contains(screenPoint);
    }

    private static bool Covers(RectF rect, RectF area) =>
        rect.X <= area.X && rect.Y <= area.Y && rect.XMax >= area.XMax && rect.YMax >= area.YMax;

    /// <summary>
    /// Adds this graphic's overlay items, in logical screen units, during the UI draw. Called once per frame for each
    /// enabled graphic whose groups' alpha is above 0; must not allocate.
    /// </summary>
    protected internal abstract void Emit(in UiDrawContext context);

    /// <summary>The colour as drawn: its alpha multiplied by the groups'.</summary>
    protected Color DrawColor(float groupAlpha) => color with { A = color.A * groupAlpha };
}
