using Engine.Diagnostics;
using Engine.Objects;
using Engine.UI;

namespace Qorvanel.Utility;

/// <summary>
/// Writes a smoothed frames-per-second figure to a label every frame: an exponential moving average of the game-time
/// frame delta (weight 0.1 for the newest frame), shown as the ceiling of its inverse. Starting from 0 the first
/// figure is ten times the true rate and falls toward it; at time scale 0 the delta is 0 and the figure climbs.
/// </summary>
public class FPSText : Component
{
    private const float Weight = 0.1f;

    public Text? fpsText;

    /// <summary>The smoothed frame time in seconds, and the smoothing's starting point.</summary>
    public float deltaTime;

    private float shownValue = float.NaN;
    private string? shownText;
    private bool warnedNoLabel;

    protected override void OnUpdate()
    {
        deltaTime += (App.Time.DeltaTime - deltaTime) * Weight;
        var value = MathF.Ceiling(1f / deltaTime);
        if (fpsText is null || fpsText.IsDestroyed)
        {
            if (!warnedNoLabel) Log.Error($"FPSText on '{Name}' has no label: set 'fpsText' to a Text.");
            warnedNoLabel = true;
            return;
        }
        if (value.Equals(shownValue) && ReferenceEquals(fpsText.Content, shownText)) return;
        shownValue = value;
        shownText = WholeNumberTexts.Of(value);
        fpsText.Content = shownText;
    }
}
