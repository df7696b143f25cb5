using Engine.Objects;
using Qorvanel.Managers.Events;

/// <summary>
/// The ball bookkeeping of a level: the tracked balls, and the ball check. While the check is armed (from
/// <see cref="EventTypes.LevelStart"/> until <see cref="EventTypes.LoadSceneStart"/>, a full cart or the fail it
/// raised), losing the last tracked ball raises <see cref="EventTypes.LevelFail"/>, inside the call that removed it.
/// </summary>
public class IngameManager : Singleton<IngameManager>
{
    /// <summary>
    /// The tracked balls, in the order they were added, each at most once. A linked list of nodes the balls carry:
    /// a run of thousands of balls adds and removes a hundred a frame, which a list had to search and shift each time.
    /// </summary>
    public readonly LinkedList<BallController> BallControllers = new();

    /// <summary>The ball check: while set, an empty list fails the level.</summary>
    public bool check;

    /// <summary>
    /// The most balls a level tracks at once: adding lenses make no more beyond it. Lenses in a row multiply their
    /// counts (three x100 lenses make a million balls of three), and a frame's cost grows with every ball.
    /// </summary>
    [Engine.Scenes.Serialized, System.ComponentModel.DataAnnotations.Range(1, 100_000)]
    internal int maxBallsInPlay = DefaultMaxBallsInPlay;

    /// <summary>
    /// The default of <see cref="maxBallsInPlay"/>: the ball run whose frame time has a target (4 ms at the 99th
    /// percentile), eight times the most balls a shipped level makes.
    /// </summary>
    public const int DefaultMaxBallsInPlay = 1_000;

    /// <summary>Whether another ball may be made: fewer than <see cref="maxBallsInPlay"/> are tracked.</summary>
    public bool HasRoomForBall => BallControllers.Count < maxBallsInPlay;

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
        var node = tempball.TrackNode;
        if (node.List == BallControllers) return;
        // Still listed by a bookkeeping that is going away: this one tracks it now.
        node.List?.Remove(node);
        BallControllers.AddLast(node);
    }

    /// <summary>
    /// Stops tracking <paramref name="tempball"/>; when that leaves the list empty while the check is armed, the
    /// check disarms and the level fails, so one level fails once.
    /// </summary>
    public void RemoveBall(BallController tempball)
    {
        if (tempball?.TrackNode is { } node && node.List == BallControllers) BallControllers.Remove(node);
        if (BallControllers.Count > 0 || !check) return;
        check = false;
        EventRunner.LevelFail();
    }

    /// <summary>Makes the most recently added ball still tracked explode; nothing when none is.</summary>
    public void RemoveDirect()
    {
        if (BallControllers.Count == 0) return;
        BallControllers.Last!.Value.Explode();
    }
}
