using Engine;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Game.Shell;

/// <summary>
/// Ends a run that cannot go on: a scene that does not load, or a data file that breaks while the game runs (a
/// template a level needs). The game has no way round either, so rather than play an empty world it logs the one
/// error and quits, and the shell exits 1.
/// </summary>
internal sealed class RunFault : IDisposable
{
    private readonly App app;

    public RunFault(App app)
    {
        this.app = app;
        app.Scenes.LoadFailed += OnLoadFailed;
        Log.ExceptionLogged += OnException;
    }

    /// <summary>Why the run had to end, or null while it goes well.</summary>
    public string? Error { get; private set; }

    private void OnLoadFailed(SceneOperation op) => Fail($"the scene '{op.SceneName}' did not load: {op.Error}");

    private void OnException(Exception exception)
    {
        // The log is process-wide; only a thread stepping this run's app speaks for it.
        if (!ReferenceEquals(App.CurrentOrNull, app)) return;
        if (Log.FindDataFileError(exception) is { } data) Fail(data.Message);
    }

    private void Fail(string error)
    {
        if (Error is not null) return;
        Error = error;
        // The cause has been logged where it was found, naming the file; this line only says what follows.
        Log.Error("the game cannot go on without that data, so it stops");
        app.Quit();
    }

    public void Dispose()
    {
        app.Scenes.LoadFailed -= OnLoadFailed;
        Log.ExceptionLogged -= OnException;
    }
}
