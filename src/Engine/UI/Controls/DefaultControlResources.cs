using Engine.Rendering;

namespace Engine.UI.Controls;

/// <summary>
/// Sprites for the controls <see cref="DefaultControls"/> makes. Any may be null: the control then draws flat
/// shapes in its place (rounded boxes for backgrounds and knobs, an inset box for the checkmark).
/// </summary>
public sealed class DefaultControlResources
{
    /// <summary>The usual face of buttons, toggle boxes and slider fills.</summary>
    public Sprite? Standard { get; set; }

    /// <summary>The track behind sliders.</summary>
    public Sprite? Background { get; set; }

    public Sprite? InputField { get; set; }

    /// <summary>A slider's handle.</summary>
    public Sprite? Knob { get; set; }

    /// <summary>The mark inside an on toggle.</summary>
    public Sprite? Checkmark { get; set; }

    public Sprite? Dropdown { get; set; }

    public Sprite? Mask { get; set; }
}
