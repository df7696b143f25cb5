using Engine;
using Engine.Platform;

namespace Game.Shell;

/// <summary>Runs frames without a window: a fixed step of 1/60 s each, as fast as the machine can.</summary>
internal static class HeadlessRunner
{
    public const float FrameDelta = 1f / 60f;

    /// <summary>Steps until the game quits or <paramref name="maxFrames"/> frames have run (null: no limit).</summary>
    public static void Run(App app, AppSettings settings, long? maxFrames)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(settings);
        while (true)
        {
            app.Step(FrameDelta);
            if (app.QuitRequested || settings.QuitRequested) return;
            if (maxFrames is { } max && app.Time.FrameCount >= max) return;
        }
    }
}
