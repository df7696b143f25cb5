using Engine.Diagnostics;

namespace Qorvanel.Managers.Events;

/// <summary>
/// Whether a level is in play and how it has ended, kept by the raisers of <see cref="EventRunner"/> so that every
/// path that ends a level (the cart, the ball check, the countdown, the W key) obeys one rule:
/// <list type="bullet">
/// <item>a level is in play from <see cref="EventTypes.LevelStart"/> until <see cref="EventTypes.LoadSceneStart"/>;
/// an end raised while none is (on a start page, during the wipe, from a delay that outlived its level) is dropped,
/// since it would count for a level that is not being played;</item>
/// <item>the first end of a level is its result: a fail after a win, or a win after a fail, is dropped, so a
/// countdown that runs out after the cart filled reports no failure and a failed level is not counted as won.
/// Further wins after a win still go through (each one counts, as the W key promises).</item>
/// </list>
/// What a level pays out on its way (a currency pickup in flight) is tied to it the same way: <see cref="Leaves"/>
/// tells whether the level a payout began in has been left since.
/// </summary>
public sealed class LevelEndGate
{
    private enum Phase
    {
        NotInPlay,
        Playing,
        Won,
        Failed,
    }

    private Phase phase;

    /// <summary>True when the level in play has been won (and not yet left): the saved level has already moved on.</summary>
    public bool Won => phase == Phase.Won;

    /// <summary>
    /// How many times a level has been left. A payout that began while this read one value and lands when it reads
    /// another belongs to a level that is no longer in play.
    /// </summary>
    public int Leaves { get; private set; }

    /// <summary>
    /// How many times the transition has begun to close toward a level end. A level load during which this changes was
    /// overtaken by the player, who left that level (started or not) before its load had finished; a request the
    /// transition ignores, being closed already, ends no level and does not count.
    /// </summary>
    public int Closes { get; private set; }

    /// <summary>The transition has begun a close whose completion ends the level.</summary>
    public void Closing() => Closes++;

    /// <summary>A level has started: it is in play and has no result yet.</summary>
    public void Started() => phase = Phase.Playing;

    /// <summary>The level is being left: no end counts until the next start.</summary>
    public void Left()
    {
        phase = Phase.NotInPlay;
        Leaves++;
    }

    /// <summary>True, recording the win, when a win counts now; false (logged) when it is dropped.</summary>
    public bool TryWin()
    {
        switch (phase)
        {
            case Phase.Playing:
            case Phase.Won:
                phase = Phase.Won;
                return true;
            case Phase.Failed:
                Log.Line("LevelSuccess: the level has already failed; this win is dropped.");
                return false;
            default:
                Log.Line("LevelSuccess: no level is in play (not started yet, or already left); this win is dropped.");
                return false;
        }
    }

    /// <summary>True, recording the fail, when a fail counts now; false (logged) when it is dropped.</summary>
    public bool TryFail()
    {
        switch (phase)
        {
            case Phase.Playing:
                phase = Phase.Failed;
                return true;
            case Phase.Won:
                Log.Line("LevelFail: the level has already been won; this fail is dropped.");
                return false;
            case Phase.Failed:
                Log.Line("LevelFail: the level has already failed; this fail is dropped.");
                return false;
            default:
                Log.Line("LevelFail: no level is in play (not started yet, or already left); this fail is dropped.");
                return false;
        }
    }
}
