using Qorvanel.Utility;

namespace Qorvanel.Managers.Events;

/// <summary>
/// One-call raisers: each reaches the bus through the hub, builds a new argument record where the event has one,
/// and raises. They fail while the hub has no bus (before <see cref="MainManager.Initialize"/>), and a handler's
/// exception passes through them to the caller. The <see cref="Vector3Args"/> raisers pass the caller's record on.
/// </summary>
public class EventRunner
{
    /// <summary>Raises <see cref="EventTypes.LevelStart"/> with the saved "Level" (0 when absent or below 0), read now.</summary>
    /// <remarks>From here until <see cref="LoadSceneStart"/> the level is in play (<see cref="LevelEndGate"/>).</remarks>
    public static void LevelStart()
    {
        var bus = Bus;
        Gate.Started();
        bus.InvokeEvent(EventTypes.LevelStart, new IntArgs(LevelProgress.SavedLevel));
    }

    /// <summary>
    /// Raises <see cref="EventTypes.LevelFail"/> when the level in play has no result yet; otherwise (no level in
    /// play, or it has already been won or failed) nothing is raised and a line says why.
    /// </summary>
    public static void LevelFail()
    {
        var bus = Bus;
        if (Gate.TryFail()) bus.InvokeEvent(EventTypes.LevelFail, null);
    }

    /// <summary>
    /// Raises <see cref="EventTypes.LevelSuccess"/> when a level is in play and has not failed (a second win of one
    /// level counts again); otherwise nothing is raised and a line says why.
    /// </summary>
    public static void LevelSuccess()
    {
        var bus = Bus;
        if (Gate.TryWin()) bus.InvokeEvent(EventTypes.LevelSuccess, null);
    }

    public static void LevelFinish() => Bus.InvokeEvent(EventTypes.LevelFinish, null);

    public static void LevelRestart() => Bus.InvokeEvent(EventTypes.LevelRestart, null);

    /// <summary>True asks for the next level, false for a replay.</summary>
    /// <remarks>The level in play is left from here: no end of it counts any more.</remarks>
    public static void LoadSceneStart(bool levelFinish)
    {
        var bus = Bus;
        Gate.Left();
        bus.InvokeEvent(EventTypes.LoadSceneStart, new BoolArgs(levelFinish));
    }

    public static void LoadSceneFinish() => Bus.InvokeEvent(EventTypes.LoadSceneFinish, null);

    public static void ChangeVibMode(bool vibModeOn) => Bus.InvokeEvent(EventTypes.VibrationChange, new BoolArgs(vibModeOn));

    /// <summary>Raises <see cref="EventTypes.CurrencyEarned"/>; neither the id nor the amount is checked.</summary>
    public static void EarnCurrency(int currencyId, int amount, bool addIncrementally) =>
        Bus.InvokeEvent(EventTypes.CurrencyEarned, new CurrencyArgs(currencyId, amount, addIncrementally));

    /// <summary>
    /// Raises <see cref="EventTypes.CurrencySpent"/> only when the balance of <paramref name="currencyId"/> is at least
    /// <paramref name="amount"/>, and returns that test (made before the raise). An id outside the currency table fails
    /// before anything is raised.
    /// </summary>
    public static bool SpendCurrency(int currencyId, int amount, bool incremental)
    {
        var hub = MonoSingleton<MainManager>.Instance;
        var currencies = (hub.CurrencyManager
            ?? throw new InvalidOperationException("SpendCurrency needs the hub's CurrencyManager: set it on the MainManager in ManagerScene.")).currencies;
        var enough = currencies[currencyId].currencyAmount >= amount;
        if (enough) Bus.InvokeEvent(EventTypes.CurrencySpent, new CurrencyArgs(currencyId, amount, incremental));
        return enough;
    }

    /// <summary>Runs the bus's stationary channel with the caller's record.</summary>
    public static void Stationary(Vector3Args args) => Bus.RunOnStationary(args);

    public static void HoldStart(Vector3Args args) => Bus.InvokeEvent(EventTypes.OnHoldStart, args);

    public static void HoldFinish(Vector3Args args) => Bus.InvokeEvent(EventTypes.OnHoldFinish, args);

    public static void PlayerHpUpgrade() => Bus.InvokeEvent(EventTypes.PlayerHpUpgrade, null);

    public static void PlayerDamageUpgrade() => Bus.InvokeEvent(EventTypes.PlayerDamageUpgrade, null);

    public static void StartButton() => Bus.InvokeEvent(EventTypes.StartButton, null);

    public static void ChangeCamera() => Bus.InvokeEvent(EventTypes.ChangeCamera, null);

    public static void CloseCollision() => Bus.InvokeEvent(EventTypes.CloseCollision, null);

    private static EventManager Bus => HubBus.For("the event raisers");

    private static LevelEndGate Gate => MonoSingleton<MainManager>.Instance.LevelEnds;
}
