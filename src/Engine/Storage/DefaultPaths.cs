/*
 * Builds the default folder and file paths for a game without creating anything on disk. The
 * public methods supply the process environment and home folder to the internal overloads, which
 * take both as arguments and so can run on made-up values. Both kinds of folder end in Resolve,
 * which checks the game name and picks the root.
 */
namespace Engine.Storage;

/// <summary>
/// Where a game keeps its files by default, after the XDG base-directory rules: saves and reports in
/// <c>$XDG_DATA_HOME/&lt;game&gt;/</c> (<c>~/.local/share/&lt;game&gt;/</c> when unset), logs in
/// <c>$XDG_STATE_HOME/&lt;game&gt;/</c> (<c>~/.local/state/&lt;game&gt;/</c>). A relative value is ignored, as the
/// rules require. The game names its own folder; the engine knows no game.
/// </summary>
public static class DefaultPaths
{
    public const string PreferenceFileName = "prefs.json";
    public const string LogFileName = "game.log";

    public static string DataFolder(string game) => DataFolder(game, Environment.GetEnvironmentVariable, HomeFolder());

    public static string StateFolder(string game) => StateFolder(game, Environment.GetEnvironmentVariable, HomeFolder());

    public static string PreferenceFile(string game) => Path.Combine(DataFolder(game), PreferenceFileName);

    public static string LogFile(string game) => Path.Combine(StateFolder(game), LogFileName);

    internal static string DataFolder(string game, Func<string, string?> environment, string home) =>
        Resolve(game, environment("XDG_DATA_HOME"), home, Path.Combine(".local", "share"));

    internal static string StateFolder(string game, Func<string, string?> environment, string home) =>
        Resolve(game, environment("XDG_STATE_HOME"), home, Path.Combine(".local", "state"));

    private static string Resolve(string game, string? variable, string home, string fallbackUnderHome)
    {
        CheckGameName(game);
        // With home "/home/u" and game "MyGame", a data variable of "/data" gives "/data/MyGame";
        // "data" or an empty value gives "/home/u/.local/share/MyGame".
        var root = !string.IsNullOrEmpty(variable) && Path.IsPathRooted(variable)
            ? variable
            : Path.Combine(home, fallbackUnderHome);
        return Path.Combine(root, game);
    }

    private static string HomeFolder()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        // HOME wins when set; the platform's profile folder is only the fallback.
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException("Cannot find the home folder: set HOME (or XDG_DATA_HOME and XDG_STATE_HOME), or pass explicit paths.");
        return home;
    }

    private static void CheckGameName(string game)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(game);
        // Path.Combine drops the root when the second part is rooted, and ".." would climb out of
        // it. The backslash is tested by itself because Unix does not count it as an invalid file
        // name character.
        if (game is "." or ".." || game.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || game.Contains('/') || game.Contains('\\'))
            throw new ArgumentException($"The game name '{game}' must be a plain folder name (no path separators), e.g. \"MyGame\".", nameof(game));
    }
}
