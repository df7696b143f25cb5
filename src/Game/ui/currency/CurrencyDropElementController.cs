using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using Engine.Time.Reactive;
using Engine.Tweening;
using Qorvanel.Utility;
using R3;

namespace Qorvanel.Managers;

/// <summary>
/// The pooled 3D currency element of a pickup: it pops up, jumps once to a random point nearby on the ground plane
/// (height 0), waits there in game time and hands over to a screen effect of <see cref="CurrencyDropManager"/>,
/// then deactivates (going back to its pool). The wait is bound to the element: disabling it drops the pickup.
/// </summary>
public class CurrencyDropElementController : Component
{
    /// <summary>Spread of the landing point around the start, in world units on x and on z.</summary>
    public const float JumpSpread = 1.5f;

    /// <summary>The element's yaw at its start is a draw from 0..1 times this, in degrees.</summary>
    public const float MaxYaw = 170f;

    [Serialized] internal GameObject[] dropElements = [];

    private TweenHandle scaleTween;
    private TweenHandle jumpTween;
    private IDisposable? endWait;

    // The pickup under way; a reuse of the element replaces it.
    private int increasingAmount;
    private int currencyElementId;
    private bool flyCurrency;
    private float currencyEndDelay;
    // The hub's count of levels left when the pickup began: it pays only while that level is in play.
    private int levelLeaves;

    private readonly Action landed;
    private readonly Action<Unit> waited;

    public CurrencyDropElementController()
    {
        landed = Landed;
        waited = Waited;
    }

    /// <summary>
    /// Starts a pickup on this element. A pickup still under way on it is dropped first: its pop and jump are
    /// killed where they stand and its wait is cancelled, so it neither hands over nor awards.
    /// </summary>
    public void GetCurrencyDropElement(CurrencyDropElement currencyDropElement, Vector3 startPosition, float targetScale,
        int increasingAmount, float currencyEndDelay, bool flyCurrency, int currencyElementId, float jumpPower, float jumpTime)
    {
        scaleTween.Kill(complete: false);
        jumpTween.Kill(complete: false);
        CancelWait();
        this.increasingAmount = increasingAmount;
        this.currencyElementId = currencyElementId;
        this.flyCurrency = flyCurrency;
        this.currencyEndDelay = currencyEndDelay;
        levelLeaves = CurrencyDropManager.LevelLeaves;

        SetCurrencyDropElement(currencyDropElement);
        Transform.LocalScale = Vector3.Zero;
        Transform.Position = startPosition;
        Transform.EulerAngles = new Vector3(0f, GameServices.Random.Value * MaxYaw, 0f);
        scaleTween = Transform.TweenLocalScale(Vector3.One, 0.1f).SetEase(Ease.OutSine);
        var random = GameServices.Random;
        var u1 = random.Range(-JumpSpread, JumpSpread);
        var u2 = random.Range(-JumpSpread, JumpSpread);
        var landing = new Vector3(startPosition.X + u1, 0f, startPosition.Z + u2);
        jumpTween = Transform.Jump(landing, jumpPower, 1, Seconds(jumpTime)).OnComplete(landed);
    }

    /// <summary>True while the element waits at its landing point.</summary>
    internal bool IsWaiting => endWait is not null;

    private void SetCurrencyDropElement(CurrencyDropElement currencyDropElement)
    {
        for (var i = 0; i < dropElements.Length; i++)
            if (dropElements[i] is { } model) model.SetActive(i == (int)currencyDropElement);
    }

    private void Landed()
    {
        // An element disabled meanwhile (the level-end reset) has left the pickup: nothing waits on it.
        if (!IsActiveAndEnabled) return;
        CancelWait();
        var wait = Observable.Timer(TimeSpan.FromSeconds(Seconds(currencyEndDelay)), Reactive.GameTime(App)).Subscribe(waited);
        // A timer that fired inside the subscribe has already handed over and put the element away.
        if (!IsActiveAndEnabled)
        {
            wait.Dispose();
            return;
        }
        endWait = wait.AddToDisable(this);
    }

    private void Waited(Unit _)
    {
        endWait = null;
        var position = Transform.Position;
        var drops = MonoSingleton<MainManager>.Instance.CurrencyDropManager
            ?? throw new InvalidOperationException("A currency pickup needs the hub's CurrencyDropManager: set it on the MainManager in ManagerScene.");
        if (flyCurrency) drops.FlyCurrency(position, increasingAmount, currencyElementId, levelLeaves);
        else drops.CurrencyText(position, increasingAmount, currencyElementId, 0.75f, levelLeaves);
        GameObject.SetActive(false);
    }

    private void CancelWait()
    {
        endWait?.Dispose();
        endWait = null;
    }

    protected override void OnDisabled() => endWait = null;

    private static float Seconds(float value) => float.IsFinite(value) && value > 0f ? value : 0f;
}
