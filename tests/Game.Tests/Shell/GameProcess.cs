using System.Diagnostics;

namespace Game.Tests.Shell;

/// <summary>
/// Runs the built game (Game.dll, copied beside the tests) as a child process with its own temporary data and
/// state folders, so runs never touch the real saves and a window never shares the test host's process.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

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
        Assert.True(File.Exists(GameDll), $"Game.dll is not beside the tests at {GameDll}: the test project must reference the Game project.");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Folder,
        };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment["XDG_STATE_HOME"] = StateHome;
        return Process.Start(start)!;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
