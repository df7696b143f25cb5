using System.Numerics;
using Engine.Diagnostics;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. A root canvas covers the logical screen (its rect is set to 1080 × 1920 with
/// world units equal to screen units); canvases draw in ascending <see cref="SortOrder"/>, equal orders in the
/// order they were enabled, and within a canvas in hierarchy order (parents before children, siblings in order).
/// A canvas below another canvas draws as part of its parent's tree and its own order is not used.
/// </summary>
public sealed class Canvas : Component
{
    [Serialized] private int sortOrder;

    /// <summary>Canvases with higher orders draw on top and receive the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsActiveAndEnabled) UiSystem.Of(App).MarkOrderDirty();
        }
    }

    /// <summary>Enable order, used to break ties between equal sort orders.</summary>
    internal long Sequence { get; set; }

    /// <summary>The canvas's rect transform; null when it was put on an object that is not a UI object.</summary>
    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>True when no ancestor carries an enabled canvas, so this one is drawn and hit-tested on its own.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var list = t.GameObject.ComponentList;
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is Canvas c && c.IsActiveAndEnabled) return false;
            }
            return true;
        }
    }

    protected internal override void OnCreated()
    {
        if (RectTransform is null)
            Log.Error($"The canvas on '{GameObject.Name}' is not on a UI object: create the object with GameObject.CreateUi (or give it a \"rect\" in its data file); it draws nothing.");
    }

    protected internal override void OnEnabled()
    {
        if (RectTransform is null) return;
        FitToScreen();
        UiSystem.Of(App).Register(this);
    }

    protected internal override void OnDisabled() => UiSystem.Of(App).Unregister(this);

    /// <summary>Places a root canvas over the logical screen; only writes what differs, so a still canvas stays clean.</summary>
    internal void FitToScreen()
    {
        var rt = RectTransform;
        if (rt is null || rt.Parent is RectTransform) return;
        var size = new Vector2(Screen.LogicalWidth, Screen.LogicalHeight);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        var pivotPoint = new Vector3(rt.Pivot * size, 0f);
        if (Vector3.DistanceSquared(rt.Position, pivotPoint) > 1e-6f) rt.Position = pivotPoint;
    }
}
