using System.Globalization;
using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Menu;
using Qorvanel.Utility;

namespace Qorvanel.Managers;

/// <summary>
/// Currency pickups, for gameplay code that drops currency (nothing in the level flow does): a 3D element pops and
/// jumps in the world, then a flying icon or a "+" text carries the amount into the HUD's counter, and the award is
/// raised with <see cref="EventRunner.EarnCurrency"/>. Everything runs in game time, and every object comes from
/// the pool and goes back by being deactivated. A pickup pays only while the level it began in is in play: one still
/// on its way when that level is left (for the next level or a replay) is dropped, as the level-end reset drops one
/// still waiting on the ground, so a level left mid-flight pays nothing into the next one.
/// </summary>
public class CurrencyDropManager : Component
{
    /// <summary>The overshoot of the "+" text's out-back pop.</summary>
    public const float TextOvershoot = 5f;

    // Each fetch of an icon or a text is a new use; a tween's completion acts on its object only while that use lasts.
    private readonly Dictionary<GameObject, int> uses = [];

    /// <summary>
    /// Starts a pickup: a drop element from the pool at <paramref name="startPosition"/>, at scale 0, which pops,
    /// jumps and after <paramref name="currencyEndDelay"/> seconds hands over to the flying icon
    /// (<paramref name="flyCurrency"/>) or the "+" text. <paramref name="targetScale"/> is not used: the pop ends at 1.
    /// </summary>
    public void CurrencyDropElement(CurrencyDropElement currencyDropElement, Vector3 startPosition, float targetScale,
        int increasingAmount, int currencyElementId, bool flyCurrency, float currencyEndDelay, float jumpPower, float jumpTime)
    {
        var element = Pool().GetGameObjectById(PoolID.CurrencyDropElement, startPosition, Quaternion.Identity, Vector3.Zero);
        var controller = element.GetComponent<CurrencyDropElementController>()
            ?? throw new InvalidOperationException($"The pooled drop element '{element.Name}' has no CurrencyDropElementController: add one to the CurrencyDropElement template's root.");
        controller.GetCurrencyDropElement(currencyDropElement, startPosition, targetScale, increasingAmount, currencyEndDelay,
            flyCurrency, currencyElementId, jumpPower, jumpTime);
    }

    /// <summary>
    /// Flies a currency icon from the screen point of <paramref name="flyPosition"/> into the counter of
    /// <paramref name="currencyElementId"/> over 1 s, then awards <paramref name="increasingAmount"/>. A point the
    /// camera cannot see (behind it, or no main camera) awards at once, with no flight.
    /// </summary>
    public void FlyCurrency(Vector3 flyPosition, int increasingAmount, int currencyElementId) =>
        FlyCurrency(flyPosition, increasingAmount, currencyElementId, LevelLeaves);

    /// <summary>The flight of a pickup that began when <see cref="LevelEndGate.Leaves"/> read <paramref name="leaves"/>.</summary>
    internal void FlyCurrency(Vector3 flyPosition, int increasingAmount, int currencyElementId, int leaves)
    {
        if (!TryScreenPoint(flyPosition, out var screen))
        {
            Award(currencyElementId, increasingAmount, leaves);
            return;
        }
        var counter = Counter(currencyElementId);
        var icon = Pool().GetGameObjectById(PoolID.Currency);
        var use = NewUse(icon);
        var image = icon.GetComponent<Image>()
            ?? throw new InvalidOperationException($"The pooled currency icon '{icon.Name}' has no Image: give the Currency template's root one.");
        icon.Transform.Position = screen;
        image.Sprite = counter.currencyImage?.Sprite;
        icon.Transform.SetParent(counter.Transform, true);
        var target = counter.flyCurrencyTargetTransform
            ?? throw new InvalidOperationException($"The currency counter '{counter.Name}' has no flyCurrencyTargetTransform: set it in its template.");
        icon.Transform.TweenLocalPosition(target.LocalPosition, 1f).OnComplete(() =>
        {
            if (Owns(icon, use)) icon.SetActive(false);
            Award(currencyElementId, increasingAmount, leaves);
        });
    }

    /// <summary>
    /// Pops a "+" text with the amount at the screen point of <paramref name="position"/> beside the counter of
    /// <paramref name="currencyElementId"/>; once it has popped up (0.5 s) the amount is awarded, and 0.1 s later it
    /// shrinks away over 0.3 s. A point the camera cannot see awards at once, with no text.
    /// </summary>
    public void CurrencyText(Vector3 position, int increasingAmount, int currencyElementId, float targetScale) =>
        CurrencyText(position, increasingAmount, currencyElementId, targetScale, LevelLeaves);

    /// <summary>The "+" text of a pickup that began when <see cref="LevelEndGate.Leaves"/> read <paramref name="leaves"/>.</summary>
    internal void CurrencyText(Vector3 position, int increasingAmount, int currencyElementId, float targetScale, int leaves)
    {
        if (!TryScreenPoint(position, out var screen))
        {
            Award(currencyElementId, increasingAmount, leaves);
            return;
        }
        var counter = Counter(currencyElementId);
        var made = Pool().GetGameObjectById(PoolID.CurrencyText);
        var use = NewUse(made);
        var text = made.GetComponent<CurrencyDropText>()
            ?? throw new InvalidOperationException($"The pooled text '{made.Name}' has no CurrencyDropText: add one to the CurrencyText template's root.");
        var transform = made.Transform;
        transform.LocalScale = Vector3.Zero;
        transform.Position = screen;
        if (text.TargetText is { } label) label.Content = "+" + increasingAmount.ToString(CultureInfo.InvariantCulture);
        transform.SetParent(counter.Transform, true);
        transform.TweenLocalScale(new Vector3(targetScale), 0.5f).SetEase(Ease.OutBack, TextOvershoot).OnComplete(() =>
        {
            Award(currencyElementId, increasingAmount, leaves);
            if (!Owns(made, use)) return;
            transform.TweenLocalScale(Vector3.Zero, 0.3f).SetEase(Ease.InSine).SetDelay(0.1f).OnComplete(() =>
            {
                if (Owns(made, use)) made.SetActive(false);
            });
        });
    }

    /// <summary>The hub's count of levels left, read when a pickup begins and again when it pays.</summary>
    internal static int LevelLeaves => MonoSingleton<MainManager>.Instance.LevelEnds.Leaves;

    /// <summary>Raises the award, unless the level the pickup began in has been left meanwhile.</summary>
    private static void Award(int currencyElementId, int increasingAmount, int leaves)
    {
        if (LevelLeaves != leaves)
        {
            Log.Line($"CurrencyDropManager: the level this pickup began in has been left; its {increasingAmount} is not awarded.");
            return;
        }
        EventRunner.EarnCurrency(currencyElementId, increasingAmount, false);
    }

    private int NewUse(GameObject go)
    {
        uses.TryGetValue(go, out var use);
        uses[go] = ++use;
        return use;
    }

    private bool Owns(GameObject go, int use) => !go.IsDestroyed && uses.TryGetValue(go, out var current) && current == use;

    private static bool TryScreenPoint(Vector3 world, out Vector3 screen)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Line("CurrencyDropManager: no main camera to place the effect; the amount is awarded at once.");
            screen = default;
            return false;
        }
        screen = camera.WorldToScreenPoint(world);
        // Behind the camera the projection mirrors the point onto the screen: there is nothing to fly from.
        return screen.Z > 0f && float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    private static CurrencyUI Counter(int currencyElementId)
    {
        var menus = MonoSingleton<MainManager>.Instance.MenuManager
            ?? throw new InvalidOperationException("A currency pickup needs the menus: the hub finds the MenuManager at start-up.");
        var panel = menus.GamePanel
            ?? throw new InvalidOperationException("A currency pickup needs the HUD: set the MenuManager's gamePanel in the scene file.");
        if ((uint)currencyElementId >= (uint)panel.currencyPanels.Count)
            throw new ArgumentOutOfRangeException(nameof(currencyElementId), currencyElementId,
                $"The HUD has {panel.currencyPanels.Count} currency counters; the id must index one of them.");
        return panel.currencyPanels[currencyElementId];
    }

    private static PoolingManager Pool() => HubPool.For("currency pickups");
}
