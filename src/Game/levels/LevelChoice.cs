using Engine;

namespace Qorvanel.Managers;

/// <summary>
/// The level configuration picked at boot (the command line's <c>--levels</c>), with the game settings it plays
/// with when it brings its own. While an app holds one, the level loader plays it instead of the configuration its
/// scene file names, and the hub answers with its settings.
/// </summary>
public sealed class LevelChoice
{
    public LevelChoice(LevelManager levels, EditorGameSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(levels);
        Levels = levels;
        Settings = settings;
    }

    public LevelManager Levels { get; }

    /// <summary>The settings to play with; null keeps the hub's own.</summary>
    public EditorGameSettings? Settings { get; }

    /// <summary>The app's choice, or null when the data files' configuration stands.</summary>
    public static LevelChoice? Of(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.GetService<LevelChoice>();
    }
}
