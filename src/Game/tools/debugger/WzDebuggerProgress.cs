using Engine.Objects;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Controls;
using Qorvanel.Utility;

/// <summary>
/// The root of the overlay's progress-bar template: a slider, and a title label whose object is shown only while
/// the title is wanted.
/// </summary>
public class WzDebuggerProgress : Component
{
    private const string TitleSuffix = " :";

    [Serialized] internal Slider? slider;
    [Serialized] internal Text? title;

    /// <summary>
    /// Sets the maximum, then the value (so the value is clamped to the new maximum, not an earlier one), and shows
    /// the title as "<paramref name="objectName"/> :" or hides it; a hidden title keeps its earlier text.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template wired no slider, or no title.</exception>
    public void Setup(string objectName, float maxValue, float value, bool showTitle)
    {
        SetMaxValue(maxValue);
        SetValue(value);
        var label = Title;
        if (showTitle && !IsTitleOf(label.Content, objectName)) label.Content = objectName + TitleSuffix;
        label.GameObject.SetActive(showTitle);
    }

    public void SetValue(float value) => Slider.Value = value;

    public void SetMaxValue(float maxValue) => Slider.MaxValue = maxValue;

    private Slider Slider => slider is not null && !slider.IsDestroyed ? slider
        : throw SceneFileFault.Missing(this, nameof(slider), $"WzDebuggerProgress on '{Name}' has no slider: wire 'slider' in its template.");

    private Text Title => title is not null && !title.IsDestroyed ? title
        : throw SceneFileFault.Missing(this, nameof(title), $"WzDebuggerProgress on '{Name}' has no title: wire 'title' in its template.");

    // Compares without building the string, so a bar redrawn every frame allocates nothing.
    private static bool IsTitleOf(string content, string objectName) =>
        content.Length == objectName.Length + TitleSuffix.Length
        && content.StartsWith(objectName, StringComparison.Ordinal)
        && content.EndsWith(TitleSuffix, StringComparison.Ordinal);
}
