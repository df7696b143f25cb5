using Engine.Mathematics;
using Engine.Objects;
using Engine.Time.Reactive;
using R3;
using System.Numerics;

/// <summary>
/// Turns its object's local rotation from <see cref="from"/> to <see cref="to"/> (Euler degrees) through
/// <see cref="ease"/>, <see cref="speed"/> cycles per second of game time, each cycle restarting at
/// <see cref="from"/> (a sawtooth). Runs while enabled, on the per-frame stream, and resumes after every re-enable.
/// All instances with the same settings turn in step: the phase comes from the game clock.
/// </summary>
public class RotateAnimation : Component
{
    public float speed = 1f;

    /// <summary>Seconds added to the game clock before it is scaled by <see cref="speed"/>.</summary>
    public float offset;

    public Vector3 from;
    public Vector3 to;

    /// <summary>Maps the cycle position 0..1 to the blend; clamped to 0..1.</summary>
    public FloatCurve ease = FloatCurve.Linear(0f, 0f, 1f, 1f);

    private IDisposable? updater;
    private readonly Action<Unit> step;

    public RotateAnimation() => step = _ => Step();

    protected override void OnEnabled()
    {
        updater = Observable.EveryUpdate(Reactive.FrameProvider(App)).Subscribe(step).AddToDisable(this);
    }

    /// <summary>The blend of the angles at <paramref name="elapsed"/> seconds of game time.</summary>
    internal float BlendAt(double elapsed)
    {
        var u = (elapsed + offset) * speed;
        var t = Math.Clamp((float)(u - Math.Floor(u)), 0f, 1f);
        return Math.Clamp(ease.Evaluate(t), 0f, 1f);
    }

    private void Step()
    {
        var e = BlendAt(App.Time.Time);
        Transform.LocalRotation = Rotations.Euler(from + (to - from) * e);
    }
}
