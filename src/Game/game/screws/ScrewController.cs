using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

/// <summary>
/// One screw: seated in a hole, lifted (after <see cref="OpenScrew"/>, the active screw) or flying (from
/// <see cref="TryFit"/> until its move ends in <see cref="CloseScrew"/>, 0.15 s of game time later). Moves are
/// one-axis world tweens in game time with the default ease, never killed. Every sound is <see cref="AudioID.Remove"/>
/// and every haptic the success pattern.
/// </summary>
public class ScrewController : Component, IGizmoSource
{
    public const string OpenParameter = "Open";
    public const string CloseTrigger = "Close";

    /// <summary>World z of every screw that has moved: in front of the holes and plates.</summary>
    public const float MovedZ = 0.44f;

    public const float FlightTime = 0.15f;
    public const float SnapTime = 0.1f;

    /// <summary>The screw body; bool "Open".</summary>
    public Animator? MainScrew;

    /// <summary>The screw head shown while lifted and over plate sockets; triggers "Open" and "Close".</summary>
    public Animator? TopScrew;

    /// <summary>The small head shown in a hole over no plate socket; trigger "Close".</summary>
    public Animator? TopScrewSmall;

    /// <summary>Offset, in world axes, from the screw to the centre of the sphere in which it finds its starting hole.</summary>
    [Serialized] internal Vector3 sphereraypos;

    [Serialized] internal float sphereradius = 0.2f;

    /// <summary>The hole the screw sits in (and that holds it).</summary>
    [Serialized] internal SpareSocketController? activeSpare;

    /// <summary>The target hole of the latest move.</summary>
    [Serialized] internal SpareSocketController? tempHole;

    [Serialized] internal Outline? _outline;

    public bool open;

    private readonly Action closeScrew;
    private readonly List<Collider> found = [];

    public ScrewController() => closeScrew = CloseScrew;

    /// <summary>The hole the screw sits in, or null.</summary>
    public SpareSocketController? ActiveSpare => activeSpare;

    /// <summary>
    /// Finds the starting hole: of the colliders tagged "Spare" in the search sphere whose hole is free (or holds this
    /// screw already), the nearest one claims the screw, and the screw snaps to its <c>SnapPos</c> in x and y.
    /// </summary>
    protected override void OnStart()
    {
        var centre = Transform.Position + sphereraypos;
        PhysicsWorld.Of(App).OverlapSphere(centre, sphereradius, found);
        SpareSocketController? nearest = null;
        var best = float.PositiveInfinity;
        var holes = 0;
        foreach (var collider in found)
        {
            if (!collider.CompareTag(SpareSocketController.SpareTag)) continue;
            var hole = collider.GetComponent<SpareSocketController>();
            if (hole is null) continue;
            holes++;
            if (!hole.IsEmpty() && !hole.IsSameScrew(GameObject)) continue;
            var distance = Vector3.DistanceSquared(hole.Transform.Position, centre);
            if (distance >= best) continue;
            best = distance;
            nearest = hole;
        }
        found.Clear();
        if (holes > 1)
            Log.Warning($"Screw '{Name}' finds {holes} holes in its search sphere; only the nearest free one, '{nearest?.Name}', takes it. Shrink sphereradius so it finds one.");
        if (nearest is null) return;
        activeSpare = nearest;
        nearest.SetScrew(GameObject);
        SnapTo(nearest);
    }

    /// <summary>Lifts the screw and makes it the active screw; nothing for a screw without a hole.</summary>
    public void OpenScrew()
    {
        if (activeSpare == null) return;
        GameplayFeedback.Play(AudioID.Remove);
        MainScrew?.SetBool(OpenParameter, true);
        if (TopScrew != null) TopScrew.GameObject.SetActive(true);
        if (TopScrewSmall != null) TopScrewSmall.GameObject.SetActive(false);
        TopScrew?.SetTrigger(OpenParameter);
        GameplayFeedback.Success();
        DragController.Instance?.SelectScrew(GameObject);
        open = true;
        SetOutline(true);
    }

    /// <summary>Screws the lifted screw back in where it is; it stays in its hole. No haptic.</summary>
    public void DirectClose()
    {
        SetOutline(false);
        MainScrew?.SetBool(OpenParameter, false);
        TopScrew?.SetTrigger(CloseTrigger);
        DragController.Instance?.ReplaceScrew(GameObject);
        GameplayFeedback.Play(AudioID.Remove);
    }

    /// <summary><see cref="DirectClose"/> when lifted, otherwise <see cref="OpenScrew"/>; returns <see cref="open"/> after.</summary>
    public bool AlreadyOpen()
    {
        if (open) DirectClose();
        else OpenScrew();
        return open;
    }

    /// <summary>
    /// Starts the move into <paramref name="tempSpare"/>: the screw rises to z 0.44 over its own hole in 0.15 s and
    /// stays the active screw meanwhile; <see cref="CloseScrew"/> runs when the x tween ends.
    /// </summary>
    public void TryFit(SpareSocketController tempSpare)
    {
        ArgumentNullException.ThrowIfNull(tempSpare);
        tempHole = tempSpare;
        var from = activeSpare == null ? Transform.Position : activeSpare.GetSnapPos().Position;
        Transform.TweenPositionX(from.X, FlightTime).OnComplete(closeScrew);
        Transform.TweenPositionY(from.Y, FlightTime);
        Transform.TweenPositionZ(MovedZ, FlightTime);
    }

    /// <summary>
    /// Ends a move: the screw leaves its hole (which unscrews the plate sockets there), screws into the target hole,
    /// which re-hinges the plates under it, and snaps there. When another screw took the target meanwhile, the move
    /// is called off: the screw goes back to its own hole, which has held it all along. Nothing without a target.
    /// </summary>
    public void CloseScrew()
    {
        var target = tempHole;
        if (target == null) return;
        if (!target.IsEmpty() && !target.IsSameScrew(GameObject))
        {
            ReturnToOwnHole(target);
            return;
        }
        if (target.IsEmpty() && activeSpare != null) activeSpare.RemoveScrew();
        activeSpare = target;
        GameplayFeedback.Play(AudioID.Remove);
        SetOutline(false);
        MainScrew?.SetBool(OpenParameter, false);
        // The head follows the sockets the hole found last, before AddSocket looks again.
        ShowHead(target.IsThereAnySocket());
        target.SetScrew(GameObject);
        target.AddSocket();
        target.ReSetScrew();
        GameplayFeedback.Success();
        SnapTo(target);
        DragController.Instance?.ReplaceScrew(GameObject);
        open = false;
    }

    private void ReturnToOwnHole(SpareSocketController taken)
    {
        Log.Line($"Screw '{Name}': hole '{taken.Name}' was taken by '{taken.tetheredScrew?.Name}' during the move; it goes back to '{activeSpare?.Name}'.");
        tempHole = null;
        GameplayFeedback.Play(AudioID.Remove);
        SetOutline(false);
        MainScrew?.SetBool(OpenParameter, false);
        if (activeSpare != null)
        {
            ShowHead(activeSpare.IsThereAnySocket());
            SnapTo(activeSpare);
        }
        DragController.Instance?.ReplaceScrew(GameObject);
        open = false;
    }

    private void ShowHead(bool overSocket)
    {
        if (TopScrew != null) TopScrew.GameObject.SetActive(overSocket);
        if (TopScrewSmall != null) TopScrewSmall.GameObject.SetActive(!overSocket);
        var head = overSocket ? TopScrew : TopScrewSmall;
        head?.SetTrigger(CloseTrigger);
    }

    private void SnapTo(SpareSocketController hole)
    {
        var snap = hole.GetSnapPos().Position;
        Transform.TweenPositionX(snap.X, SnapTime);
        Transform.TweenPositionY(snap.Y, SnapTime);
    }

    private void SetOutline(bool on)
    {
        if (_outline != null) _outline.Enabled = on;
    }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        gizmos.Color = Engine.Mathematics.Color.Black;
        gizmos.DrawWireSphere(Transform.Position + sphereraypos, sphereradius);
    }
}
