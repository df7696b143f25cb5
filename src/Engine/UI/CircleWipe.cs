using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A transition cover: the whole screen in its colour except a circular hole whose diameter is the width of
/// <see cref="Hole"/> (this object's own rect when none is set), centred on that rect. Shrinking the width to 0
/// covers the screen; a width of the screen's diagonal uncovers it. As a raycast target it catches the pointer
/// everywhere on the screen outside the hole, and lets it through inside.
/// </summary>
public sealed class CircleWipe : Graphic
{
    [Serialized] private RectTransform? hole;

    public CircleWipe() => Color = Color.Black;

    /// <summary>The rect whose width is the hole's diameter and whose centre is the hole's centre.</summary>
    public RectTransform? Hole
    {
        get => hole;
        set => hole = value;
    }

    private RectTransform? Shape => hole is not null && !hole.IsDestroyed ? hole : RectTransform;

    /// <summary>The hole's centre in logical screen units.</summary>
    public Vector2 HoleCenter => Shape is { } s ? UiGeometry.ScreenRect(s).Center : new Vector2(Screen.LogicalWidth, Screen.LogicalHeight) * 0.5f;

    /// <summary>The hole's diameter in logical units: the shape's width on screen, never negative.</summary>
    public float HoleDiameter => Shape is { } s ? MathF.Max(0f, UiGeometry.ScreenRect(s).Width) : 0f;

    /// <summary>
    /// The cover reaches over the whole window, bars included, and its hole grows with the window's reach over the
    /// screen's, so a hole that clears the screen's corners clears the window's too: the pointer is caught exactly
    /// where the cover is drawn (see <see cref="WindowHoleScale"/>).
    /// </summary>
    protected internal override bool HitTest(Vector2 screenPoint)
    {
        var window = Screen.Of(App).WindowBounds;
        if (!window.Contains(screenPoint)) return false;
        var centre = HoleCenter;
        var radius = 0.5f * HoleDiameter * WindowHoleScale(Screen.Bounds, window, centre);
        return radius <= 0f || Vector2.DistanceSquared(screenPoint, centre) > radius * radius;
    }

    /// <summary>
    /// How much larger the hole is drawn in a window than on the screen: the window's farthest corner from the
    /// hole's centre over the screen's. 1 when the window is the screen. The rects and the centre may be in any
    /// one unit and orientation (logical units, or window pixels).
    /// </summary>
    public static float WindowHoleScale(RectF screen, RectF window, Vector2 centre)
    {
        var screenReach = FarthestCorner(screen, centre);
        return screenReach > 0f ? FarthestCorner(window, centre) / screenReach : 1f;
    }

    /// <summary>The distance from <paramref name="from"/> to the corner of <paramref name="r"/> farthest from it.</summary>
    internal static float FarthestCorner(RectF r, Vector2 from)
    {
        var far = Vector2.Distance(new Vector2(r.X, r.Y), from);
        far = MathF.Max(far, Vector2.Distance(new Vector2(r.XMax, r.Y), from));
        far = MathF.Max(far, Vector2.Distance(new Vector2(r.X, r.YMax), from));
        return MathF.Max(far, Vector2.Distance(new Vector2(r.XMax, r.YMax), from));
    }

    protected internal override void Emit(in UiDrawContext context)
    {
        var color = DrawColor(context.GroupAlpha);
        if (!(color.A > 0f)) return;
        context.DrawList.AddCoverWithHole(color, HoleCenter, HoleDiameter);
    }
}
