using Engine.Objects;
using Qorvanel.Managers.Events;

/// <summary>
/// The ball bookkeeping of a level: the tracked balls, and the ball check. While the check is armed (from
/// <see cref="EventTypes.LevelStart"/> until <see cref="EventTypes.LoadSceneStart"/>, a full cart or the fail it
/// raised), losing the last tracked ball raises <see cref="EventTypes.LevelFail"/>, inside the call that removed it.
/// </summary>
public class IngameManager : Singleton<IngameManager>
{
    /// <summary>The tracked balls, in the order they were added, each at most once.</summary>
    public List<BallController> BallControllers = [];

    /// <summary>The ball check: while set, an empty list fails the level.</summary>
    public bool check;

    private readonly Action<BaseArgs?> stopCheck;
    private readonly Action<BaseArgs?> startCheck;

    public IngameManager()
    {
        stopCheck = StopCheck;
        startCheck = StartCheck;
    }

    protected override void OnStart()
    {
        var bus = LevelBus.Bus;
        bus.Register(EventTypes.LoadSceneStart, stopCheck, true);
        bus.Register(EventTypes.LevelStart, startCheck, true);
    }

    public void StopCheck(BaseArgs? args) => check = false;

    public void StartCheck(BaseArgs? args) => check = true;

    public void AddBall(BallController tempball)
    {
        ArgumentNullException.ThrowIfNull(tempball);
        if (IndexOf(tempball) < 0) BallControllers.Add(tempball);
    }

    /// <summary>
    /// Where the ball is in the list, by reference: the list's own search calls each ball's Equals, several times the
    /// cost per entry, and a run of thousands of balls searches it for every ball that comes and goes.
    /// </summary>
    private int IndexOf(BallController ball)
    {
        var list = BallControllers;
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], ball)) return i;
        return -1;
    }

    /// <summary>
    /// Stops tracking <paramref name="tempball"/>; when that leaves the list empty while the check is armed, the
    /// check disarms and the level fails, so one level fails once.
    /// </summary>
    public void RemoveBall(BallController tempball)
    {
        var at = tempball is null ? -1 : IndexOf(tempball);
        if (at >= 0) BallControllers.RemoveAt(at);
        if (BallControllers.Count > 0 || !check) return;
        check = false;
        EventRunner.LevelFail();
    }

    /// <summary>Makes the most recently added ball still tracked explode; nothing when none is.</summary>
    public void RemoveDirect()
    {
        if (BallControllers.Count == 0) return;
        BallControllers[^1].Explode();
    }
}
