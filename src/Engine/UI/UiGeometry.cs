using System.Numerics;
using Engine.Mathematics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>Screen-space geometry of rect transforms (rotation is not supported on UI and is ignored).</summary>
public static class UiGeometry
{
    /// <summary>The rect in logical screen units, with the object's and its parents' scale applied about their pivots.</summary>
    public static RectF ScreenRect(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var local = rect.Rect;
        var m = rect.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(local.X, local.Y, 0f), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m);
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>A screen point in the rect's own space, where the origin is its pivot.</summary>
    public static Vector2 ScreenToLocal(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var p = rect.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(p.X, p.Y);
    }
}
