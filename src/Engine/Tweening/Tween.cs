using System.Numerics;
using Engine.Mathematics;

namespace Engine.Tweening;

/// <summary>
/// Shortcuts to the tween engine of <see cref="App.Current"/>, for game code outside components. The shortcut
/// extensions on transforms use their object's own app instead.
/// </summary>
public static class Tween
{
    public static TweenEngine Engine => TweenEngine.Of(App.Current);

    /// <summary>Tweens a float read by <paramref name="getter"/> when the tween starts, written by <paramref name="setter"/> each step.</summary>
    public static TweenHandle To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Engine.To(getter, setter, end, duration);

    public static TweenHandle To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Engine.To(getter, setter, end, duration);

    public static TweenHandle To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Engine.To(getter, setter, end, duration);

    public static TweenHandle To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Engine.To(getter, setter, end, duration);

    public static SequenceHandle Sequence() => Engine.Sequence();

    /// <summary>Kills every tween made on or linked to <paramref name="target"/>; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => Engine.KillTweensOf(target, complete);
}
