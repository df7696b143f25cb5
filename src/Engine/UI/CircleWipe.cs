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

    protected internal override bool HitTest(Vector2 screenPoint)
    {
        if (!Screen.Bounds.Contains(screenPoint)) return false;
        var radius = 0.5f * HoleDiameter;
        return radius <= 0f || Vector2.DistanceSquared(screenPoint, HoleCenter) > radius * radius;
    }

    protected internal override void Emit(in UiDrawContext context)
    {
        var color = DrawColor(context.GroupAlpha);
        if (!(color.A > 0f)) return;
        context.DrawList.AddCoverWithHole(color, HoleCenter, HoleDiameter);
    }
}
