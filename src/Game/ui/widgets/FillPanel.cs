using Engine.Objects;
using Engine.UI;

namespace Qorvanel.Utility;

/// <summary>Sets the fill of a filled image (a progress bar).</summary>
public class FillPanel : Component
{
    /// <summary>A UI image of the filled kind.</summary>
    public Image? fillImage;

    // A data file cannot name an image's own "type" (the key names the component), so the bar makes its image filled.
    protected override void OnCreated()
    {
        if (fillImage is not null) fillImage.Type = ImageType.Filled;
    }

    /// <summary>Sets the image's fill amount (which the image clamps to 0..1).</summary>
    public virtual void SetFill(float fillAmount)
    {
        var image = fillImage
            ?? throw SceneFileFault.Missing(this, nameof(fillImage), $"The fill panel '{Name}' has no fillImage: set it in the scene file.");
        image.FillAmount = fillAmount;
    }
}
