/*
 * Checks the static EventRunner methods against a hub that has really started. The constructor
 * creates a test game, adds the hub, fills its missing managers with idle ones and only then calls
 * Initialize, which creates the bus. Tests subscribe through Bus, call EventRunner, which finds
 * the hub by itself, and inspect what arrived. xUnit builds a new instance per test, so bus,
 * preferences and log start fresh each time.
 */
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

namespace Game.Tests.Core.Events;

public sealed class EventRunnerTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly MainManager hub;

    public EventRunnerTests()
    {
        hub = TestGame.Add<MainManager>(game.App, "Hub");
        IdleManagers.Complete(game.App, hub);
        hub.Initialize();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Null until Initialize has run; the constructor guarantees that before a test body starts.
    /// </summary>
    private EventManager Bus => hub.EventManager!;

    /// <summary>
    /// The rule is balance &gt;= amount with no special cases: a balance of -1 does not cover 0,
    /// while a balance of 0 covers -3.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(4, 5, false)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -3, true)]
    public void SpendCurrency_Balance_RaisesOnlyWhenCoveredAndReturnsTheTest(int balance, int amount, bool expected)
    {
        var currency = new Currency { currencyAmount = balance };
        // Replaces the idle manager after start-up. The tested currency sits at index 1 behind an
        // empty one, so using the wrong index would read a zero balance.
        hub.currencyManager = new CurrencyManager { currencies = [new Currency(), currency] };
        var raised = new List<CurrencyArgs>();
        // Like the currency handler, take the amount off: the result is still the test made before the raise.
        Bus.Register(EventTypes.CurrencySpent, a =>
        {
            var spent = (CurrencyArgs)a!;
            raised.Add(spent);
            // With 5 and 5 the balance is 0 once the handler returns; testing it again after the
            // raise would wrongly give false.
            currency.currencyAmount -= spent.changeAmount;
        }, false);

        var result = EventRunner.SpendCurrency(1, amount, true);

        Assert.Equal(expected, result);
        if (expected)
        {
            var args = Assert.Single(raised);
            Assert.Equal((1, amount, true), (args.currencyId, args.changeAmount, args.addIncrementally));
        }
        else
        {
            Assert.Empty(raised);
            Assert.Equal(balance, currency.currencyAmount);
        }
    }

    [Fact]
    public void SpendCurrency_IdOutsideTheTable_FailsBeforeRaising()
    {
        // A table of one entry makes id 1 the first invalid index. The balance of 100 would cover
        // the amount, so only the index can cause the failure.
        hub.currencyManager = new CurrencyManager { currencies = [new Currency { currencyAmount = 100 }] };
        var raised = 0;
        Bus.Register(EventTypes.CurrencySpent, _ => raised++, false);

        Assert.Throws<IndexOutOfRangeException>(() => EventRunner.SpendCurrency(1, 1, false));
        Assert.Equal(0, raised);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(7, 7)]
    public void LevelStart_SavedLevel_CarriesItReadAtTheRaise(int? saved, int expected)
    {
        // For the null case the preference stays unset and the event must carry 0.
        if (saved is { } level) game.Prefs.SetInt("Level", level);
        var values = new List<int>();
        Bus.Register(EventTypes.LevelStart, a => values.Add(((IntArgs)a!).value), false);

        EventRunner.LevelStart();
        // Changing the preference between two raises shows that the value is read anew each time:
        // 7 first, then 8.
        game.Prefs.SetInt("Level", expected + 1);
        EventRunner.LevelStart();

        Assert.Equal([expected, expected + 1], values);
    }

    [Fact]
    public void Raisers_EachEvent_RaiseTheirIdentifierWithTheirRecord()
    {
        var seen = new List<(EventTypes, BaseArgs?)>();
        // Each pass has its own type variable, so every lambda reports the identifier it was
        // registered for.
        foreach (var type in Enum.GetValues<EventTypes>())
            Bus.Register(type, a => seen.Add((type, a)), false);
        var drag = new Vector3Args(1, 2, 3);

        EventRunner.LoadSceneStart(true);
        EventRunner.LoadSceneStart(false);
        EventRunner.ChangeVibMode(true);
        EventRunner.EarnCurrency(9, 150, false);
        EventRunner.HoldStart(drag);
        EventRunner.HoldFinish(drag);
        // Goes to the stationary channel, so the ordinary OnStationary handler stays silent and
        // the expected list has no entry for it.
        EventRunner.Stationary(drag);
        // A level ends once it is in play, and once only (the start's own record is checked on its own).
        EventRunner.LevelStart();
        EventRunner.LevelFail();
        EventRunner.LevelStart();
        EventRunner.LevelSuccess();
        EventRunner.LoadSceneFinish();
        EventRunner.PlayerHpUpgrade();
        EventRunner.PlayerDamageUpgrade();
        EventRunner.StartButton();
        EventRunner.ChangeCamera();
        EventRunner.CloseCollision();

        Assert.Equal(
            [EventTypes.LoadSceneStart, EventTypes.LoadSceneStart, EventTypes.VibrationChange, EventTypes.CurrencyEarned,
             EventTypes.OnHoldStart, EventTypes.OnHoldFinish, EventTypes.LevelStart, EventTypes.LevelFail,
             EventTypes.LevelStart, EventTypes.LevelSuccess,
             EventTypes.LoadSceneFinish, EventTypes.PlayerHpUpgrade, EventTypes.PlayerDamageUpgrade, EventTypes.StartButton,
             EventTypes.ChangeCamera, EventTypes.CloseCollision],
            seen.Select(s => s.Item1));
        Assert.True(((BoolArgs)seen[0].Item2!).value);
        Assert.False(((BoolArgs)seen[1].Item2!).value);
        Assert.True(((BoolArgs)seen[2].Item2!).value);
        var earned = (CurrencyArgs)seen[3].Item2!;
        Assert.Equal((9, 150, false), (earned.currencyId, earned.changeAmount, earned.addIncrementally));
        Assert.Same(drag, seen[4].Item2);
        Assert.Same(drag, seen[5].Item2);
        // The first six records were checked one by one above; the rest carry no data, except
        // LevelStart with its level number.
        Assert.All(seen.Skip(6).Where(s => s.Item1 != EventTypes.LevelStart), s => Assert.Null(s.Item2));
    }

    // s: start, l: leave (LoadSceneStart), w: win, f: fail -> the ends raised, in order.
    [Theory]
    [InlineData("wf", "")]
    [InlineData("swf", "w")]
    [InlineData("sfw", "f")]
    [InlineData("sww", "ww")]
    [InlineData("sff", "f")]
    [InlineData("slwf", "")]
    [InlineData("swlf", "w")]
    [InlineData("sflsf", "ff")]
    [InlineData("swsf", "wf")]
    public void LevelEnds_StartsLeavesAndEarlierEnds_RaiseOnlyTheEndsOfALevelInPlayThatHasNoOtherResult(string script, string raised)
    {
        // A repeated win is raised again ("sww" gives "ww") but a repeated fail is dropped ("sff"
        // gives "f"). In "sflsf" the second start puts a level back in play, so its fail counts.
        var seen = new List<char>();
        Bus.Register(EventTypes.LevelSuccess, _ => seen.Add('w'), false);
        Bus.Register(EventTypes.LevelFail, _ => seen.Add('f'), false);

        foreach (var step in script)
        {
            switch (step)
            {
                case 's': EventRunner.LevelStart(); break;
                case 'l': EventRunner.LoadSceneStart(false); break;
                case 'w': EventRunner.LevelSuccess(); break;
                case 'f': EventRunner.LevelFail(); break;
            }
        }

        Assert.Equal(raised, new string([.. seen]));
        // Script length less starts, leaves and raised ends gives the dropped ends, each of which
        // must log one line: "slwf" gives 4 - 2 - 0 = 2.
        Assert.Equal(script.Length - script.Count(c => c is 's' or 'l') - raised.Length,
            game.Log.Lines.Count(l => l.Contains("is dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Stationary_ChannelSubscriber_GetsTheCallersRecord()
    {
        var drag = new Vector3Args(1, 2, 3);
        BaseArgs? got = null;
        Bus.RegisterOnStationary(a => got = a, true);

        EventRunner.Stationary(drag);

        Assert.Same(drag, got);
    }

    [Fact]
    public void LevelSuccess_BeforeTheHubStarts_FailsWithAClearMessage()
    {
        // Creating a second game makes it the current one, so EventRunner finds its hub, which was
        // never started, instead of the one from the constructor.
        using var other = new TestGame();
        TestGame.Add<MainManager>(other.App, "Hub");

        var error = Assert.Throws<InvalidOperationException>(EventRunner.LevelSuccess);
        Assert.Contains("MainManager.Initialize", error.Message, StringComparison.Ordinal);
    }
}
