namespace Game.Tests.Shell;

/// <summary>
/// The built game, as a child process, when its command line, its display or its data files are bad: each ends with
/// the documented exit code and one clear message, never a crash, a stack trace or a game that plays on empty.
/// </summary>
public sealed class GameFailureTests
{
    private const string StackLine = "   at ";

    [Theory]
    [InlineData("--log|", "--log needs a file path")]
    [InlineData("--input|", "--input needs a script file")]
    [InlineData("--prefs|", "--prefs needs a file path")]
    [InlineData("--prefs| ", "--prefs needs a file path")]
    [InlineData("--prefs|{folder}", "is a folder")]
    [InlineData("--prefs|{file}/prefs.json", "cannot be a file")]
    [InlineData("--log|{folder}", "is a folder")]
    [InlineData("--input|{folder}", "is a folder")]
    [InlineData("--levels|nope", "no level configuration (a LevelManager data asset) named 'nope'")]
    public void Headless_BadOptionValue_Exits2NamingTheOption(string arguments, string message)
    {
        using var game = new GameProcess();
        var folder = Directory.CreateDirectory(Path.Combine(game.Folder, "a-folder")).FullName;
        var file = Path.Combine(game.Folder, "a-file");
        File.WriteAllText(file, "");
        var args = arguments.Replace("{folder}", folder, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal).Split('|');

        var (code, output, error) = game.Run(["--headless", "--frames", "5", .. args]);

        Assert.True(code == 2, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain(StackLine, output + error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--prefs|{dir}/p.json|--log|{dir}/p.json", "--log and --prefs are the same file")]
    [InlineData("--log|{data}/ScrewPlateGame/prefs.json", "--log and the save file are the same file")]
    [InlineData("--prefs|{dir}/link.json|--log|{dir}/p.json", "--log and --prefs are the same file")]
    [InlineData("--prefs|{dir}/p.json|--log|{dir}/analytics.jsonl", "--log and the level reports beside --prefs")]
    [InlineData("--prefs|{dir}/p.json|--log|{dir}/p.json.bak", "--log and the backup of --prefs")]
    [InlineData("--input|{dir}/in.txt|--log|{dir}/in.txt", "--input and --log are the same file")]
    // A log appended to the save through a linked folder or a hard link made it unreadable at the next start.
    [InlineData("--prefs|{alias}/p.json|--log|{dir}/p.json", "--log and --prefs are the same file")]
    [InlineData("--prefs|{dir}/p.json|--log|{hard}", "--log and --prefs are the same file")]
    [InlineData("--input|{alias}/in.txt|--log|{dir}/in.txt", "--input and --log are the same file")]
    // A large log is moved aside to its name with ".1" at the start, over what is there.
    [InlineData("--prefs|{dir}/p.json.1|--log|{dir}/p.json", "the previous log of --log and --prefs are the same file")]
    public void Headless_TwoOptionsNamingOneFile_Exits2AndLeavesTheFilesAsTheyWere(string arguments, string message)
    {
        using var game = new GameProcess();
        var dir = Directory.CreateDirectory(Path.Combine(game.Folder, "files")).FullName;
        var save = Path.Combine(dir, "p.json");
        var script = Path.Combine(dir, "in.txt");
        const string Saved = """{"int":{"Level":5,"Currency0":777}}""";
        File.WriteAllText(save, Saved);
        File.WriteAllText(script, "10 key M\n");
        File.CreateSymbolicLink(Path.Combine(dir, "link.json"), save);
        var alias = Path.Combine(game.Folder, "alias");
        Directory.CreateSymbolicLink(alias, dir);
        var hard = Path.Combine(game.Folder, "hard.json");
        Assert.Equal(0, Link(save, hard));
        var args = arguments.Replace("{dir}", dir, StringComparison.Ordinal).Replace("{data}", game.DataHome, StringComparison.Ordinal)
            .Replace("{alias}", alias, StringComparison.Ordinal).Replace("{hard}", hard, StringComparison.Ordinal).Split('|');

        var (code, output, error) = game.Run(["--headless", "--frames", "30", .. args]);

        Assert.True(code == 2, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains(message, error, StringComparison.Ordinal);
        Assert.Equal(Saved, File.ReadAllText(save));
        Assert.Equal("10 key M\n", File.ReadAllText(script));
        Assert.Equal(["in.txt", "link.json", "p.json"], Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    // Names that match a data file only as a wildcard would, or a data asset of another kind, are unknown too.
    [Theory]
    [InlineData(true, "nope")]
    [InlineData(false, "nope")]
    [InlineData(true, "*")]
    [InlineData(true, "gam?")]
    [InlineData(true, "CurrencyManager")]
    [InlineData(false, "CurrencyManager")]
    public void UnknownLevels_WithOrWithoutDisplay_Exits2ListingTheConfigurationsAndClaimsNothing(bool headless, string name)
    {
        using var game = new GameProcess();
        // Without a display the window run would fail its display check: the bad name must be reported first.
        game.Environment["DISPLAY"] = null;
        game.Environment["WAYLAND_DISPLAY"] = null;

        var (code, output, error) = game.Run(headless ? ["--headless", "--levels", name] : ["--levels", name]);

        Assert.True(code == 2, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains("the configurations are: game, ", error, StringComparison.Ordinal);
        Assert.Contains("prototypes", error, StringComparison.Ordinal);
        var folder = Path.Combine(game.DataHome, "ScrewPlateGame");
        Assert.False(Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any(), "a file was left for the unknown name");
    }

    [Theory]
    [InlineData(null, null, "there is no display")]
    [InlineData(":4711", null, "the X display ':4711' cannot be opened")]
    // The window library speaks X11 only: a Wayland session without XWayland crashed it inside its start-up.
    [InlineData(null, "wayland-4711", "there is no X display")]
    public void Window_NoDisplay_Exits1SayingUseHeadless(string? display, string? wayland, string message)
    {
        using var game = new GameProcess();
        game.Environment["DISPLAY"] = display;
        game.Environment["WAYLAND_DISPLAY"] = wayland;

        var (code, output, error) = game.Run("--frames", "5");

        Assert.True(code == 1, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
    }

    // Each breaks one field of a copy of the game's data files, in a file the boot or the first level needs.
    [Theory]
    [InlineData("scenes/Level1.scene.json", "\"name\": \"Level1\"", "\"name\": \"Level1\", \"position\": \"here\"", "Level1.scene.json, object 'Level1', field 'position'")]
    [InlineData("templates/pool/Ball.template.json", "\"name\": \"Ball\"", "\"name\": \"Ball\", \"position\": \"here\"", "Ball.template.json, object 'Ball', field 'position'")]
    [InlineData("scenes/ManagerScene.scene.json", "{", "{ ,", "ManagerScene.scene.json")]
    // Pool entries are first read deep in play, where a broken one failed every spawn while the game played on.
    [InlineData("data/pool/ScriptablePooling.asset.json", "\"objectPrefab\": { \"$template\": \"Multifx\" }, ", "", "ScriptablePooling.asset.json, field 'ScriptablePooling.poolObjects[5].objectPrefab'")]
    [InlineData("data/pool/ScriptablePooling.asset.json", "\"poolName\": \"Ball\", ", "", "ScriptablePooling.asset.json, field 'ScriptablePooling.poolObjects[3].poolName'")]
    // A pooled template without its pool element failed every spawn of its entry while the game played on.
    [InlineData("templates/pool/Ball.template.json", "{ \"type\": \"PoolElement\" },", "", "Ball.template.json, object 'Ball', field 'components': The template of pool entry 3 (Ball) has no PoolElement on its root")]
    // A negative tween length failed every punch of the coin counter while the game played on.
    [InlineData("templates/ui/CurrencyUI.template.json", "\"punchDuration\": 0.5", "\"punchDuration\": -1", "CurrencyUI.template.json, object 'CurrencyUI', field 'CurrencyUI.punchDuration'")]
    // A length past what its whole-number range converts to failed the counter's build with the conversion's stack.
    [InlineData("templates/ui/CurrencyUI.template.json", "\"punchDuration\": 0.5", "\"punchDuration\": 1e30", "CurrencyUI.template.json, object 'CurrencyUI', field 'CurrencyUI.punchDuration': 1e30 is outside the valid range 0 to 3600")]
    // A countdown of 1e30 s never counted down: a frame's step was lost in it.
    [InlineData("scenes/Level1.scene.json", "{\"template\": \"Backboard\"", "{\"name\": \"Countdown\", \"components\": [{\"type\": \"TimeController\", \"desiredtime\": 1e30}]}, {\"template\": \"Backboard\"", "Level1.scene.json, object 'Level1/Countdown', field 'TimeController.desiredtime': 1e30 is outside the valid range 0 to 3600")]
    // A win panel due after 1e30 s never came: the level was won with no way on.
    [InlineData("data/EditorGameSettings.asset.json", "\"successPanelAppearTime\": 1.0", "\"successPanelAppearTime\": 1e30", "EditorGameSettings.asset.json, field 'EditorGameSettings.successPanelAppearTime': 1e30 is outside the valid range 0 to 3600")]
    // A negative count of shakes failed each punch of the coin counter while the game played on.
    [InlineData("templates/ui/CurrencyUI.template.json", "\"vibrato\": 6", "\"vibrato\": -1", "CurrencyUI.template.json, object 'CurrencyUI', field 'CurrencyUI.vibrato': -1 is outside the valid range 0 to 1000")]
    // A cart needing no balls won its level before the first tap.
    [InlineData("scenes/Level1.scene.json", "\"requiredAmount\": 6", "\"requiredAmount\": 0", "Level1.scene.json, object 'Level1/Cart/Body/Intake', field 'CartController.requiredAmount': 0 is outside the valid range 1 to")]
    // A misspelt level scene was found only when its turn came, four levels in, naming no file.
    [InlineData("data/levels/game.asset.json", "\"scenes/Level4\"", "\"scenes/Levle4\"", "game.asset.json, field 'LevelManager.scenes[3]': there is no scene 'scenes/Levle4'")]
    // The manager's own scene as a level was loaded twice: its start-up failed with a stack and the game played on.
    [InlineData("data/levels/game.asset.json", "\"scenes/Level2\"", "\"scenes/ManagerScene\"", "game.asset.json, field 'LevelManager.scenes[1]': 'scenes/ManagerScene' is one of the game's own scenes")]
    // The HUD's counter template missing from the registry left a game without a HUD, playing on.
    [InlineData("data/AssetManager.asset.json", "\"key\": \"CurrencyUI\"", "\"key\": \"CurrencyUi\"", "AssetManager.asset.json, field 'AssetManager.prefabData'")]
    // A null list surfaced as a null reference in the asset's own check, naming no file.
    [InlineData("data/gameplay/ScrewBodyController.asset.json", "\"parameters\": [ { \"name\": \"Open\", \"type\": \"Bool\" } ]", "\"parameters\": null", "ScrewBodyController.asset.json, field 'AnimatorController.parameters': null is not allowed")]
    // The asset's own check named the asset but not its file.
    [InlineData("data/gameplay/ScrewBodyController.asset.json", "\"defaultState\": \"Seated\"", "\"defaultState\": \"Nowhere\"", "ScrewBodyController.asset.json, field 'AnimatorController': Animator controller 'ScrewBodyController', layer 'Base': the default state 'Nowhere'")]
    // A count of tutorials that leaves out no level or every level was clamped, playing another order than the file's.
    [InlineData("data/levels/game.asset.json", "\"loopStartIndex\": 1", "\"loopStartIndex\": -1", "game.asset.json, field 'LevelManager.loopStartIndex': -1 is outside the valid range 0 to 15")]
    [InlineData("data/levels/game.asset.json", "\"loopStartIndex\": 1", "\"loopStartIndex\": 16", "game.asset.json, field 'LevelManager.loopStartIndex': 16 is outside the valid range 0 to 15")]
    // The hub's managers read these tables first, at start-up: a null or missing entry failed it with a stack, naming
    // no file, and the game played on without its managers.
    [InlineData("data/audio/ScriptableAudio.asset.json", "{ \"audioName\": \"Remove\"", "null, { \"audioName\": \"Remove\"", "ScriptableAudio.asset.json, field 'ScriptableAudio.audioData[2]': null is not allowed in this list")]
    [InlineData("data/audio/ScriptableAudio.asset.json", "{ \"audioName\": \"Remove\"", "// { \"audioName\": \"Remove\"", "ScriptableAudio.asset.json, field 'ScriptableAudio.audioData': 3 entries; it needs one per sound")]
    [InlineData("data/levels/CurrencyManager.asset.json", "\"currencies\": [", "\"currencies\": [ null,", "CurrencyManager.asset.json, field 'CurrencyManager.currencies[0]': null is not allowed in this list")]
    [InlineData("data/levels/CurrencyManager.asset.json", "{ \"currencyImage\"", "// { \"currencyImage\"", "CurrencyManager.asset.json, field 'CurrencyManager.currencies': no currency")]
    [InlineData("data/AssetManager.asset.json", "{ \"key\": \"CurrencyUI\", \"value\": { \"$template\": \"CurrencyUI\" } }", "{ \"key\": \"CurrencyUI\", \"value\": { \"$template\": \"CurrencyUI\" } }, { \"key\": \"CurrencyUI\", \"value\": null }", "AssetManager.asset.json, field 'AssetManager.prefabData[1].key': the key \"CurrencyUI\" stands already")]
    // A manager left out of the hub failed its start-up step with a stack, and the game played on without the rest.
    [InlineData("scenes/ManagerScene.scene.json", "\"assetManager\": { \"$asset\": \"AssetManager\" },", "", "ManagerScene.scene.json, object 'MainManager': Start-up on 'MainManager': the hub has no assetManager")]
    // A start button bound to no method did nothing when tapped: the game could never be played.
    [InlineData("scenes/ManagerScene.scene.json", "\"method\": \"StartIt\"", "\"method\": \"\"", "field 'Button.onClick[0].method': 'GameManager' (GameManager) has no method ''")]
    // A HUD whose scene file leaves out its settings button failed its start-up with a stack, and the game played on.
    [InlineData("templates/ui/Menus.template.json", "\"settingsButton\": {\"$ref\": \"Menus/HudCanvas/GamePanel/SafeArea/TopBar/SettingsButton\"},", "", "ManagerScene.scene.json, object 'Menus/HudCanvas/GamePanel', field 'GamePanel.settingsButton': The HUD 'GamePanel' has no settingsButton")]
    // A null animator state failed each screw's scene build with a null reference.
    [InlineData("data/gameplay/ScrewBodyController.asset.json", "\"states\": [", "\"states\": [ null,", "ScrewBodyController.asset.json, field 'AnimatorController.layers[0].states[0]': null is not allowed in this list")]
    // A socket's hinge index of a billion made lists that size: the run was killed for its memory, saying nothing.
    [InlineData("templates/gameplay/PlateBar.template.json", "\"tetherIndex\": 1", "\"tetherIndex\": 1000000000", "object 'Level1/Bar/Plate/Socket1', field 'SocketController.tetherIndex': The socket's hinge index 1000000000 is outside 0 to 1")]
    // Two sockets on one index made two hinges in one entry: the one left out was never removed and the plate never fell.
    [InlineData("templates/gameplay/PlateBar.template.json", "\"tetherIndex\": 1", "\"tetherIndex\": 0", "field 'SocketController.tetherIndex': The socket's hinge index 0 is the index of socket 'Socket0' already")]
    // A cart's position of 1e30 made its sink step infinite and its walls NaN while the game played on.
    [InlineData("scenes/Level1.scene.json", "\"topPos\": [1.3, -3.4, 0.7]", "\"topPos\": [1.3, 1e30, 0.7]", "object 'Level1/Cart/Body/Intake', field 'CartController.topPos': [1.3, 1E+30, 0.7] has a component outside the valid range -10000 to 10000")]
    // A win panel's or the wipe's fade of 1e9 s never ended: the game could not go on past the first win.
    [InlineData("templates/ui/Menus.template.json", "\"appearTime\": 0.45", "\"appearTime\": 1e9", "object 'Menus/LoadingCanvas/LoadingPanel', field 'LoadingPanel.appearTime': 1e9 is outside the valid range 0 to 3600")]
    [InlineData("templates/ui/Menus.template.json", "\"appearTime\": 0.35,\n                  \"disappearTime\": 0.25,\n                  \"levelText\": {\"$ref\": \"Menus/EndCanvas/WinPanel", "\"appearTime\": 0.35,\n                  \"disappearTime\": 1e9,\n                  \"levelText\": {\"$ref\": \"Menus/EndCanvas/WinPanel", "field 'WinPanel.disappearTime': 1e9 is outside the valid range 0 to 3600")]
    // A camera blend of 1e9 s held the view where it started, and the taps aimed through it missed the board.
    [InlineData("scenes/Level1.scene.json", "\"time\": 0.8", "\"time\": 1e9", "object 'Level1/Main Camera', field 'CameraBrain.defaultBlend.time': 1e9 is outside the valid range 0 to 3600")]
    // An entry out of its place filled another pool with its objects (made in advance by place, later by name).
    [InlineData("data/pool/ScriptablePooling.asset.json", "{ \"poolName\": \"Currency\", \"objectPrefab\": { \"$template\": \"Currency\" }, \"objectCount\": 10, \"goBackOnDisable\": true },", "", "ScriptablePooling.asset.json, field 'ScriptablePooling.poolObjects[0].poolName': entry 0 serves the Currency pool, not \"CurrencyDropElement\"")]
    // A pool with no entry failed every spawn of it deep in play (a ball at a level's first lens), playing on.
    [InlineData("data/pool/ScriptablePooling.asset.json", "{ \"poolName\": \"Pillar\"", "// { \"poolName\": \"Pillar\"", "ScriptablePooling.asset.json, field 'ScriptablePooling.poolObjects': 8 entries; it needs one per pool, in this order: Currency,")]
    // A joystick whose handle the scene file leaves out failed every tap of the run with a stack while the game played on.
    [InlineData("scenes/ManagerScene.scene.json", "\"handler\": { \"$ref\": \"InputCanvas/Joystick/Base/Handle\" },", "", "ManagerScene.scene.json, object 'InputCanvas/Joystick', field 'Joystick.handler'")]
    // A second hub ran the whole start-up again: the asset registry refused its second filling with a stack, playing on.
    [InlineData("scenes/ManagerScene.scene.json", "{\n      \"name\": \"GameManager\",", "{ \"name\": \"Hub2\", \"components\": [ { \"type\": \"MainManager\" } ] },\n    {\n      \"name\": \"GameManager\",", "ManagerScene.scene.json, object 'Hub2': 'Hub2' is a second MainManager; the start-up ran on 'MainManager' already")]
    // Two level loaders each loaded the level: two boards, one over the other, in every level.
    [InlineData("scenes/LevelLoaderScene.scene.json", "\"objects\": [", "\"objects\": [ { \"name\": \"Loader2\", \"components\": [ { \"type\": \"LevelLoader\", \"levelManager\": { \"$asset\": \"game\" } } ] },", "LevelLoaderScene.scene.json, object 'Loader2': 'Loader2' and 'LevelLoader' are two LevelLoaders in one scene")]
    // A second controller on a plate made its hinges again: those the other kept were never removed, and the plate never fell.
    [InlineData("templates/gameplay/PlateBar.template.json", "\"type\": \"PlateController\"\n            }", "\"type\": \"PlateController\"\n            }, { \"type\": \"PlateController\" }", "PlateBar.template.json, object 'PlateBar/Plate', field 'components': a second PlateController: an object holds one")]
    // A camera list short of the play view's place left the level on its load view, warning at each change, and the
    // taps aimed through it missed the board.
    [InlineData("scenes/Level1.scene.json", "{\"$ref\": \"Level1/Cameras/PlayView\", \"component\": \"VirtualCamera\"},\n                null,\n                null,\n                null,\n                {\"$ref\": \"Level1/Cameras/FailView\", \"component\": \"VirtualCamera\"}", "{\"$ref\": \"Level1/Cameras/PlayView\", \"component\": \"VirtualCamera\"}", "Level1.scene.json, object 'Level1/Cameras', field 'CameraSystem.Vcams': CameraSystem on 'Cameras' has 2 cameras; it needs 6")]
    public void Headless_BrokenDataFile_Exits1WithTheOneErrorInsteadOfPlayingOn(string file, string find, string replace, string message)
    {
        using var game = new GameProcess();
        var path = Path.Combine(game.CopyGame(), file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is not in {file} any more: break another field of it");
        File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

        // No frame limit: a run that plays on after the error would never end (the helper's timeout fails it).
        var (code, output, error) = game.Run("--headless");

        Assert.True(code == 1, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains("the game cannot go on", output, StringComparison.Ordinal);
        Assert.DoesNotContain(StackLine, output + error, StringComparison.Ordinal);
    }

    // The default save file as a folder played a whole run that nothing could save, and exited 0.
    [Fact]
    public void Headless_DefaultSaveFileIsAFolder_Exits1WithoutPlaying()
    {
        using var game = new GameProcess();
        var save = Directory.CreateDirectory(Path.Combine(game.DataHome, "ScrewPlateGame", "prefs.json")).FullName;
        File.WriteAllText(Path.Combine(save, "kept.txt"), "mine");

        var (code, output, error) = game.Run("--headless", "--frames", "5");

        Assert.True(code == 1, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains($"the save file '{save}' is a folder", error, StringComparison.Ordinal);
        Assert.DoesNotContain("stopped after", output, StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(save, "kept.txt")));
    }

    // A level, or the level loader's scene, first in the build list ran without the managers: each of its components
    // failed with a stack, and the game played on and exited 0.
    [Theory]
    [InlineData("[\"Level3\", \"EmptyScene\", \"ManagerScene\"]", "build.json, field '[0]': the first scene is 'Level3', level 3 of the level configuration 'game'")]
    [InlineData("[\"LevelLoaderScene\", \"EmptyScene\", \"ManagerScene\"]", "build.json, field '[0]': the first scene is \"LevelLoaderScene\"")]
    public void Headless_BuildListStartingWithASceneThatNeedsTheManagers_Exits1NamingTheList(string list, string message)
    {
        using var game = new GameProcess();
        File.WriteAllText(Path.Combine(game.CopyGame(), "scenes", "build.json"), list);

        var (code, output, error) = game.Run("--headless");

        Assert.True(code == 1, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.DoesNotContain(StackLine, output + error, StringComparison.Ordinal);
    }

    // A console that takes nothing (closed, as under a daemon, or sent to a full disk) crashed the game (exit 134)
    // with an unhandled write error, whatever the run would have ended with.
    [Theory]
    [InlineData("--help", ">/dev/full", 0)]
    [InlineData("--help", ">&-", 0)]
    [InlineData("--bogus", "2>/dev/full", 2)]
    [InlineData("--bogus", "2>&-", 2)]
    [InlineData("--headless|--frames|30", ">&-", 0)]
    [InlineData("--headless|--frames|30", ">/dev/full 2>&-", 0)]
    public void UnwritableConsole_EndsWithTheRunsOwnExitCode(string arguments, string redirect, int expected)
    {
        if (!File.Exists("/dev/full")) return;
        using var game = new GameProcess();
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = false };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add($"exec \"$0\" \"$@\" {redirect}");
        start.ArgumentList.Add(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet");
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in arguments.Split('|')) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = game.DataHome;
        start.Environment["XDG_STATE_HOME"] = game.StateHome;

        using var process = System.Diagnostics.Process.Start(start)!;
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the game did not exit");

        Assert.Equal(expected, process.ExitCode);
    }

    // The window's text rasteriser trusts a font's tables: a font cut short crashed the process (SIGSEGV, SIGABRT).
    [DisplayFact]
    public void Window_FontCutShort_Exits1NamingTheFile()
    {
        using var game = new GameProcess();
        var font = Path.Combine(game.CopyGame(window: true), "fonts", "DejaVuSans-Bold.ttf");
        File.WriteAllBytes(font, File.ReadAllBytes(font)[..2000]);

        var (code, output, error) = game.Run("--frames", "30");

        Assert.True(code == 1, $"exit {code}\nstdout:\n{output}\nstderr:\n{error}");
        Assert.Contains("DejaVuSans-Bold.ttf' is not a usable TrueType font", output + error, StringComparison.Ordinal);
        Assert.DoesNotContain(StackLine, output + error, StringComparison.Ordinal);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link")]
    private static extern int Link(string existing, string name);
}
