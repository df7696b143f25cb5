using System.Collections;
using System.ComponentModel.DataAnnotations;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Time;
using Engine.UI;
using Qorvanel.Managers.Events;

namespace Qorvanel.Managers.Menu;

/// <summary>
/// Base of the menu panels. A panel is shown by activating its object and fading its own canvas group up to alpha
/// 1, and hidden by fading down to 0 and then deactivating it. Fades count real (unscaled) frame time, so they run
/// on while the settings hold the time scale at 0. Input switches on one frame after a fade-in reaches 1, and off
/// only when a fade-out ends, so the panel's buttons work while it fades out. Only the fade started last runs.
/// </summary>
public class PanelManager : Component
{
    private CanvasGroup? canvasGroup;

    /// <summary>
    /// Real seconds a fade-in from alpha 0 to 1 takes; 0 or less (or not finite) shows the panel at once. A data file
    /// gives 0 to 3600: a win panel or a wipe of 1e9 s never finished, and the game could not go on past it.
    /// </summary>
    [Range(0, 3600)] public float appearTime;

    /// <summary>Real seconds a fade-out from alpha 1 to 0 takes; 0 or less (or not finite) hides it at once; 0 to 3600 in a data file.</summary>
    [Range(0, 3600)] public float disappearTime;

    private Routine? appearDisappearCoroutine;

    // Whether this showing's press that leaves the panel has been taken: set from the start until the first Appear,
    // and again by that press or by the fade-out that hides the panel.
    private bool pressTaken = true;

    /// <summary>The canvas group on the panel's own object, found by <see cref="Initialize"/>; null before.</summary>
    protected CanvasGroup? CanvasGroup => canvasGroup;

    /// <summary>Finds the canvas group on the panel's own object; the menu manager calls it once at start-up.</summary>
    public virtual void Initialize()
    {
        canvasGroup = GetComponent<CanvasGroup>();
    }

    /// <summary>Activates the panel and fades it in from its current alpha; the base ignores the record.</summary>
    public virtual void Appear(BaseArgs? eventArgs)
    {
        StopAppearDisappearCoroutine();
        pressTaken = false;
        GameObject.SetActive(true);
        appearDisappearCoroutine = StartRoutine(AppearRoutine());
    }

    /// <summary>Fades the panel out and deactivates it; does nothing while the panel's own object is inactive.</summary>
    public virtual void Disappear()
    {
        if (!GameObject.ActiveSelf) return;
        StopAppearDisappearCoroutine();
        pressTaken = true;
        appearDisappearCoroutine = StartRoutine(DisappearRoutine());
    }

    /// <summary>
    /// Holds taps back from what lies under the panel from now on, not only once its fade-in has ended: a panel that
    /// covers the board calls it as it appears, since a tap through it while it fades in would move a screw under it.
    /// Its own controls still wait for the fade-in.
    /// </summary>
    protected void BlockTapsNow()
    {
        if (canvasGroup is { } group) group.BlocksRaycasts = true;
    }

    /// <summary>
    /// The guard of the panel's buttons that leave it (on to the next level, a replay, closing the settings): true for
    /// the first such press of each showing, false (logged) once one was taken, once the panel has begun to fade out,
    /// or while it is hidden. The fades' input switches stay as they are, so the panel's other controls work on while
    /// it fades out; only a second leave (a second level load, a second resume) is refused.
    /// </summary>
    protected bool TakeLeavingPress(string button)
    {
        if (pressTaken || !GameObject.ActiveInHierarchy)
        {
            Log.Line($"{GetType().Name}: {button} while the panel is closing or closed is ignored.");
            return false;
        }
        pressTaken = true;
        return true;
    }

    /// <summary>
    /// A new fade-in: each frame adds the frame's real duration over <see cref="appearTime"/> to the alpha, and the
    /// step after alpha reaches 1 switches raycast blocking and interactable on and ends it. Its first step runs
    /// inside the start call.
    /// </summary>
    public IEnumerator AppearRoutine()
    {
        var group = Group();
        while (true)
        {
            var alpha = group.Alpha;
            if (!(alpha < 1f))
            {
                // A NaN reads as neither shown nor hidden: treat it as arrived, at the target.
                if (float.IsNaN(alpha)) group.Alpha = 1f;
                group.BlocksRaycasts = true;
                group.Interactable = true;
                yield break;
            }
            group.Alpha = Step(alpha, appearTime, +1f);
            yield return null;
        }
    }

    /// <summary>
    /// A new fade-out: each frame takes the frame's real duration over <see cref="disappearTime"/> off the alpha, and
    /// the step after alpha reaches 0 switches raycast blocking and interactable off, deactivates the panel and ends.
    /// </summary>
    public IEnumerator DisappearRoutine()
    {
        var group = Group();
        while (true)
        {
            var alpha = group.Alpha;
            if (!(alpha > 0f))
            {
                if (float.IsNaN(alpha)) group.Alpha = 0f;
                group.BlocksRaycasts = false;
                group.Interactable = false;
                GameObject.SetActive(false);
                yield break;
            }
            group.Alpha = Step(alpha, disappearTime, -1f);
            yield return null;
        }
    }

    private void StopAppearDisappearCoroutine()
    {
        if (appearDisappearCoroutine is not null) StopRoutine(appearDisappearCoroutine);
    }

    // The canvas group clamps to 0..1; a duration that cannot divide (0, negative, infinite, NaN) jumps to the end.
    private float Step(float alpha, float duration, float direction)
    {
        if (!(duration > 0f) || !float.IsFinite(duration)) return direction > 0f ? 1f : 0f;
        return alpha + direction * App.Time.UnscaledDeltaTime / duration;
    }

    private CanvasGroup Group() =>
        canvasGroup ?? throw new InvalidOperationException(
            $"The panel '{Name}' ({GetType().Name}) has no canvas group: add a CanvasGroup to its object in the scene file and make sure the menu manager initialises it.");
}
