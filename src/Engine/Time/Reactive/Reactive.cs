using Engine.Diagnostics;
using R3;

namespace Engine.Time.Reactive;

/// <summary>The app's reactive sources, and the defaults the shell installs for code that names no source.</summary>
public static class Reactive
{
    public static ReactiveProviders Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetOrAddService(static a => new ReactiveProviders(a));
    }

    /// <summary>The per-frame source: <c>Observable.EveryUpdate(Reactive.FrameProvider(app))</c>.</summary>
    public static EngineFrameProvider FrameProvider(App app) => Of(app).Frames;

    /// <summary>Game time: <c>Observable.Timer(span, Reactive.GameTime(app))</c> waits scaled seconds.</summary>
    public static EngineTimeProvider GameTime(App app) => Of(app).GameTime;

    /// <summary>Real time, running while the game is paused.</summary>
    public static EngineTimeProvider RealTime(App app) => Of(app).RealTime;

    /// <summary>
    /// Makes <paramref name="app"/>'s frame provider and game-time provider the library's defaults, and routes the
    /// library's unhandled errors to the log. The defaults are process-wide: the shell calls this once for the
    /// app it runs; tests pass providers explicitly instead.
    /// </summary>
    public static void InstallDefaults(App app)
    {
        var providers = Of(app);
        ObservableSystem.DefaultFrameProvider = providers.Frames;
        ObservableSystem.DefaultTimeProvider = providers.GameTime;
        ObservableSystem.RegisterUnhandledExceptionHandler(static e => Log.Exception(e, "reactive stream"));
    }
}
