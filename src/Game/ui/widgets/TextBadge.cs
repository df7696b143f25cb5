using Engine.Objects;
using Engine.UI;

namespace Qorvanel.Utility;

/// <summary>
/// A backing plate behind a label whose text comes and goes (the countdown): the plate's image shows only while the
/// label is shown and has text, so a level without a countdown shows no empty badge. The plate gives the label its
/// contrast whatever the board behind it.
/// </summary>
public class TextBadge : Component
{
    /// <summary>The label the badge backs.</summary>
    public Text? label;

    private Image? plate;

    protected override void OnStart()
    {
        plate = GetComponent<Image>()
            ?? throw new InvalidOperationException($"The text badge '{Name}' needs an Image on its own object: the badge is that image.");
        Follow();
    }

    protected override void OnUpdate() => Follow();

    private void Follow()
    {
        var shown = label is not null && label.Enabled && label.GameObject.ActiveInHierarchy && label.Content.Length > 0;
        if (plate!.Enabled != shown) plate.Enabled = shown;
    }
}
