using System.Numerics;
using Engine.Objects;

namespace Engine.Tweening;

/// <summary>Tween shortcuts on UI rects, in logical screen units; linked to the rect like the transform shortcuts.</summary>
public static class RectTransformTweens
{
    public static TweenHandle TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        TransformTweens.Make(rect, TweenKind.Value, TweenProperty.AnchoredPosition, new Vector4(end, 0, 0), duration);

    public static TweenHandle TweenAnchoredPositionX(this RectTransform rect, float end, float duration) =>
        TransformTweens.Make(rect, TweenKind.Value, TweenProperty.AnchoredPosition, new Vector4(end, 0, 0, 0), duration, 0);

    public static TweenHandle TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        TransformTweens.Make(rect, TweenKind.Value, TweenProperty.AnchoredPosition, new Vector4(end, 0, 0, 0), duration, 1);

    public static TweenHandle TweenSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        TransformTweens.Make(rect, TweenKind.Value, TweenProperty.SizeDelta, new Vector4(end, 0, 0), duration);

    /// <summary>Tweens the width alone (x of the size delta); the height stays as it is at each step.</summary>
    public static TweenHandle TweenWidth(this RectTransform rect, float end, float duration) =>
        TransformTweens.Make(rect, TweenKind.Value, TweenProperty.SizeDelta, new Vector4(end, 0, 0, 0), duration, 0);

    public static TweenHandle TweenHeight(this RectTransform rect, float end, float duration) =>
        TransformTweens.Make(rect, TweenKind.Value, TweenProperty.SizeDelta, new Vector4(end, 0, 0, 0), duration, 1);
}
