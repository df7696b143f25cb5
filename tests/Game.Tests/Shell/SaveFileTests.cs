/*
 * Runs the built game as a child process on a save file under the test's own game folder, then
 * checks its exit code, its output and the files it leaves. A test either plays a run to its end
 * with Play or game.Run, or starts one, polls its level reports with WaitFor and stops it with
 * Signal. All paths derive from game.Folder, so runs in one test meet on the same save and reports
 * while each names its own log. Once the child has ended, Reopen loads the save in this process to
 * see what a next start would find.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Storage;
using Game.Tests.Levels;

namespace Game.Tests.Shell;

/// <summary>
/// The built game's save file across runs: a second copy on it, a save with bad entries, a value of the wrong kind,
/// a torn report line, and a folder it cannot write to. Each run is a real process, as a player's would be.
/// </summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// Bounds the polling in WaitFor and the wait in StoppedOrKilled separately, so a failing test
    /// can take longer than this in all.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Kept as text because it serves both as the --frames argument and inside the expected
    /// "stopped after" line; invariant formatting keeps the two the same on any machine.
    /// </summary>
    private static readonly string WinFrames = LevelScripts.FramesFor(1, "level-1-win.txt").ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case shares a GameProcess
    /// with another.
    /// </summary>
    private readonly GameProcess game = new();

    public void Dispose() => game.Dispose();

    private string Saves => Path.Combine(game.Folder, "saves");

    private string Prefs => Path.Combine(Saves, "prefs.json");

    /// <summary>
    /// The game is told only where the save is; the reports are expected in the same folder, which
    /// is why moving --prefs also moves them.
    /// </summary>
    private string Reports => Path.Combine(Saves, LocalPublisherSdk.FileName);

    private string LogOf(string run) => Path.Combine(game.Folder, run + ".log");

    /// <summary>
    /// The caller's arguments follow the shared ones. The seed is the one LevelScripts holds for
    /// its scripts, and the save is fixed to Prefs, so a test that needs another save calls
    /// game.Run itself.
    /// </summary>
    private (int ExitCode, string Output, string Error) Play(string run, params string[] more) =>
        game.Run(["--headless", "--seed", LevelScripts.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--prefs", Prefs, "--log", LogOf(run), .. more]);

    [Fact]
    public async Task SecondCopy_SameSaveFile_IsRefusedNamingItWhileTheFirstKeepsEverything()
    {
        // The frame count is far beyond what the test waits for, so a signal ends this run. The
        // using only releases the Process object; stopping the child is left to the finally block.
        using var first = game.Start("--headless", "--frames", "100000000", "--seed", "7", "--prefs", Prefs, "--log", LogOf("first"),
            "--input", LevelScripts.PathOf("level-1-win.txt"));
        // Both reads start before any waiting: a redirected pipe that nobody empties fills up and
        // would block the child in the middle of a write.
        var firstOutput = first.StandardOutput.ReadToEndAsync();
        var firstError = first.StandardError.ReadToEndAsync();
        try
        {
            // The first copy has won level 1 and goes on running.
            WaitFor(() => LocalPublisherSdk.ReadReports(Reports).Count == 2, first);

            // Both runs happen while the first copy is alive. The one beside it differs in its
            // save path, which shows that the refusal depends on the file and not on another game
            // process being there.
            var second = Play("second", "--frames", "30");
            var beside = game.Run("--headless", "--frames", "30", "--prefs", Path.Combine(Saves, "other.json"), "--log", LogOf("beside"));

            Assert.Equal(1, second.ExitCode);
            Assert.Contains($"another copy of the game is running on the save file '{Prefs}'", second.Error, StringComparison.Ordinal);
            // A missing log shows that the save was checked before the log was opened.
            Assert.False(File.Exists(LogOf("second")), "the refused copy touched its log");
            Assert.True(beside.ExitCode == 0, $"a copy on another save file did not run: {beside.Output}{beside.Error}");
        }
        finally
        {
            // Reached after a failed assertion too, so the first copy is stopped whichever way the
            // block above ends.
            if (!first.HasExited) Signal(first, "TERM");
            Assert.True(StoppedOrKilled(first), "the first copy did not stop on SIGTERM");
        }

        // The read completes only when the child closes its end of the pipe, so it is awaited
        // after the stop.
        var output = await firstOutput;
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}\n{output}\n{await firstError}");
        Assert.Contains("stopping on SIGTERM", output, StringComparison.Ordinal);
        var saved = Reopen(Prefs);
        // Level counts from zero: winning level 0 stores 1, the value from which a later start
        // loads Level2.
        Assert.Equal(1, saved.GetInt("Level"));
        Assert.Equal(GameLevels.IdentityOrder, saved.GetString("LevelList"));
        // Still the started and completed lines of the first win: neither the refused copy nor the
        // one beside it added a report here.
        Assert.Equal(2, LocalPublisherSdk.ReadReports(Reports).Count);
    }

    // The copy on the save is this test process, holding the save's lock as a running game does.
    [Theory]
    [InlineData("--log on the save")]
    [InlineData("--log on the save's backup")]
    [InlineData("--log on a link to the save")]
    // Appended to, or moved aside once large, the lock no longer kept a third copy off the save.
    [InlineData("--log on the save's lock")]
    [InlineData("--log a viewer has open")]
    [InlineData("--prefs beside a save named like the level reports")]
    public void Run_FileAnotherCopyHoldsAsItsSave_IsRefusedAndTheSaveKept(string kind)
    {
        Directory.CreateDirectory(Saves);
        const string saved = "{\"int\":{\"Level\":4},\"float\":{},\"string\":{}}";
        // In the --prefs case the held save has the name of the report file. A run with its own
        // save in that folder would append its level reports to it, so they collide although the
        // two --prefs paths differ.
        var held = kind.StartsWith("--prefs", StringComparison.Ordinal) ? Reports : Prefs;
        File.WriteAllText(held, saved);
        File.WriteAllText(held + ".bak", saved);
        // The last arm serves the --prefs case, whose log is harmless, so that only the report
        // path can cause the refusal.
        var log = kind switch
        {
            "--log on the save" => Prefs,
            "--log on the save's backup" => Prefs + ".bak",
            "--log on the save's lock" => Prefs + ".lock",
            "--log on a link to the save" => LogOf("link"),
            "--log a viewer has open" => LogOf("viewed"),
            _ => LogOf("own"),
        };
        // In the --log cases the run's own save lies outside the saves folder, which leaves the
        // log as the single path in conflict.
        var prefs = kind.StartsWith("--prefs", StringComparison.Ordinal) ? Path.Combine(Saves, "own.json") : Path.Combine(game.Folder, "own.json");
        // The link has a path of its own, so comparing path text alone would not find the
        // conflict.
        if (kind == "--log on a link to the save") File.CreateSymbolicLink(log, Prefs);
        // Appending nothing creates the file if it is missing, which FileMode.Open below requires,
        // and changes nothing if it exists.
        File.AppendAllText(LogOf("viewed"), "");
        using var viewer = new FileStream(LogOf("viewed"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);

        (int ExitCode, string Output, string Error) run;
        // The lock covers the whole run and is released before the files are compared.
        using (PreferenceFileLock.Acquire(held))
            run = game.Run("--headless", "--frames", "5", "--prefs", prefs, "--log", log);

        if (kind == "--log a viewer has open")
        {
            // The counterpart to the refusals: a log that someone merely has open for reading is
            // still accepted and written.
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            Assert.Contains("stopped after 5 frames", File.ReadAllText(log), StringComparison.Ordinal);
            return;
        }
        // A conflict over a log or report path exits with 2, whereas a second copy on the same
        // --prefs exits with 1.
        Assert.Equal(2, run.ExitCode);
        // GetFullPath does not follow links, so in the link case the message must name the link as
        // it was given and not the save behind it.
        var named = kind.StartsWith("--prefs", StringComparison.Ordinal) ? $"the level reports beside --prefs '{held}'" : $"--log '{Path.GetFullPath(log)}'";
        var whose = kind == "--log on the save's lock" ? "lock of the save file" : "save file";
        Assert.Contains($"{named} is the {whose} of another copy of the game that is running", run.Error, StringComparison.Ordinal);
        Assert.Equal(saved, File.ReadAllText(held));
        Assert.Equal(saved, File.ReadAllText(held + ".bak"));
    }

    // Closing the terminal that started the game sends SIGHUP, which ended the process on the spot: no last save,
    // no "stopped" line, exit 129.
    [Theory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public async Task Signal_AfterAWin_StopsCleanlyWithTheWinSaved(string signal)
    {
        // No --frames here, so the run goes on until the signal.
        using var run = game.Start("--headless", "--seed", "7", "--prefs", Prefs, "--log", LogOf("run"), "--input", LevelScripts.PathOf("level-1-win.txt"));
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        // Two reports mean started and completed, so the win has happened before the signal is
        // sent.
        try { WaitFor(() => LocalPublisherSdk.ReadReports(Reports).Count == 2, run); }
        finally
        {
            if (!run.HasExited) Signal(run, signal);
            Assert.True(StoppedOrKilled(run), $"the game did not stop on SIG{signal}");
        }

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{await output}\n{await error}");
        Assert.Contains($"stopping on SIG{signal}", await output, StringComparison.Ordinal);
        Assert.Equal(1, Reopen(Prefs).GetInt("Level"));
    }

    // The log sent to a pipe whose reader stopped reading: the frame waits on the log for good, so the first signal's
    // stop is never reached. A second signal must still end the process, as it would any program.
    [Fact]
    public void Signal_TwiceWhileTheFrameIsStuck_EndsTheProcess()
    {
        var log = LogOf("pipe");
        // 0x1A4 is octal 644: the owner may read and write the pipe, others may read it.
        Assert.Equal(0, Mkfifo(log, 0x1A4));
        // Opened without waiting for a writer (O_NONBLOCK).
        var reader = OpenFile(log, 0x800);
        Assert.True(reader >= 0);
        // This end must stay open through the test, since a write to a pipe without a reader fails
        // at once instead of blocking. The handle closes the descriptor at the end.
        using var idle = new Microsoft.Win32.SafeHandles.SafeFileHandle(reader, ownsHandle: true);
        // The smallest pipe buffer the system allows (a page), so a few hundred lines fill it.
        Assert.True(Fcntl(reader, 1031, 4096) > 0);
        // One key press on each frame from 10 to 3009, to keep the log growing until the pipe is
        // full.
        var script = Path.Combine(game.Folder, "coins.txt");
        File.WriteAllLines(script, Enumerable.Range(10, 3000).Select(f => $"{f} key M"));
        using var run = game.Start("--headless", "--prefs", Prefs, "--log", log, "--input", script);
        // The tasks are dropped but still drain both streams, so the log pipe is the only thing
        // the game can get stuck on.
        _ = run.StandardOutput.ReadToEndAsync();
        _ = run.StandardError.ReadToEndAsync();
        try
        {
            // Stuck once the pipe is full and nothing more comes out of it.
            WaitFor(() => PipeHolds(reader) > 4000, run);
            // Over 4000 of 4096 bytes is nearly full; the pause leaves time for the write that no
            // longer fits.
            Thread.Sleep(300);
            Signal(run, "TERM");
            // Proves the premise: had the first signal been enough, the second would show nothing.
            Assert.False(run.WaitForExit(TimeSpan.FromSeconds(1)), "the frame was not stuck: this test shows nothing");
            Signal(run, "TERM");
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(20)), "a second SIGTERM did not end the stuck game");
        }
        finally
        {
            if (!run.HasExited) run.Kill(entireProcessTree: true);
        }
    }

    // The bytes waiting in a pipe (FIONREAD).
    private static int PipeHolds(int descriptor)
    {
        // A failed call counts as an empty pipe, so WaitFor keeps polling and ends with its own
        // message.
        var count = 0;
        return Ioctl(descriptor, 0x541B, ref count) == 0 ? count : 0;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int Mkfifo(string path, int mode);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "open")]
    private static extern int OpenFile(string path, int flags);

    /// <summary>
    /// The C function takes a variable argument list; this fixed form suits only commands with one
    /// int argument.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "fcntl")]
    private static extern int Fcntl(int descriptor, int command, int argument);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "ioctl")]
    private static extern int Ioctl(int descriptor, ulong request, ref int count);

    [Fact]
    public void Boot_SaveWithBadValueUnknownMemberAndDuplicatedKey_ResumesTheSavedLevelAndSavesTheRestBack()
    {
        Directory.CreateDirectory(Saves);
        // With three dollar signs only triple braces are filled in, so the JSON braces stay
        // literal. Serialize adds the quotes and escapes that the level list needs.
        var original = $$$"""
            {"int":{"Level":1,"Currency0":"lots"},"float":{},
             "string":{"LevelList":{{{JsonSerializer.Serialize(GameLevels.IdentityOrder)}}},"Level":"two"},
             "cloud":{"id":"ab12","at":[1, 2.50]}}
            """;
        File.WriteAllText(Prefs, original);

        var (code, output, error) = Play("run", "--frames", "60");

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        Assert.Contains("Initalized Level: Level2", output, StringComparison.Ordinal);
        Assert.Single(Lines(output), l => l.Contains("\"int\".\"Currency0\" dropped", StringComparison.Ordinal));
        Assert.Single(Lines(output), l => l.Contains("\"string\".\"Level\" dropped", StringComparison.Ordinal));
        // The save as it was found is kept whole in exactly one side file, although the save
        // itself is rewritten.
        Assert.Equal(original, File.ReadAllText(Assert.Single(Directory.GetFiles(Saves, "prefs.json.corrupt-*"))));
        var saved = Reopen(Prefs);
        Assert.Equal(1, saved.GetInt("Level"));
        Assert.Equal(GameLevels.IdentityOrder, saved.GetString("LevelList"));
        Assert.False(saved.HasKey("Currency0"));
        using var file = JsonDocument.Parse(File.ReadAllText(Prefs));
        // The raw text keeps the space and the 2.50, so a member that was parsed and written anew
        // as 2.5 would fail here.
        Assert.Equal("""{"id":"ab12","at":[1, 2.50]}""", file.RootElement.GetProperty("cloud").GetRawText());
    }

    [Fact]
    public void Boot_LevelSavedAsAString_LoggedOnceWithItsValueBeforeTheGameWritesIt()
    {
        Directory.CreateDirectory(Saves);
        File.WriteAllText(Prefs, $$$"""{"int":{},"float":{},"string":{"Level":"2","LevelList":{{{JsonSerializer.Serialize(GameLevels.IdentityOrder)}}}}}""");

        var (code, output, error) = Play("run", "--frames", WinFrames, "--input", LevelScripts.PathOf("level-1-win.txt"));

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var lines = Lines(output);
        var warning = Assert.Single(lines, l => l.Contains("\"Level\" is stored as a string (\"2\") but read as an int", StringComparison.Ordinal));
        // FindIndex gives -1 when no such line exists, and no index is below that, so a missing
        // level line fails the test too.
        Assert.True(Array.IndexOf(lines, warning) < Array.FindIndex(lines, l => l.StartsWith("Initalized Level", StringComparison.Ordinal)));
        // The win of level 0 gives 1, so the string "2" was not converted and used as the starting
        // level.
        Assert.Equal(1, Reopen(Prefs).GetInt("Level"));
    }

    [Fact]
    public void NewRun_AfterATornLastReportLine_EveryWholeLineStillParses()
    {
        Directory.CreateDirectory(Saves);
        const string whole = """{"time":"2025-01-02T03:04:05.678Z","event":"started","level":0}""";
        // The second line stops inside a word and has no line break, so a report appended directly
        // would be glued to it and lost as well.
        File.WriteAllText(Reports, whole + "\n" + """{"time":"2025-01-02T03:04:09.000Z","event":"compl""");

        var (code, output, error) = Play("run", "--frames", WinFrames, "--input", LevelScripts.PathOf("level-1-win.txt"));

        Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
        var reports = LocalPublisherSdk.ReadReports(Reports);
        Assert.Equal(3, reports.Count);
        Assert.Equal(whole, reports[0]);
        Assert.Equal(["started 0", "completed 0"], reports.Skip(1).Select(Event));
        // Four lines against three reports: the whole one, the torn one left on a line of its own,
        // and the two new ones.
        Assert.Equal(4, File.ReadAllLines(Reports).Length);
    }

    [UnwritableFolderFact]
    public void Run_SaveFolderFullOrReadOnly_LogsOnceKeepsTheLastGoodFileAndPlaysOn()
    {
        byte[] before = [];
        // Make runs the callback while the folder can still be written. The checks stay inside
        // this block because disposing may unmount the folder, and its files go with it.
        using (var folder = UnwritableFolder.Make(Saves, path =>
        {
            // The store is disposed before the file is read, since it saves on another thread.
            using (var store = new FilePreferenceStore(Path.Combine(path, "prefs.json")))
            {
                store.SetString("LevelList", GameLevels.IdentityOrder);
                store.SetInt("Currency0", 40);
            }
            before = File.ReadAllBytes(Path.Combine(path, "prefs.json"));
        }))
        {
            var (code, output, error) = Play("run", "--frames", WinFrames, "--input", LevelScripts.PathOf("level-1-win.txt"));

            Assert.True(code == 0, $"exit {code}\n{output}\n{error}");
            Assert.Contains($"stopped after {WinFrames} frames", output, StringComparison.Ordinal);
            Assert.Single(Lines(output), l => l.StartsWith("Error: preferences: could not save to '" + Prefs + "'", StringComparison.Ordinal));
            Assert.Equal(before, File.ReadAllBytes(Prefs));
            Assert.DoesNotContain(Lines(output), l => l.StartsWith("Exception", StringComparison.Ordinal));
            // The next start finds the last good save whole and needs no recovery.
            Assert.Equal(40, Reopen(Prefs).GetInt("Currency0"));
            Assert.Empty(Directory.GetFiles(Saves, "prefs.json.tmp-*"));
        }
    }

    /// <summary>
    /// Trimming also removes indentation and carriage returns, which the StartsWith checks rely on.
    /// </summary>
    private static string[] Lines(string output) => output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Turns {"event":"started","level":0} into "started 0", and throws on a line that is not whole
    /// JSON.
    /// </summary>
    private static string Event(string line)
    {
        using var report = JsonDocument.Parse(line);
        return $"{report.RootElement.GetProperty("event").GetString()} {report.RootElement.GetProperty("level").GetInt64()}";
    }

    private static FilePreferenceStore Reopen(string path)
    {
        // The capture covers only the opening, so the assertion means that the save loaded without
        // a warning or a recovery.
        var capture = new CaptureLogSink();
        FilePreferenceStore store;
        using (Log.CaptureThread(capture)) store = new FilePreferenceStore(path);
        Assert.Empty(capture.Lines);
        return store;
    }

    // Polls what a running child has written so far; gives up with the child's state after a minute.
    private static void WaitFor(Func<bool> condition, Process child)
    {
        // The condition is tested before the exit check, so a child that did its work and then
        // ended still passes.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The message is built on each pass, even when the assertion holds, and ExitCode
            // throws while a process runs; hence the inner check.
            Assert.False(child.HasExited, $"the game exited early (exit {(child.HasExited ? child.ExitCode : 0)})");
            Assert.True(clock.Elapsed < Patience, "the game did not get there within a minute");
            Thread.Sleep(50);
        }
    }

    // A child that does not stop is killed, so a failing test leaves no game running behind it.
    private static bool StoppedOrKilled(Process child)
    {
        if (child.WaitForExit(Patience)) return true;
        child.Kill(entireProcessTree: true);
        return false;
    }

    /// <summary>
    /// Process.Kill cannot send a chosen signal, so the kill program does. This returns once the
    /// signal is sent, not once the child has stopped.
    /// </summary>
    private static void Signal(Process child, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
