using Engine;
using Engine.Objects;
using Engine.Time.Reactive;
using R3;

namespace Qorvanel.Utility;

/// <summary>
/// One-line reactive timers in game time (they stand still at time scale 0). Each returns the subscription;
/// disposing it stops the timer. The forms with an object bind the subscription to it: it is disposed when the
/// object is destroyed, and at once when no object is given.
/// </summary>
public class ReactiveUtils
{
    /// <summary>Calls <paramref name="action"/> once, <paramref name="second"/> seconds of game time from now.</summary>
    public static IDisposable Delay(float second, Action action)
    {
        var record = new ActionRecord(action);
        return Observable.Timer(TimeSpan.FromSeconds(second), Reactive.GameTime(App.Current)).Subscribe(record.Tick);
    }

    /// <summary>Calls <paramref name="action"/> every <paramref name="second"/> seconds of game time, the first one period from now.</summary>
    public static IDisposable Interval(float second, Action action)
    {
        var record = new ActionRecord(action);
        return Observable.Interval(TimeSpan.FromSeconds(second), Reactive.GameTime(App.Current)).Subscribe(record.Tick);
    }

    public static IDisposable Delay(float second, Action action, GameObject? obj) => Delay(second, action).AddTo(obj);

    public static IDisposable Interval(float second, Action action, GameObject? obj) => Interval(second, action).AddTo(obj);

    private sealed class ActionRecord(Action action)
    {
        public void Tick(Unit _) => action();
    }
}
