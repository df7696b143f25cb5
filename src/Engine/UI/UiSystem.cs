using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The app's UI: the enabled canvases in draw order, the walk of a canvas tree in draw order with its canvas-group
/// state, hit tests and the per-frame UI draw into the render module's list, after its 3D build. Canvases register themselves while enabled.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly RenderModule renderer;
    private bool orderDirty;
    private long nextSequence;

    private UiSystem(App app)
    {
        App = app;
        // Whatever has a canvas takes the pointer and is drawn.
        Events.EventSystem.Of(app);
        renderer = RenderModule.Of(app);
        app.AddSystem(FramePhase.Render, RenderModule.OverlayOrder, _ => Submit(renderer.DrawList));
    }

    public App App { get; }

    /// <summary>The UI of <paramref name="app"/>, made on first use.</summary>
    public static UiSystem Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new UiSystem(a));
    }

    /// <summary>Enabled canvases, back to front (nested canvases included; the walks skip them).</summary>
    internal List<Canvas> Canvases
    {
        get
        {
            if (orderDirty) SortCanvases();
            return canvases;
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.Sequence = nextSequence++;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkOrderDirty() => orderDirty = true;

    // Insertion sort: stable, allocation-free, and the list is nearly sorted whenever it is dirty.
    private void SortCanvases()
    {
        for (var i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
        orderDirty = false;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    /// <summary>Sorts the canvases and fits the root ones to the screen; run before each hit test pass and draw.</summary>
    internal void Prepare()
    {
        var list = Canvases;
        for (var i = 0; i < list.Count; i++) list[i].FitToScreen();
    }

    /// <summary>Visits every graphic of every root canvas, back to front.</summary>
    internal void WalkAll<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        var list = Canvases;
        for (var i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            Walk(canvas.GameObject, ref visitor);
        }
    }

    // Frames of the tree walk: an explicit stack, so a UI tree of any depth cannot overflow the thread's stack. A
    // walk started from inside another (a graphic that hit-tests while it draws) works above the frames it found.
    private readonly List<(GameObject Go, UiGroupState State, int Next)> walkFrames = [];

    /// <summary>Visits the graphics of a subtree in draw order: an object's own graphics, then its children in order.</summary>
    private void Walk<TVisitor>(GameObject root, ref TVisitor visitor) where TVisitor : struct, IUiVisitor
    {
        if (!VisitOwn(root, UiGroupState.Open, ref visitor, out var rootState)) return;
        var frames = walkFrames;
        var floor = frames.Count;
        frames.Add((root, rootState, 0));
        try
        {
            // Each child list is read live at every step, as a recursive walk would.
            while (frames.Count > floor)
            {
                var top = frames.Count - 1;
                var (go, state, next) = frames[top];
                var children = go.Transform.ChildList;
                if (next >= children.Count)
                {
                    frames.RemoveAt(top);
                    continue;
                }
                frames[top] = (go, state, next + 1);
                var child = children[next].GameObject;
                if (VisitOwn(child, state, ref visitor, out var childState)) frames.Add((child, childState, 0));
            }
        }
        finally
        {
            frames.RemoveRange(floor, frames.Count - floor);
        }
    }

    /// <summary>Visits one object's graphics under its groups' state; false when it and its subtree are not drawn.</summary>
    private static bool VisitOwn<TVisitor>(GameObject go, UiGroupState outer, ref TVisitor visitor, out UiGroupState state)
        where TVisitor : struct, IUiVisitor
    {
        state = outer;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup g && g.IsActiveAndEnabled) state = g.Apply(state);
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled) visitor.Visit(graphic, state);
        return true;
    }

    /// <summary>
    /// The top-most graphic under <paramref name="screenPoint"/> (logical units) that is a raycast target and not
    /// under a group that lets raycasts through; null when there is none.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Prepare();
        var visitor = new RaycastVisitor(screenPoint);
        WalkAll(ref visitor);
        return visitor.Hit;
    }

    private struct RaycastVisitor(Vector2 point) : IUiVisitor
    {
        public Graphic? Hit;

        // Walks go back to front, so the last graphic hit is the top-most.
        public void Visit(Graphic graphic, in UiGroupState state)
        {
            if (graphic.RaycastTarget && state.BlocksRaycasts && graphic.HitTest(point)) Hit = graphic;
        }
    }
}
