using Engine;
using Engine.Tweening;

/// <summary>
/// Sets the game's time scale at once, or tweens it in real time, so that a tween down to 0 (the pause) still
/// runs to its end. The running time-scale tween is killed where it stands before every change.
/// </summary>
public static class TimeManager
{
    /// <summary>The time-scale tween started last (stale once it has finished or was killed); one per app.</summary>
    public static TweenHandle timeTween => State.Tween;

    public static void SetTime(float timeScale)
    {
        var state = State;
        state.Tween.Kill(complete: false);
        App.Current.Time.TimeScale = timeScale;
    }

    /// <summary>
    /// Tweens the time scale from where it stands to <paramref name="timeScale"/> over <paramref name="duration"/>
    /// seconds of real time with <paramref name="ease"/>. The tween is bound to no object and survives scene changes.
    /// </summary>
    public static void SetTime(float timeScale, float duration, Ease ease)
    {
        var state = State;
        state.Tween.Kill(complete: false);
        var app = App.Current;
        var clock = app.Time;
        state.Tween = TweenEngine.Of(app)
            .To(() => clock.TimeScale, value => clock.TimeScale = value, timeScale, duration)
            .SetEase(ease)
            .SetUnscaledTime();
    }

    private static TimeTweenState State => App.Current.GetOrAddService(static _ => new TimeTweenState());

    private sealed class TimeTweenState
    {
        public TweenHandle Tween;
    }
}
