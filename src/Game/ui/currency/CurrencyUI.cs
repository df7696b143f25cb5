using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;
using Engine.Tweening;
using Engine.UI;

namespace Qorvanel.Managers.Menu;

/// <summary>
/// One on-screen currency counter: the currency's icon and its amount with the sign written right after it. Each
/// change of the amount punches the counter's scale; an amount is shown at once, or counted toward over 0.5 s of
/// game time. The component sits on the root of the "CurrencyUI" template; the HUD makes one per currency.
/// </summary>
public class CurrencyUI : Component
{
    /// <summary>Shows the amount followed by the sign.</summary>
    public Text? currencyAmountText;

    /// <summary>Shows the currency's icon.</summary>
    public Image? currencyImage;

    /// <summary>Where flying currency icons land; a direct child of the counter's root.</summary>
    public Transform? flyCurrencyTargetTransform;

    [Serialized] internal float punch = 0.2f;
    [Serialized, System.ComponentModel.DataAnnotations.Range(0, 3600)] internal float punchDuration = 0.5f;
    // A negative count of shakes failed each punch it started.
    [Serialized, System.ComponentModel.DataAnnotations.Range(0, 1000)] internal int vibrato = 6;
    [Serialized] internal Transform? punchAnimationParent;

    private string currencySign = "";
    private int currencyAmount;
    private Routine? incrementRoutine;
    private TweenHandle punchTween;

    // The text is rebuilt only when what it shows changes, so a count does not make a string every frame.
    private int writtenAmount;
    private string? writtenSign;

    /// <summary>The amount shown now.</summary>
    public int CurrencyAmount => currencyAmount;

    /// <summary>The punch started last (each punch is a new handle).</summary>
    internal TweenHandle PunchTween => punchTween;

    /// <summary>Sets the icon and the sign, then shows <paramref name="currencyAmount"/> at once.</summary>
    public void Initialize(Sprite? currencyIcon, string? currencySign, int currencyAmount)
    {
        Icon().Sprite = currencyIcon;
        this.currencySign = currencySign ?? "";
        SetCurrency(currencyAmount);
    }

    /// <summary>Stops a running count and shows <paramref name="nextAmount"/> at once, punching when it differs from the amount shown.</summary>
    public void SetCurrency(int nextAmount)
    {
        StopCount();
        Show(nextAmount);
    }

    /// <summary>
    /// Stops a running count, punches, and counts from the amount shown toward <paramref name="nextAmount"/> over
    /// 0.5 s of game time. On an inactive counter, where nothing can count, it shows the amount at once instead.
    /// </summary>
    public void SetCurrencyIncremental(int nextAmount)
    {
        StopCount();
        PunchAnimation();
        if (!GameObject.ActiveInHierarchy)
        {
            Show(nextAmount);
            return;
        }
        incrementRoutine = StartRoutine(MoneyChangeRoutine(nextAmount));
    }

    /// <summary>
    /// A new count toward <paramref name="nextAmount"/>, not started: each frame moves the shown amount by the
    /// fraction reached so far (twice the game time passed), truncated toward zero, so it runs fast and then slows;
    /// once the fraction reaches 1 it shows the exact target.
    /// </summary>
    public IEnumerator MoneyChangeRoutine(int nextAmount)
    {
        var lerpValue = 0f;
        while (true)
        {
            var t = Math.Clamp(lerpValue, 0f, 1f);
            currencyAmount = (int)(currencyAmount + (nextAmount - (float)currencyAmount) * t);
            WriteText();
            lerpValue += 2f * App.Time.DeltaTime;
            yield return null;
            if (lerpValue >= 1f)
            {
                Show(nextAmount);
                yield break;
            }
        }
    }

    private void Show(int nextAmount)
    {
        if (nextAmount != currencyAmount) PunchAnimation();
        currencyAmount = nextAmount;
        WriteText();
    }

    private void StopCount()
    {
        if (incrementRoutine is null) return;
        StopRoutine(incrementRoutine);
        incrementRoutine = null;
    }

    private void PunchAnimation()
    {
        var target = punchAnimationParent
            ?? throw new InvalidOperationException($"The currency counter '{Name}' has no punchAnimationParent: set it in its template.");
        punchTween.Kill(complete: true);
        punchTween = target.PunchScale(new Vector3(punch), punchDuration, vibrato, 1f);
    }

    private void WriteText()
    {
        var text = currencyAmountText
            ?? throw new InvalidOperationException($"The currency counter '{Name}' has no currencyAmountText: set it in its template.");
        if (writtenSign is not null && writtenAmount == currencyAmount && ReferenceEquals(writtenSign, currencySign)) return;
        text.Content = currencyAmount.ToString(CultureInfo.InvariantCulture) + currencySign;
        writtenAmount = currencyAmount;
        writtenSign = currencySign;
    }

    private Image Icon() => currencyImage
        ?? throw new InvalidOperationException($"The currency counter '{Name}' has no currencyImage: set it in its template.");
}
