using System.Diagnostics;

namespace Game.Tests.Shell;

/// <summary>
/// Runs the built game (Game.dll, copied beside the tests) as a child process with its own temporary data and
/// state folders, so runs never touch the real saves and a window never shares the test host's process.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    // Whether this system's env can reset signal handling (coreutils 8.31 on).
    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT", "true"]) { UseShellExecute = false, RedirectStandardError = true })!;
            probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    public GameProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>A fresh folder for this run's files; XDG_DATA_HOME and XDG_STATE_HOME point inside it.</summary>
    public string Folder { get; }

    public string DataHome => Path.Combine(Folder, "data");

    public string StateHome => Path.Combine(Folder, "state");

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "Game.dll");

    /// <summary>The game this process runs: the built one, or this run's own copy after <see cref="CopyGame"/>.</summary>
    public string GamePath { get; private set; } = GameDll;

    /// <summary>Variables set for the child on top of the test host's; a null value unsets one.</summary>
    public Dictionary<string, string?> Environment { get; } = [];

    /// <summary>
    /// Runs a copy of the built game (its assemblies and data files, and with <paramref name="window"/> the native
    /// window library; else headless only) so a test may break a data file; returns the copy's assets folder.
    /// </summary>
    public string CopyGame(bool window = false)
    {
        var from = AppContext.BaseDirectory;
        var to = Directory.CreateDirectory(Path.Combine(Folder, "game")).FullName;
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            if (name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("Game.", StringComparison.Ordinal))
                File.Copy(file, Path.Combine(to, name));
        }
        var assets = Path.Combine(from, "assets");
        foreach (var file in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories)
                     .Concat(window ? Directory.EnumerateFiles(Path.Combine(from, "runtimes"), "*", SearchOption.AllDirectories) : []))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        GamePath = Path.Combine(to, "Game.dll");
        return Path.Combine(to, "assets");
    }

    public (int ExitCode, string Output, string Error) Run(params string[] args)
    {
        using var process = Start(args);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s: dotnet Game.dll {string.Join(' ', args)}");
        }
        process.WaitForExit();
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the game and returns at once; the caller reads its redirected output and waits for it.</summary>
    public Process Start(params string[] args)
    {
        Assert.True(File.Exists(GamePath), $"Game.dll is not beside the tests at {GamePath}: the test project must reference the Game project.");
        var dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // A test host started in the background by a shell without job control inherits SIGINT ignored, and so would
        // the game, which then could not be stopped with it; env resets it and execs the game under the same id.
        var start = new ProcessStartInfo(EnvResetsSignals.Value ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        if (EnvResetsSignals.Value)
        {
            start.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(GamePath);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment["XDG_STATE_HOME"] = StateHome;
        foreach (var (name, value) in Environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return Process.Start(start)!;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
