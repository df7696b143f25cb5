using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Objects;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.UI;
using Qorvanel.Managers;
using Qorvanel.Utility;

/// <summary>
/// Turns taps into screw moves and remembers the one lifted screw. One per level with screws; the screws reach it
/// through <c>Singleton&lt;DragController&gt;.Instance</c>. Only the frame of a pointer press counts, and a press
/// over UI that blocks raycasts (HUD buttons, panels, the wipe) never reaches the screws. Once its level has been left
/// (the wipe closing toward a replay or the next level) no press reaches them either.
/// </summary>
public class DragController : Singleton<DragController>
{
    public const string BackgroundTag = "Background";

    /// <summary>The lifted screw's object, or null. At most one screw is lifted at a time.</summary>
    public GameObject? activeScrew;

    /// <summary>The layers the tap ray can hit: those of the hole and background colliders.</summary>
    public int groundLayers = LayerMask.All;

    // How many times a level had been left when this one's board was set up; a change means this level was left.
    private int leavesAtStart;

    /// <summary>Makes <paramref name="tempgo"/> the lifted screw when none is; otherwise nothing changes.</summary>
    public void SelectScrew(GameObject tempgo)
    {
        if (activeScrew == null) activeScrew = tempgo;
    }

    /// <summary>Clears the lifted screw when it is <paramref name="tempgo"/>; otherwise nothing changes.</summary>
    public void ReplaceScrew(GameObject tempgo)
    {
        if (activeScrew == tempgo) activeScrew = null;
    }

    /// <summary>Screws the lifted screw into its move's target hole; nothing without a lifted screw.</summary>
    public void CloseActive()
    {
        if (activeScrew == null) return;
        activeScrew.GetComponent<ScrewController>()?.CloseScrew();
    }

    protected override void OnStart() => leavesAtStart = MonoSingleton<MainManager>.Instance.LevelEnds.Leaves;

    protected override void OnUpdate()
    {
        var input = InputModule.Of(App).State;
        if (!input.PointerDown) return;
        // The wipe's hole shows the board while it closes over a level that has been left: a tap there would move
        // the screws (and drop the plates) of a level no longer being played.
        if (MonoSingleton<MainManager>.Instance.LevelEnds.Leaves != leavesAtStart) return;
        if (OverBlockingUi(input.PointerPosition)) return;
        GetMouseWorldPositionWithRay(input.PointerPosition);
    }

    // The framework's input control covers the screen under every canvas and takes every press for its hold events;
    // a press that reaches only that area is still the puzzle's. Any other UI that blocks raycasts keeps it.
    private bool OverBlockingUi(Vector2 screenPoint)
    {
        var hit = UiSystem.Of(App).Raycast(screenPoint);
        return hit is not null && hit.GetComponent<InputControl>() is null;
    }

    /// <summary>Casts the tap's ray from the main camera and acts on the nearest hole or background it hits.</summary>
    private void GetMouseWorldPositionWithRay(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Warning("DragController: there is no camera tagged \"MainCamera\", so a tap cannot reach the holes.");
            return;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        if (!PhysicsWorld.Of(App).Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, groundLayers)) return;
        Resolve(hit.Collider.GameObject);
    }

    private void Resolve(GameObject hitObject)
    {
        var active = activeScrew == null ? null : activeScrew.GetComponent<ScrewController>();
        if (hitObject.CompareTag(BackgroundTag))
        {
            active?.DirectClose();
            return;
        }
        var hole = hitObject.GetComponent<SpareSocketController>();
        if (hole is null) return;
        if (hole.IsEmpty())
        {
            active?.TryFit(hole);
            return;
        }
        var held = hole.tetheredScrew!.GetComponent<ScrewController>();
        if (held is null) return;
        if (active is null)
        {
            held.OpenScrew();
        }
        else if (active == held)
        {
            Log.Line("asddd");
            held.AlreadyOpen();
        }
        else
        {
            active.DirectClose();
            held.OpenScrew();
        }
    }
}
