using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Objects;

namespace Engine.UI.Events;

/// <summary>
/// Routes the pointer to the UI once per frame, in the input phase, right after the input is polled:
/// <list type="bullet">
/// <item>down goes to the top-most raycast target under the pointer (see <see cref="UiSystem.Raycast"/>), or rather
/// to the first object from it up through its ancestors that has a down handler; that object (or, without one, the
/// first with a click handler) becomes the press target;</item>
/// <item>drag goes, each frame the pointer moves while down, to the first object with a drag handler above the
/// graphic hit at down;</item>
/// <item>up goes to the press target wherever the pointer is then, also after dragging off it; click follows when
/// the pointer comes up over the same click handler it went down on.</item>
/// </list>
/// All handlers of the kind on the chosen object are called, each guarded: an exception is logged and the rest run.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Order in the input phase: after the input module's poll (-1000).</summary>
    public const int InputOrder = 0;

    private readonly App app;
    private readonly PointerEventData data = new();
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private bool pressing;
    private Vector2 lastPosition;

    private EventSystem(App app)
    {
        this.app = app;
        InputModule.Of(app);
        app.AddSystem(FramePhase.Input, InputOrder, _ => Process());
    }

    /// <summary>The event system of <paramref name="app"/>, made on first use (canvases make it when enabled).</summary>
    public static EventSystem Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new EventSystem(a));
    }

    /// <summary>True while a press that went down is held.</summary>
    public bool IsPressing => pressing;

    /// <summary>The object that took the current press; null when none is held or nothing took it.</summary>
    public GameObject? PressTarget => pressing && EngineObject.IsAlive(pressTarget) ? pressTarget : null;

    /// <summary>True when the pointer is over a raycast target that blocks raycasts (gameplay should then ignore it).</summary>
    public bool IsPointerOverUi() => IsPointerOverUi(InputModule.Of(app).State.PointerPosition);

    /// <summary>True when <paramref name="screenPoint"/> (logical units) is over a raycast target that blocks raycasts.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => UiSystem.Of(app).Raycast(screenPoint) is not null;

    private void Process()
    {
        var input = InputModule.Of(app).State;
        var position = input.PointerPosition;
        // Up and down in one frame: a held pointer means the old press ended before the new one began.
        if (input.PointerDown && input.PointerUp && pressing && input.PointerHeld)
        {
            Release(position);
            Press(position);
        }
        else
        {
            if (input.PointerDown)
            {
                if (pressing) Release(position);
                Press(position);
            }
            if (pressing && position != lastPosition) Drag(position);
            if (input.PointerUp && pressing) Release(position);
        }
        lastPosition = position;
    }

    private void Press(Vector2 position)
    {
        var hit = UiSystem.Of(app).Raycast(position);
        var start = hit?.GameObject;
        data.Position = position;
        data.PressPosition = position;
        data.Delta = Vector2.Zero;
        data.Hit = hit;
        var downTarget = FindTarget(start, PointerEvent.Down);
        clickTarget = FindTarget(start, PointerEvent.Click);
        dragTarget = FindTarget(start, PointerEvent.Drag);
        pressTarget = downTarget ?? clickTarget;
        data.PressTarget = pressTarget;
        pressing = true;
        lastPosition = position;
        if (downTarget is not null) Send(downTarget, PointerEvent.Down);
    }

    private void Drag(Vector2 position)
    {
        data.Delta = position - lastPosition;
        data.Position = position;
        lastPosition = position;
        if (dragTarget is null) return;
        data.Hit = UiSystem.Of(app).Raycast(position);
        Send(dragTarget, PointerEvent.Drag);
    }

    private void Release(Vector2 position)
    {
        var hit = UiSystem.Of(app).Raycast(position);
        data.Delta = position - lastPosition;
        data.Position = position;
        data.Hit = hit;
        var target = pressTarget;
        var click = clickTarget;
        pressing = false;
        pressTarget = clickTarget = dragTarget = null;
        if (target is not null) Send(target, PointerEvent.Up);
        if (click is not null && ReferenceEquals(FindTarget(hit?.GameObject, PointerEvent.Click), click)) Send(click, PointerEvent.Click);
        data.PressTarget = null;
    }

    private enum PointerEvent
    {
        Down,
        Up,
        Click,
        Drag,
    }

    /// <summary>The first live object from <paramref name="start"/> up its ancestors with a live handler of the kind.</summary>
    private static GameObject? FindTarget(GameObject? start, PointerEvent kind)
    {
        if (start is null) return null;
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
                if (list[i].IsActiveAndEnabled && Handles(list[i], kind)) return t.GameObject;
        }
        return null;
    }

    private static bool Handles(Component c, PointerEvent kind) => kind switch
    {
        PointerEvent.Down => c is IPointerDownHandler,
        PointerEvent.Up => c is IPointerUpHandler,
        PointerEvent.Click => c is IPointerClickHandler,
        _ => c is IDragHandler,
    };

    private void Send(GameObject target, PointerEvent kind)
    {
        if (target.IsDestroyed) return;
        var list = target.ComponentList;
        // A handler may add or remove components: walk by index and re-check the bounds each step.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerEvent.Down when c is IPointerDownHandler h: h.OnPointerDown(data); break;
                    case PointerEvent.Up when c is IPointerUpHandler h: h.OnPointerUp(data); break;
                    case PointerEvent.Click when c is IPointerClickHandler h: h.OnPointerClick(data); break;
                    case PointerEvent.Drag when c is IDragHandler h: h.OnDrag(data); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"pointer {kind} handler of {c}");
            }
        }
    }
}
