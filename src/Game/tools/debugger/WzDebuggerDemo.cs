using Engine.Mathematics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;

namespace Qorvanel.Utility.Debugger;

/// <summary>
/// A caller of the overlay for the tools' demo scene: every frame it draws a frames-per-second figure (real time,
/// smoothed) at the bottom right, a toggle showing whether the gizmo pass is on at the bottom left, and a progress
/// bar that fills over <see cref="cycleSeconds"/> of real time at the bottom middle. The top of the screen is the
/// HUD's (settings button, level and coin pills), so the readouts keep to the bottom, above the bar's title.
/// Redraws allocate nothing once warm.
/// </summary>
public class WzDebuggerDemo : Component
{
    private const string FpsName = "FPS";
    private const string GizmosName = "Gizmos";
    private const string GizmosLabel = "Gizmos (--gizmos)";
    private const string ProgressName = "Progress";
    private const float ProgressMax = 100f;

    private static readonly RectF FpsRect = new(-40f, 230f, 200f, 50f);
    private static readonly RectF GizmosRect = new(40f, 300f, 420f, 48f);
    private static readonly RectF ProgressRect = new(0f, 60f, 640f, 90f);
    private static readonly Color FpsColor = new(0.06f, 0.12f, 0.18f, 1f);

    [Serialized] internal WzDebuggerCanvas? overlay;

    /// <summary>Real seconds for the bar to fill once; it then starts again from empty.</summary>
    [Serialized] internal float cycleSeconds = 4f;

    private float smoothedDelta;

    protected override void OnUpdate()
    {
        var canvas = IsAlive(overlay) ? overlay!
            : throw SceneFileFault.Missing(this, nameof(overlay), $"WzDebuggerDemo on '{Name}' has no overlay: set 'overlay' to a WzDebuggerCanvas.");
        var delta = App.Time.UnscaledDeltaTime;
        smoothedDelta = smoothedDelta <= 0f ? delta : smoothedDelta + (delta - smoothedDelta) * 0.1f;
        var fps = smoothedDelta > 0f ? MathF.Round(1f / smoothedDelta) : 0f;

        canvas.DrawText(FpsName, FpsRect, Anchors.BottomRight, WholeNumberTexts.Of(fps), FpsColor, 40, FontStyle.Bold);
        canvas.DrawToggle(GizmosName, GizmosRect, Anchors.BottomLeft, RenderModule.Of(App).GizmosEnabled, GizmosLabel);
        var cycle = cycleSeconds > 0f ? cycleSeconds : 1f;
        var progress = (float)(App.Time.RealTime % cycle / cycle) * ProgressMax;
        canvas.DrawProgress(ProgressName, ProgressRect, Anchors.BottomMid, progress, ProgressMax, showTitle: true);
    }
}
