using Engine;

namespace Bench.Core;

/// <summary>
/// A scene the headless frame runner steps and measures (<c>--frames</c>). Implementations have a parameterless
/// constructor; the runner finds every one in this assembly, so an area adds its scenario by adding a class.
/// </summary>
public interface IFrameScenario
{
    /// <summary>Shown in the report, e.g. "idle scene, 200 objects".</summary>
    string Name { get; }

    /// <summary>Builds the scene in a fresh app; the runner steps it past warm-up before it measures.</summary>
    App Create();

    /// <summary>Frames stepped before measuring: long enough for the scene to reach its steady state.</summary>
    int WarmupFrames => FrameRunner.WarmupFrames;

    /// <summary>Left out of a run without a name filter: scenes that take minutes (the large ball runs).</summary>
    bool OnRequestOnly => false;
}
