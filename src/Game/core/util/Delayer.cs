using System.Runtime.ExceptionServices;
using Engine;
using Engine.Time;
using Qorvanel.Managers;

namespace Qorvanel.Utility;

/// <summary>
/// Runs an action once after a number of seconds of game time. The wait checks its end time once inside
/// <see cref="Delay"/> and then once per frame, as work posted to the main thread; it stands still at time scale 0.
/// A delay belongs to no object, scene or level: it fires after the level that started it is gone, unless cancelled.
/// Main thread only.
/// </summary>
public class Delayer
{
    /// <summary>
    /// Starts a delay and returns its id, drawn at random from 0 to <see cref="int.MaxValue"/> (excluded) and never one
    /// that is listed as cancelled. A duration of 0 or less (or NaN) runs <paramref name="action"/> before this returns.
    /// An action that throws never reaches the caller: the exception is logged as unhandled at the main loop's next pass.
    /// </summary>
    public static int Delay(float duration, Action? action)
    {
        var cancelled = cancelledDelays;
        var random = GameServices.Random;
        int delayId;
        do delayId = random.Range(0, int.MaxValue);
        while (cancelled.Contains(delayId));
        DelayAsync(duration, action, delayId);
        return delayId;
    }

    /// <summary>
    /// Marks the id as cancelled: the pending wait with that id skips its action when it ends (it is not stopped early).
    /// An id that belongs to no pending wait stays listed for good, and <see cref="Delay"/> never hands it out again.
    /// </summary>
    public static void CancelDelay(int delayId)
    {
        var cancelled = cancelledDelays;
        if (!cancelled.Contains(delayId)) cancelled.Add(delayId);
    }

    /// <summary>The ids listed as cancelled, for tests.</summary>
    internal static IReadOnlyList<int> CancelledDelays => cancelledDelays;

    // One list per app, so games run side by side in tests do not share cancellations.
    private static List<int> cancelledDelays => App.Current.GetOrAddService(static _ => new CancelledIds()).Ids;

    private static void DelayAsync(float duration, Action? action, int delayId) => StartDelay(duration, action, delayId);

    private static void StartDelay(float duration, Action? action, int delayId)
    {
        var app = App.Current;
        var wait = new PendingDelay(app, cancelledDelays, action, delayId, (float)app.Time.Time + duration);
        wait.Check();
    }

    private sealed class CancelledIds
    {
        public readonly List<int> Ids = [];
    }

    private sealed class PendingDelay
    {
        private readonly MainThreadQueue queue;
        private readonly Clock clock;
        private readonly List<int> cancelled;
        private readonly Action? action;
        private readonly int delayId;
        private readonly float end;
        private readonly Action check;

        public PendingDelay(App app, List<int> cancelled, Action? action, int delayId, float end)
        {
            queue = app.MainThread;
            clock = app.Time;
            this.cancelled = cancelled;
            this.action = action;
            this.delayId = delayId;
            this.end = end;
            check = Check;
        }

        public void Check()
        {
            try
            {
                // Compared in single precision, like the game clock the delay was set against; NaN ends at once.
                if ((float)clock.Time < end)
                {
                    queue.Post(check);
                    return;
                }
                if (cancelled.Remove(delayId)) return;
                action?.Invoke();
            }
            catch (Exception e)
            {
                var failure = ExceptionDispatchInfo.Capture(e);
                queue.Post(failure.Throw);
            }
        }
    }
}
