using System.Numerics;
using Engine.Objects;
using Engine.Time.Reactive;
using R3;

/// <summary>
/// Moves its object's local position back and forth between <see cref="startPos"/> and <see cref="endPos"/>
/// through <see cref="ease"/>: one trip takes 1 ÷ <see cref="speed"/> seconds of game time, there and back again.
/// Runs from its first frame until it is first disabled, and then stays still for good.
/// </summary>
public class SineMoveAnimation : Component
{
    public float speed = 1f;
    public Vector3 startPos;
    public Vector3 endPos;

    /// <summary>Maps the trip position 0..1 to the blend; clamped to 0..1.</summary>
    public FloatCurve ease = FloatCurve.Linear(0f, 0f, 1f, 1f);

    private IDisposable? updater;
    private readonly Action<Unit> step;

    public SineMoveAnimation() => step = _ => Step();

    protected override void OnStart()
    {
        updater = Observable.EveryUpdate(Reactive.FrameProvider(App)).Subscribe(step).AddToDisable(this);
    }

    /// <summary>The blend of the positions at <paramref name="elapsed"/> seconds of game time (a triangle wave through the ease).</summary>
    internal float BlendAt(double elapsed)
    {
        var u = elapsed * speed;
        var w = Math.Clamp((float)(u - 2.0 * Math.Floor(u / 2.0)), 0f, 2f);
        var p = 1f - MathF.Abs(w - 1f);
        return Math.Clamp(ease.Evaluate(p), 0f, 1f);
    }

    private void Step()
    {
        var e = BlendAt(App.Time.Time);
        Transform.LocalPosition = startPos + (endPos - startPos) * e;
    }
}
