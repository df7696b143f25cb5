using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Controls;

namespace Qorvanel.Utility.Debugger;

/// <summary>
/// An on-screen overlay of named readouts (text labels, toggles, progress bars) on a UI object under a canvas. A
/// readout is made as a child of this object on its first draw, placed at one of nine <see cref="Anchors"/> points,
/// and on later draws under the same name only its content and style change, never its place. Each kind keeps its
/// own list, so a text, a toggle and a bar may share a name. Main thread only.
/// </summary>
public class WzDebuggerCanvas : Component
{
    /// <summary>The progress-bar template: a UI root carrying <see cref="WzDebuggerProgress"/>.</summary>
    public Template? progressPrefab;

    /// <summary>The text readouts, in creation order. Read-only to data files: only the draws fill them.</summary>
    public readonly List<Text> texts = [];

    public readonly List<Toggle> toggles = [];

    public readonly List<WzDebuggerProgress> progressBars = [];

    private readonly DefaultControlResources UIresources = new();

    /// <summary>The sprites of the texts and toggles made from now on; null ones draw as flat shapes.</summary>
    public void SetupResources(Sprite? background, Sprite? standard, Sprite? checkmark, Sprite? knob)
    {
        UIresources.Background = background;
        UIresources.Standard = standard;
        UIresources.Checkmark = checkmark;
        UIresources.Knob = knob;
    }

    /// <summary>
    /// Makes the label <paramref name="objectName"/> at <paramref name="rect"/> (position from the anchor point to the
    /// label's pivot, and size, in canvas units) when it does not exist, then sets its text, colour, size and style.
    /// </summary>
    public void DrawText(string objectName, RectF rect, Anchors anchor, string text, Color clr, int fontSize, FontStyle style)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        var label = Find(texts, objectName);
        if (label is null)
        {
            // The factory builds in the current app, and a draw may come from outside this app's frame.
            App.MakeCurrent();
            var made = MakeChild(DefaultControls.CreateText(UIresources), objectName, rect, anchor);
            label = made.GetComponent<Text>()!;
            texts.Add(label);
        }
        label.Content = text;
        label.Color = clr;
        label.FontSize = fontSize;
        label.FontStyle = style;
    }

    /// <summary>Removes and destroys the label; an unknown name logs "'name' text not founded!" and changes nothing.</summary>
    public void RemoveText(string objectName) => Remove(texts, objectName, "' text not founded!");

    /// <summary>
    /// Makes the toggle <paramref name="objectName"/> when it does not exist, then sets its state (listeners hear the
    /// change as from any setter) and the text of its first label.
    /// </summary>
    public void DrawToggle(string objectName, RectF rect, Anchors anchor, bool enabled, string label)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        var toggle = Find(toggles, objectName);
        if (toggle is null)
        {
            App.MakeCurrent();
            var made = MakeChild(DefaultControls.CreateToggle(UIresources), objectName, rect, anchor);
            toggle = made.GetComponent<Toggle>()!;
            toggles.Add(toggle);
        }
        toggle.IsOn = enabled;
        var text = toggle.GetComponentInChildren<Text>();
        if (text is not null) text.Content = label;
    }

    /// <summary>
    /// Makes the bar <paramref name="objectName"/> from <see cref="progressPrefab"/> when it does not exist, then sets
    /// its maximum, its value (so a value above the maximum shows full) and its title.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template is set, or its root is not a UI object with a <see cref="WzDebuggerProgress"/>.</exception>
    public void DrawProgress(string objectName, RectF rect, Anchors anchor, float value, float maxValue, bool showTitle)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        var bar = Find(progressBars, objectName);
        if (bar is null)
        {
            var template = progressPrefab
                ?? throw SceneFileFault.Missing(this, nameof(progressPrefab), $"WzDebuggerCanvas on '{Name}' has no progressPrefab: set it to a template whose root carries WzDebuggerProgress.");
            // The template keeps its own local pose under the canvas.
            var made = template.Instantiate(App, Transform, null, null);
            bar = made.GetComponent<WzDebuggerProgress>();
            if (bar is null || made.RectTransform is null)
            {
                DestroyImmediate(made);
                throw new InvalidOperationException($"The progress template '{template.Name}' needs a UI root (a \"rect\") carrying WzDebuggerProgress.");
            }
            made.Name = objectName;
            Place(made.RectTransform, rect, anchor);
            progressBars.Add(bar);
        }
        bar.Setup(objectName, maxValue, value, showTitle);
    }

    /// <summary>Removes and destroys the bar; an unknown name logs "'name' progress not founded!" and changes nothing.</summary>
    public void RemoveProgress(string objectName) => Remove(progressBars, objectName, "' progress not founded!");

    private static Anchor GetAnchor(Anchors anchor)
    {
        var point = Anchor.PointOf(anchor);
        return new Anchor(point, point, point);
    }

    private static void SetRectTransformAnchor(RectTransform rect, Anchors anchor)
    {
        var a = GetAnchor(anchor);
        rect.AnchorMin = a.min;
        rect.AnchorMax = a.max;
        rect.Pivot = a.pivot;
    }

    private static void Place(RectTransform rect, RectF place, Anchors anchor)
    {
        SetRectTransformAnchor(rect, anchor);
        rect.AnchoredPosition = place.Min;
        rect.SizeDelta = new Vector2(place.Width, place.Height);
    }

    private GameObject MakeChild(GameObject made, string objectName, RectF rect, Anchors anchor)
    {
        made.Name = objectName;
        // Not keeping the factory's world pose: on a scaled canvas that would shrink or grow the readout.
        made.Transform.SetParent(Transform, worldPositionStays: false);
        Place(made.RectTransform!, rect, anchor);
        return made;
    }

    /// <summary>The first live entry named <paramref name="name"/>; entries destroyed by someone else are dropped on the way.</summary>
    private static T? Find<T>(List<T> list, string name) where T : Component
    {
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (!IsAlive(entry))
            {
                list.RemoveAt(i--);
                continue;
            }
            if (string.Equals(entry.Name, name, StringComparison.Ordinal)) return entry;
        }
        return null;
    }

    private static void Remove<T>(List<T> list, string objectName, string notFound) where T : Component
    {
        try
        {
            var entry = Find(list, objectName);
            if (entry is not null)
            {
                list.Remove(entry);
                Destroy(entry.GameObject);
                return;
            }
        }
        catch (Exception)
        {
            // Whatever went wrong, the caller hears of it only through the same line as a missing name.
        }
        Log.Line("'" + objectName + notFound);
    }
}
