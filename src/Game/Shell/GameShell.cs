using System.Runtime.InteropServices;
using Engine;
using Engine.Backend;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.Storage;

namespace Game.Shell;

/// <summary>
/// The executable's whole life: read the command line, start logging, boot the game (<see cref="BootSequence"/>),
/// run frames headless or in a window, tell the game it quits, and return the exit code.
/// </summary>
internal static class GameShell
{
    /// <summary>The folder the game's saves and logs go in, under the XDG data and state folders.</summary>
    public const string GameFolderName = "ScrewPlateGame";

    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error, BootSequence.CreateDefault());

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, BootSequence boot)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        ArgumentNullException.ThrowIfNull(boot);
        ShellOptions options;
        ScriptInputSource? script;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                Tell(output, CommandLine.HelpText + Environment.NewLine);
                return ExitOk;
            }
            script = options.InputFile is { } file ? LoadScript(file) : null;
        }
        catch (CommandLineException e)
        {
            return Usage(error, e.Message);
        }

        string? unknownLevels;
        try { unknownLevels = BootSequence.UnknownLevelsProblem(AssetsRoot(), options.Levels); }
        catch (Exception e) when (e is IOException or DataFileException)
        {
            // A broken assets folder is the boot's to report, with its file named.
            unknownLevels = null;
        }
        if (unknownLevels is not null)
        {
            script?.Dispose();
            return Usage(error, unknownLevels);
        }
        var preferenceFile = options.PrefsFile ?? DefaultPreferenceFile(options.Levels);
        var logFile = options.LogFile ?? DefaultPaths.LogFile(GameFolderName);
        if (options.PrefsFile is null && Directory.Exists(preferenceFile))
        {
            // Named with --prefs it is a bad command line; the default one played a whole run that nothing could save.
            script?.Dispose();
            Tell(error, $"error: the save file '{LogText.Masked(Path.GetFullPath(preferenceFile))}' is a folder, so no progress could be saved: move the folder away (the game makes the file), or pass --prefs FILE.{Environment.NewLine}");
            return ExitFailed;
        }
        if (RunFiles.Clash(options, preferenceFile, logFile) is { } clash)
        {
            script?.Dispose();
            return Usage(error, clash);
        }
        if (RunFiles.HeldByAnotherCopy(options, preferenceFile, logFile, out var byOption) is { } held)
        {
            script?.Dispose();
            // Named on the command line it is a bad option; a default file is not the user's doing.
            if (byOption) return Usage(error, held);
            Tell(error, $"error: {held}{Environment.NewLine}");
            return ExitFailed;
        }
        using var claim = SaveFileClaim.Take(preferenceFile, error);
        if (claim is null) return ExitFailed;
        using var logging = ShellLogging.Start(logFile);
        if (claim.Warning is { } warning) Log.Warning(warning);
        using var scriptFile = script;
        if (!options.Headless && DisplayProbe.Problem() is { } noDisplay)
        {
            Log.Error($"cannot open the game's window: {noDisplay}. Run under xvfb-run -a, or use --headless to play without a window.");
            return ExitFailed;
        }
        var app = new App();
        using var stopOnSignal = StopOnSignal(app);
        using var fault = new RunFault(app);
        var context = new BootContext(app, options, AssetsRoot(), preferenceFile)
        {
            Input = (IInputSource?)script ?? (options.Headless ? null : new RaylibInputSource()),
            SaveLock = claim.Lock,
        };
        try
        {
            Log.Line($"starting {(options.Headless ? "headless" : "in a window")}" + (options.Frames is { } n ? $" for {n} frames" : ""));
            bool ok;
            if (options.Headless)
            {
                var settings = Boot(boot, context);
                settings.IsPlaying = true;
                HeadlessRunner.Run(app, settings, options.Frames);
                NotifyQuit(app, settings);
                ok = true;
            }
            else
            {
                ok = WindowRunner.Run(app, options, context.AssetsRoot, () => Boot(boot, context), NotifyQuit);
            }
            Log.Line($"stopped after {app.Time.FrameCount} frames");
            return ok && fault.Error is null ? ExitOk : ExitFailed;
        }
        catch (BootException e) when (e.InnerException is CommandLineException usage)
        {
            // Found only once the data files were mounted (an unknown --levels name): still a bad command line.
            return Usage(error, usage.Message);
        }
        catch (BootException e)
        {
            // A bad data file or a missing folder says all in its message; a stack helps only with a fault in code.
            Log.Error(IsDataProblem(e.InnerException) ? e.Message : $"{e.Message}\n{e.InnerException}");
            return ExitFailed;
        }
        catch (Exception e)
        {
            // The window could not open, or the loop itself broke: say so in the log file too, not only on stderr.
            Log.Error(e.Message);
            Log.Exception(e, "the game shell");
            return ExitFailed;
        }
        finally
        {
            // Quitting, a closed window, Ctrl+C or SIGTERM all end here: the last changes reach the disk first.
            SaveFileClaim.Flush(app);
        }
    }

    private static int Usage(TextWriter error, string problem)
    {
        // A value echoed in the message came from the command line: a control character in it (an escape sequence)
        // must reach the terminal as text, not as a command to it.
        Tell(error, $"error: {LogText.Masked(problem)}{Environment.NewLine}Run with --help to see the options.{Environment.NewLine}");
        return ExitUsage;
    }

    /// <summary>
    /// Writes to the console without letting a console that takes nothing (closed, or sent to a full disk) turn the
    /// exit code the message goes with into a crash.
    /// </summary>
    internal static void Tell(TextWriter writer, string text)
    {
        try
        {
            writer.Write(text);
            writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsDataProblem(Exception? e) =>
        e is null || Log.FindDataFileError(e) is not null || e is IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException;

    private static AppSettings Boot(BootSequence boot, BootContext context)
    {
        boot.Run(context);
        return context.App.GetOrAddService(static _ => new AppSettings());
    }

    /// <summary>Runs the quit hooks of the objects, then the application's quitting listeners.</summary>
    private static void NotifyQuit(App app, AppSettings settings)
    {
        settings.IsPlaying = false;
        app.NotifyQuit();
        settings.NotifyQuit();
    }

    private static ScriptInputSource LoadScript(string file)
    {
        try { return ScriptInputSource.Load(file); }
        catch (Exception e) when (e is InputScriptException or IOException)
        {
            throw new CommandLineException($"--input: {e.Message}", e);
        }
    }

    /// <summary>
    /// The default save file: the game's own, or one per other level configuration, so playing the prototype demo
    /// never touches the game's saved level and order.
    /// </summary>
    internal static string DefaultPreferenceFile(string levels) =>
        levels == ShellOptions.DefaultLevels
            ? DefaultPaths.PreferenceFile(GameFolderName)
            : Path.Combine(DefaultPaths.DataFolder(GameFolderName), $"prefs-{levels}.json");

    /// <summary>The data files copied beside the executable.</summary>
    private static string AssetsRoot() => Path.Combine(AppContext.BaseDirectory, "assets");

    // Ctrl+C, a polite kill and the closing of the terminal that started the game end the loop between frames, so
    // the quit hooks run and the saves are whole. A second one ends the process at once, as the system would: a
    // game whose frame cannot go on (its log sent to a pipe nobody reads any more) must still be stoppable. The
    // handler itself never waits: the line saying so is written by the frame loop.
    private static IDisposable StopOnSignal(App app)
    {
        var stopping = 0;
        void Stop(PosixSignalContext signal)
        {
            if (Interlocked.Exchange(ref stopping, 1) == 1) return;
            signal.Cancel = true;
            var name = signal.Signal;
            app.MainThread.Post(() =>
            {
                Log.Line($"stopping on {name}");
                app.Quit();
            });
        }
        return new Registrations(PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop));
    }

    private sealed class Registrations(params IDisposable[] items) : IDisposable
    {
        public void Dispose()
        {
            foreach (var item in items) item.Dispose();
        }
    }
}
