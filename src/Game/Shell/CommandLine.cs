/*
 * Turns the argument list into one ShellOptions value, or stops at the first problem with a
 * CommandLineException, which GameShell.Run prints before returning exit code 2. Parse walks the
 * arguments once; for each option its switch pulls a value through Value or refuses one through
 * NoValue, has the text checked, and stores it in a new copy of the options. Rules that span
 * several options wait for Check, which runs after the loop on the sorted screenshots. The path
 * checks build on each other: SaveFilePath calls WritableFilePath, which calls FilePath. They look
 * at the disk but create nothing.
 */
using System.Globalization;
using System.Text;
using Engine.Diagnostics;

namespace Game.Shell;

/// <summary>
/// Reads the game's command line. Options take their value as the next argument or after '='
/// (<c>--frames 120</c> or <c>--frames=120</c>); each may be given once, but <c>--screenshot</c>, which may be
/// given once per shot.
/// </summary>
internal static class CommandLine
{
    /// <summary>
    /// GameShell prints this for --help and adds the final newline, since a raw string ends without
    /// one. An option added to the switch in Parse needs an entry here, in IsKnown and, if it takes
    /// a value, in Example. The exit codes repeat GameShell's ExitOk, ExitFailed and ExitUsage.
    /// </summary>
    public const string HelpText = """
        Usage: dotnet run --project src/Game -- [options]

        Plays the game in a window (540 x 960, resizable) unless --headless is given.

        Options:
          --headless               no window and no audio device; fixed 1/60 s frames, as fast as it can
          --frames N               stop after N frames and exit 0
          --input FILE             scripted input, one event a line: FRAME key K | FRAME down X Y |
                                   FRAME move X Y | FRAME up X Y (logical 1080 x 1920 units, origin top-left,
                                   frames count from 1); '#' starts a comment. In a window without
                                   --screenshot, events of frames 1-5 are dropped (they run unseen)
          --prefs FILE             the preference file (default $XDG_DATA_HOME/ScrewPlateGame/prefs.json)
          --log FILE               the log file (default $XDG_STATE_HOME/ScrewPlateGame/game.log)
          --seed N                 seed of the shared random source (default: a fresh seed, logged)
          --screenshot FRAME:FILE  save the window as a PNG after frame FRAME is drawn (windowed only;
                                   FILE ends in .png, or .bmp, .jpg, .jpeg, .qoi); give it once per shot
          --levels NAME            the level configuration to play (default "game")
          --gizmos                 draw the debug gizmos (e.g. the polygon tester's points)
          --help                   show this text

        Exit codes: 0 done, 1 the game failed to start or run (no display, a data file it cannot load;
        the log says which), 2 a bad command line.
        """;

    /// <summary>The options the arguments ask for; a bad one throws <see cref="CommandLineException"/>.</summary>
    public static ShellOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new ShellOptions();
        // Ordinal comparison makes option names case-sensitive: "--Frames" is not "--frames" and
        // ends in the switch's default case.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var shots = new List<ScreenshotRequest>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first '=' splits, so a value may hold more of them: "--input=a=b.txt" gives
            // the name "--input" and the value "a=b.txt". Requiring eq > 2 leaves at least one
            // character after the dashes; "--=x" stays whole and is reported as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            else
            {
                name = arg;
            }
            // The alias is replaced before the duplicate check, so "-h --help" counts as the same
            // option given twice.
            if (name is "-h") name = "--help";
            if (!name.StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"Unexpected argument '{LogText.Excerpt(arg, 80)}': the game takes only options (see --help).");
            // Add returns false for a name already in the set. A name missing from IsKnown would
            // slip past this check, and its later value would silently replace the earlier one.
            if (!seen.Add(name) && IsKnown(name) && name != "--screenshot")
                throw new CommandLineException($"The option {name} is given twice; give it once.");

            // Shares i, name and inlineValue with the loop body, and moves i when it takes the
            // next argument. Call it once per option: a second call would swallow the argument
            // after the value.
            string Value(string what)
            {
                if (inlineValue is not null)
                {
                    if (string.IsNullOrWhiteSpace(inlineValue)) throw new CommandLineException($"The option {name} needs {what} after '=', e.g. {Example(name)}.");
                    return inlineValue;
                }
                // A next argument that starts with "--" and has more after it is read as an
                // option, so "--frames --headless" reports a missing count. A single dash passes,
                // which lets "--seed -5" work. A value that does start with "--" can still be
                // given after '='.
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new CommandLineException($"The option {name} needs {what}, e.g. {Example(name)}.");
                // An empty argument ("" from a script whose variable is unset) is a missing value, not a value.
                if (string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new CommandLineException($"The option {name} needs {what}, e.g. {Example(name)}, not an empty value.");
                // Stepping i here keeps the loop from reading the value as an option: with
                // "--frames 120", i goes from 0 to 1, and the loop's own increment then moves to
                // 2.
                return args[++i];
            }

            void NoValue()
            {
                // Tests for null rather than empty, so "--headless=" is refused as well as
                // "--headless=true". In "--headless true" the stray word fails on the next turn of
                // the loop as an unexpected argument.
                if (inlineValue is not null) throw new CommandLineException($"The option {name} takes no value (got '{LogText.Excerpt(inlineValue, 80)}').");
            }

            switch (name)
            {
                case "--headless":
                    NoValue();
                    options = options with { Headless = true };
                    break;
                case "--help":
                    NoValue();
                    options = options with { Help = true };
                    break;
                case "--gizmos":
                    NoValue();
                    options = options with { Gizmos = true };
                    break;
                case "--frames":
                    options = options with { Frames = PositiveCount(name, Value("a frame count")) };
                    break;
                case "--input":
                    // Only the path is checked here. GameShell.LoadScript opens the file after
                    // parsing, and reports a failure there as the same exception type.
                    options = options with { InputFile = FilePath(name, Value("a script file")) };
                    break;
                case "--prefs":
                    options = options with { PrefsFile = SaveFilePath(name, Value("a file path")) };
                    break;
                case "--log":
                    options = options with { LogFile = WritableFilePath(name, Value("a file path")) };
                    break;
                case "--seed":
                    var seedText = Value("a whole number");
                    // A leading '+' or '-' is allowed, but no spaces or digit separators. A number
                    // outside the int range, such as 2147483648, makes TryParse return false and
                    // gets the same message as plain text.
                    if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        throw new CommandLineException($"The seed '{LogText.Excerpt(seedText, 80)}' is not a whole number from {int.MinValue} to {int.MaxValue}.");
                    options = options with { Seed = seed };
                    break;
                case "--screenshot":
                    var shot = ParseScreenshot(Value("FRAME:FILE"));
                    // Called for its exceptions alone; the path is stored as it was typed.
                    FilePath(name, shot.File);
                    PictureFormat(shot.File);
                    shots.Add(shot);
                    break;
                case "--levels":
                    var levels = Value("a level configuration name");
                    if (string.IsNullOrWhiteSpace(levels)) throw new CommandLineException("The option --levels needs a level configuration name.");
                    // The name becomes part of a file name, for instance in
                    // GameShell.DefaultPreferenceFile, so it must not lead to another folder. On
                    // Unix the invalid characters are just '/' and NUL, which is why the backslash
                    // is tested separately.
                    if (levels.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || levels.Contains('\\') || levels is "." or "..")
                        throw new CommandLineException($"--levels takes a level configuration's name (its data file's name without .asset.json, e.g. prototypes), not '{LogText.Excerpt(levels, 80)}'.");
                    options = options with { Levels = levels };
                    break;
                default:
                    throw new CommandLineException($"Unknown option '{LogText.Excerpt(name, 80)}'.");
            }
        }
        // Check relies on this order to find the last shot. OrderBy is stable, so shots of the
        // same frame keep their command-line order.
        if (shots.Count > 0) options = options with { Screenshots = [.. shots.OrderBy(s => s.Frame)] };
        Check(options);
        return options;
    }

    private static void Check(ShellOptions options)
    {
        // A request for help skips the rules between options, but each option's own value has been
        // checked by now: "--help --frames 0" still fails.
        if (options.Help) return;
        if (options.Screenshots.Count == 0) return;
        if (options.Headless)
            throw new CommandLineException("--screenshot needs a window, and --headless has none: drop one of the two.");
        // The list is sorted by frame, so its last entry has the highest one, and testing it alone
        // covers the rest. A shot on the final frame is allowed: "--frames 20" accepts 20:shot.png
        // and refuses 21:shot.png.
        var last = options.Screenshots[^1];
        if (options.Frames is { } frames && last.Frame > frames)
            throw new CommandLineException($"--screenshot asks for frame {last.Frame}, but --frames stops after frame {frames}.");
        // Full paths are compared, so "a.png" and "./a.png" count as the same file. Names that
        // differ only in case count as different.
        var file = options.Screenshots.GroupBy(s => Path.GetFullPath(s.File), StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (file is not null)
            throw new CommandLineException($"--screenshot saves two shots to '{file.First().File}': give each shot its own file.");
    }

    // The longest name of one file or folder the file systems take, in bytes.
    private const int MaxNameBytes = 255;

    // What the save's companions add to its name: ".bak", and ".corrupt-<time>-N" for a bad copy set aside.
    private const int SaveSuffixBytes = 40;

    // The longest whole path the system opens, in bytes (PATH_MAX, less its closing NUL).
    private const int MaxPathBytes = 4095;

    /// <summary>A path that can name a file at all: no NUL character, no name too long, not ending in a folder separator.</summary>
    private static string FilePath(string option, string path)
    {
        // Comes first because Path.GetFullPath, used further down, throws its own
        // ArgumentException on a NUL, which GameShell would not report as a bad command line.
        if (path.Contains('\0', StringComparison.Ordinal))
            throw new CommandLineException($"The option {option} needs a file path; '{path.Replace('\0', '?')}' holds a NUL character.");
        // The limit is in UTF-8 bytes, not characters: 128 letters "é" take 256 bytes and are
        // refused, while 255 plain ASCII letters pass. Folder names along the path are held to it
        // too.
        foreach (var name in path.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes)
                throw new CommandLineException($"The option {option} names a file or folder '{LogText.Excerpt(name)}' of {Encoding.UTF8.GetByteCount(name)} bytes; a name holds at most {MaxNameBytes}.");
        if (path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar) || Path.GetFileName(path) is "." or "..")
            throw new CommandLineException($"The option {option} needs a file path, not the folder '{path}'.");
        if (Directory.Exists(path))
            throw new CommandLineException($"The option {option} needs a file path, but '{path}' is a folder: name a file in it.");
        // A relative path is measured with the current folder in front of it, so the same argument
        // can pass in one folder and fail in a deeper one.
        if (FullPathBytes(path) > MaxPathBytes)
            throw new CommandLineException($"The option {option} names a path of {FullPathBytes(path)} bytes from the root; a path holds at most {MaxPathBytes}.");
        return path;
    }

    // The picture's format follows its name: a name without a known extension failed only when its shot was due,
    // after the whole run had played.
    private static void PictureFormat(string file)
    {
        // GetExtension keeps the dot, and returns an empty string for both "shot" and "shot.";
        // those two get the "has none" message below. Case is ignored, so ".PNG" matches ".png".
        var extension = Path.GetExtension(file);
        if (Engine.Backend.RaylibWindow.ScreenshotExtensions.Contains(extension, StringComparer.OrdinalIgnoreCase)) return;
        var formats = string.Join(", ", Engine.Backend.RaylibWindow.ScreenshotExtensions);
        throw new CommandLineException(extension.Length == 0
            ? $"--screenshot writes the picture in the format its file's extension names ({formats}); '{LogText.Excerpt(file, 80)}' has none, e.g. shot.png."
            : $"--screenshot writes the picture in the format its file's extension names ({formats}); '{LogText.Excerpt(extension, 80)}' is not one of them.");
    }

    private static int FullPathBytes(string path) => Encoding.UTF8.GetByteCount(Path.GetFullPath(path));

    /// <summary>
    /// A file the game will create or rewrite: it must not be a folder, nor lie under a file (a folder that can never
    /// be made). Caught here, the run never starts only to save nothing and log a misleading reason on every write.
    /// </summary>
    private static string WritableFilePath(string option, string path)
    {
        FilePath(option, path);
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"The option {option} needs a file path; '{path}' is not one ({e.Message}).", e);
        }
        // Climbs from the parent folder towards the root, passing over folders that don't exist
        // yet. With "/a/b/c/game.log" where "/a/b" is a file, "/a/b/c" is passed over and "/a/b"
        // throws. The first existing folder ends the climb, since everything above it must be a
        // folder too.
        for (var folder = Path.GetDirectoryName(full); !string.IsNullOrEmpty(folder); folder = Path.GetDirectoryName(folder))
        {
            if (File.Exists(folder))
                throw new CommandLineException($"The option {option} names '{path}', which cannot be a file: '{folder}' is a file, not a folder.");
            if (Directory.Exists(folder)) break;
        }
        return path;
    }

    /// <summary>A save file, whose backup and set-aside copies beside it take its name with a suffix.</summary>
    private static string SaveFilePath(string option, string path)
    {
        WritableFilePath(option, path);
        // The name alone may take 255 - 40 = 215 bytes, and below, the whole path 4095 - 40 =
        // 4055. Both are stricter than what FilePath has already accepted, leaving room for the
        // suffix.
        var bytes = Encoding.UTF8.GetByteCount(Path.GetFileName(path));
        if (bytes > MaxNameBytes - SaveSuffixBytes)
            throw new CommandLineException($"The option {option} needs a file name of at most {MaxNameBytes - SaveSuffixBytes} bytes, so that its backup beside it has a name too; '{LogText.Excerpt(Path.GetFileName(path))}' has {bytes}.");
        if (FullPathBytes(path) > MaxPathBytes - SaveSuffixBytes)
            throw new CommandLineException($"The option {option} names a path of {FullPathBytes(path)} bytes from the root; a save's path holds at most {MaxPathBytes - SaveSuffixBytes}, so that its backup beside it has one too.");
        return path;
    }

    private static long PositiveCount(string option, string text)
    {
        // NumberStyles.None takes digits only, so "+5", " 5" and "1,000" are refused. A count too
        // large for a long fails to parse and ends in the same message as 0.
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new CommandLineException($"The option {option} needs a whole number of frames of 1 or more, not '{LogText.Excerpt(text, 80)}'.");
        return n;
    }

    private static ScreenshotRequest ParseScreenshot(string text)
    {
        // Splits at the first colon, so the file part may contain others. In "20:shot.png" the
        // colon is at index 2, giving frame 20 and "shot.png". The test below refuses a missing
        // colon (-1), an empty frame (0) and an empty file (colon last).
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || colon == text.Length - 1)
            throw new CommandLineException($"--screenshot takes FRAME:FILE, e.g. 20:shot.png, not '{LogText.Excerpt(text, 80)}'.");
        var frameText = text[..colon];
        if (!long.TryParse(frameText, NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            throw new CommandLineException($"--screenshot: the frame '{LogText.Excerpt(frameText, 80)}' must be a whole number of 1 or more (frames count from 1).");
        return new ScreenshotRequest(frame, text[(colon + 1)..]);
    }

    private static bool IsKnown(string name) => name is "--headless" or "--help" or "--frames" or "--input" or "--prefs"
        or "--log" or "--seed" or "--screenshot" or "--levels" or "--gizmos";

    /// <summary>
    /// Supplies the sample shown in Value's error messages. An option without an entry falls back
    /// to its bare name, which would tell the player nothing about the value's form.
    /// </summary>
    private static string Example(string name) => name switch
    {
        "--frames" => "--frames 120",
        "--input" => "--input clicks.txt",
        "--prefs" => "--prefs /tmp/prefs.json",
        "--log" => "--log /tmp/game.log",
        "--seed" => "--seed 42",
        "--screenshot" => "--screenshot 20:shot.png",
        "--levels" => "--levels prototypes",
        _ => name,
    };
}
