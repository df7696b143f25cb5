using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Qorvanel.Managers.Events;
using Qorvanel.Utility;

/// <summary>
/// The cart: a 2D trigger under the body that sinks. It swallows balls, sinks one step per ball and shows
/// "count/required". The ball that fills it first disarms the ball check, so it never fails the level; then the
/// cart raises <see cref="EventTypes.CloseCollision"/>, and <see cref="EventTypes.LevelSuccess"/> 2 s later, and
/// drives away 2.5 s later. A win that comes once the level has been left counts for nothing: the raiser drops it
/// while no level is in play, and a cart whose level has gone raises nothing, so the next level never hears it.
/// </summary>
public class CartController : Component, ITriggerBegin2D
{
    public const float SinkTime = 0.1f;
    public const float SuccessDelay = 2f;
    public const float DriveDelay = 2.5f;
    public const float DriveTime = 4f;

    /// <summary>The balls that fill the cart, at least 1: a data file giving less fails to load; set from code, below 1 reads as 1.</summary>
    [Serialized, Range(1, int.MaxValue)] internal int requiredAmount = 1;

    /// <summary>The sinking body's position when empty; only its y is used.</summary>
    // Within the 2D world's reach: one of 1e30 made the sink step infinite and the cart's walls NaN as it played on.
    [Serialized, Range(-MaxReach, MaxReach)] internal Vector3 topPos;

    [Serialized, Range(-MaxReach, MaxReach)] internal Vector3 bottomPos;

    private const double MaxReach = 10_000;

    private float DownPercent;

    /// <summary>The balls counted so far.</summary>
    public float ballamount;

    internal bool interact;
    internal bool cantdestroy;
    internal bool finito;

    [Serialized] internal GameObject? Cart;
    [Serialized] internal Transform? winPos;
    [Serialized] internal ParticleSystem? GlowFX;
    [Serialized] internal PhysicCloser? _physicCloser;
    [Serialized] internal WorldText? amountText;

    private readonly Action levelSuccess;
    private readonly Action drive;

    public CartController()
    {
        levelSuccess = RaiseSuccess;
        drive = Drive;
    }

    public int RequiredAmount => requiredAmount;

    public bool IsFull => finito;

    protected override void OnStart()
    {
        requiredAmount = Math.Max(1, requiredAmount);
        DownPercent = Vector3.Distance(bottomPos, topPos) / requiredAmount;
        WriteAmount();
    }

    /// <summary>Sinks the body (the parent) to its step for the balls counted so far, in 0.1 s.</summary>
    public void MoveDown()
    {
        var body = Transform.Parent ?? Transform;
        body.TweenPositionY(topPos.Y - ballamount * DownPercent, SinkTime);
    }

    public void OnTriggerBegin2D(Collider2D other)
    {
        if (!other.CompareTag(BallController.BallTag) || cantdestroy) return;
        if (!interact)
        {
            interact = true;
            Singleton<CameraHolder>.Instance?.ChangeCamera(1);
        }
        var fills = !finito && ballamount + 1 >= requiredAmount;
        if (fills && Singleton<IngameManager>.Instance is { } bookkeeping) bookkeeping.check = false;
        other.GameObject.SetActive(false);
        ballamount += 1;
        WriteAmount();
        if (GlowFX != null) GlowFX.Play();
        GameplayFeedback.HeavyImpact();
        GameplayFeedback.Play(AudioID.Collected);
        if (ballamount <= requiredAmount) MoveDown();
        if (ballamount >= requiredAmount && !finito) EndSequence();
    }

    private void EndSequence()
    {
        if (Singleton<IngameManager>.Instance is { } bookkeeping) bookkeeping.check = false;
        cantdestroy = true;
        if (_physicCloser != null) _physicCloser.GameObject.SetActive(true);
        EventRunner.CloseCollision();
        Delayer.Delay(SuccessDelay, levelSuccess);
        Delayer.Delay(DriveDelay, drive);
        finito = true;
    }

    // A delay outlives its level; once the cart has gone with it, a later level may be in play, which this win is not for.
    private void RaiseSuccess()
    {
        if (IsDestroyed) return;
        EventRunner.LevelSuccess();
    }

    private void Drive()
    {
        if (IsDestroyed || Cart == null || winPos == null) return;
        Cart.Transform.TweenPosition(winPos.Position, DriveTime);
    }

    // Written into the label's own buffer: a string per ball was most of a ball run's garbage. Formatted piece by
    // piece, not through an interpolated handler, whose generic path boxes the numbers until the JIT has optimised it.
    internal void WriteAmount()
    {
        if (amountText == null) return;
        // The longest a float ("-3.4028235E+38", 14), the slash and an int (11) can be: the formatting always fits.
        Span<char> chars = stackalloc char[32];
        var ic = CultureInfo.InvariantCulture;
        ballamount.TryFormat(chars, out var count, default, ic);
        chars[count] = '/';
        requiredAmount.TryFormat(chars[(count + 1)..], out var required, default, ic);
        amountText.SetText(chars[..(count + 1 + required)]);
    }
}
