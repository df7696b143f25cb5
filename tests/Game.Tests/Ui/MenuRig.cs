/*
 * Assembles in code the objects that the menu tests act on and wires them to the hub. The
 * constructor prepares services, input and the counter template, and hands `Build` to the level
 * rig, which runs it when it sets up the manager scene. `Build` then creates canvases, panels and
 * last the `MenuManager` holding references to them. `ScriptedInput` queues what a test presses
 * and empties the queue into the input state of the next frame, so an action shows its effect
 * after a step.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Game.Tests.Levels;
using Qorvanel.Data;
using Qorvanel.Managers;
using Qorvanel.Managers.Currencies;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Menu;

namespace Game.Tests.Ui;

/// <summary>
/// The real level road (<see cref="LevelRig"/>: hub, game manager, SDK reports, currencies, scene levels) with the
/// menus built in code in "ManagerScene": HUD, tutorial, settings, fail, win and loading panels, a counter template
/// registered as "CurrencyUI", the settings asset and scripted input (pointer and keys). <see cref="Boot"/> runs the
/// real start-up; the panels fade in <see cref="FadeTime"/> real seconds and the wipe takes <see cref="WipeTime"/>.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public const float Frame = LevelRig.Frame;
    public const float FadeTime = 0.5f;
    /// <summary>
    /// Used for both closing and opening the wipe, so a full pass takes twice this, plus whatever
    /// happens while it is closed.
    /// </summary>
    public const float WipeTime = 0.5f;
    public const float WipeWidth = 2400f;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "menu-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// With no currencies passed, the rig makes a single one with the sign "$", so an amount of 170
    /// reads "170$" on the HUD.
    /// </summary>
    public MenuRig(ControllerType controller = ControllerType.Tap, int levels = 3, params Currency[] currencies)
    {
        Road = new LevelRig(levels, controller, currencies.Length == 0 ? [new Currency { currencySign = "$" }] : currencies);
        // Must come before `CounterTemplate`, which writes its file into this folder.
        Directory.CreateDirectory(folder);
        GameServices.Install(App, haptics: Haptics);
        InputModule.Of(App).SetSource(Input);
        Registry.SetTables([], [new DictionaryData<Template>("CurrencyUI", CounterTemplate())], [], []);
        // Stored here, not called. Anything `Build` creates doesn't exist until the level rig
        // invokes it.
        Road.ManagerExtras = Build;
    }

    public LevelRig Road { get; }

    public App App => Road.App;

    public MainManager Hub => Road.Hub;

    public EventManager Bus => Road.Bus;

    public ScriptedInput Input { get; } = new();

    public LocalHaptics Haptics { get; } = new();

    public AssetManager Registry { get; } = new();

    public SettingsManager Settings { get; } = new();

    /// <summary>
    /// This and the other properties with a private setter are filled by `Build`. Their types claim
    /// non-null, yet they hold null until the manager scene has been set up, so read them after
    /// `Boot` or after loading that scene.
    /// </summary>
    public MenuManager Menus { get; private set; } = null!;

    public GamePanel Hud { get; private set; } = null!;

    public WinPanel Win { get; private set; } = null!;

    public FailPanel Fail { get; private set; } = null!;

    public SettingsPanel SettingsPanel { get; private set; } = null!;

    public TutorialPanel Tutorial { get; private set; } = null!;

    public LoadingPanel Loading { get; private set; } = null!;

    public LooneyToonsScript Wipe { get; private set; } = null!;

    public RectTransform WipeShape { get; private set; } = null!;

    public Text WinLevel { get; private set; } = null!;

    public Text FailLevel { get; private set; } = null!;

    /// <summary>
    /// The same label that the menu manager writes the level's earnings to.
    /// </summary>
    public Text Total { get; private set; } = null!;

    public WzToggle SoundToggle { get; private set; } = null!;

    public WzToggle MusicToggle { get; private set; } = null!;

    public WzToggle VibToggle { get; private set; } = null!;

    /// <summary>
    /// Five pages, in the order of the `ControllerType` values 1 to 5: the page for value n is at
    /// index n - 1.
    /// </summary>
    public GameObject[] Pages { get; private set; } = [];

    /// <summary>The hub's start-up and the first level; the loader has gone and the wipe has opened.</summary>
    public MenuRig Boot()
    {
        Road.Boot();
        return this;
    }

    /// <summary>
    /// Throws nothing by itself when the group is missing; the `!` merely silences the compiler.
    /// </summary>
    public CanvasGroup Group(PanelManager panel) => panel.GetComponent<CanvasGroup>()!;

    /// <summary>A press and release at the centre of <paramref name="target"/>, over two frames.</summary>
    public void Tap(GameObject target)
    {
        // Read before any step, so the panel must have settled first. The tap goes to whatever
        // lies on top at that point, which may be a covering panel.
        var centre = UiGeometry.ScreenRect(target.RectTransform!).Center;
        Input.Down(centre.X, centre.Y);
        App.Step(Frame);
        Input.Up(centre.X, centre.Y);
        App.Step(Frame);
    }

    /// <summary>
    /// The order matters: labels, toggles and pages are created before the fields that refer to
    /// them are set, and the manager comes last because it needs every panel.
    /// </summary>
    private void Build(App app)
    {
        EventSystem.Of(app);
        var hub = Road.Hub;
        hub.assetManager = Registry;
        hub.settingsManager = Settings;

        // The canvases take sort orders 10 to 50 in the same sequence that
        // `ManagerSceneMenusTests` demands of the shipped scene, with the loading canvas topmost.
        var hudCanvas = CanvasObject(app, "HudCanvas", 10);
        Hud = Panel<GamePanel>(hudCanvas, "GamePanel", active: true);
        Hud.settingsButton = ButtonObject(Hud.Transform, "SettingsButton");
        Hud.levelText = Label(Hud.Transform, "LevelText");
        Hud.nextLevelText = Label(Hud.Transform, "NextLevelText");
        Hud.cdtime = Label(Hud.Transform, "Countdown");
        var parent = GameObject.CreateUi("Currencies", Hud.Transform);
        parent.RectTransform!.AnchoredPosition = new Vector2(300f, 800f);
        Hud.currencyParent = parent.Transform;

        var endCanvas = CanvasObject(app, "EndCanvas", 20);
        Win = Panel<WinPanel>(endCanvas, "WinPanel", active: false);
        WinLevel = Label(Win.Transform, "LevelText");
        Win.levelText = WinLevel;
        // Sits under the win panel but isn't one of its fields; the menu manager reaches it
        // through `totalcurrencies`.
        Total = Label(Win.Transform, "Total");
        Fail = Panel<FailPanel>(endCanvas, "FailPanel", active: false);
        FailLevel = Label(Fail.Transform, "LevelText");
        Fail.levelText = FailLevel;

        var settingsCanvas = CanvasObject(app, "SettingsCanvas", 30);
        SettingsPanel = Panel<SettingsPanel>(settingsCanvas, "SettingsPanel", active: false);
        var animatorObject = GameObject.CreateUi("Window", SettingsPanel.Transform);
        SettingsPanel.animator = animatorObject.AddComponent<Animator>();
        // The settings window is open while the game is paused at time scale zero. On scaled time
        // its open and close animations would stand still.
        SettingsPanel.animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The states carry a name and a length but no motion, which is enough for code that plays
        // a state and waits for it to end.
        SettingsPanel.animator.controller = new AnimatorController
        {
            layers = [new AnimatorLayer { states = [new AnimationState { name = "Open", length = 0.25f }, new AnimationState { name = "Close", length = 0.2f }] }],
        };
        SoundToggle = Toggle(SettingsPanel.Transform, "Sound", 0);
        MusicToggle = Toggle(SettingsPanel.Transform, "Music", 1);
        // The flags tell the toggles apart: music and vibration set one each, and the sound toggle
        // leaves both false.
        MusicToggle.isMusic = true;
        VibToggle = Toggle(SettingsPanel.Transform, "Vibration", 2);
        VibToggle.isHaptic = true;
        SettingsPanel.soundToggle = SoundToggle;
        SettingsPanel.musicToggle = MusicToggle;
        SettingsPanel.vibToggle = VibToggle;

        var tutorialCanvas = CanvasObject(app, "TutorialCanvas", 40);
        Tutorial = Panel<TutorialPanel>(tutorialCanvas, "TutorialPanel", active: true);
        // Starts at 1, so the enum value 0 gets no page. The name of each page is the name of its
        // enum value.
        Pages = [.. Enumerable.Range(1, 5).Select(i => Page(Tutorial.Transform, ((ControllerType)i).ToString()))];
        Tutorial.tutorialPanels = Pages;

        var loadingCanvas = CanvasObject(app, "LoadingCanvas", 50);
        Loading = Panel<LoadingPanel>(loadingCanvas, "LoadingPanel", active: true);
        // The loading panel never fades: its group stays shown and lets the wipe take the pointer.
        var loadingGroup = Loading.GetComponent<CanvasGroup>()!;
        loadingGroup.Alpha = 1f;
        loadingGroup.BlocksRaycasts = true;
        var wipeObject = GameObject.CreateUi("Wipe", Loading.Transform);
        WipeShape = wipeObject.RectTransform!;
        // A square, so width and height are both `WipeWidth` when the wipe is fully open.
        WipeShape.SizeDelta = new Vector2(WipeWidth, WipeWidth);
        wipeObject.AddComponent<CircleWipe>();
        Wipe = wipeObject.AddComponent<LooneyToonsScript>();
        Wipe.looneyToonsTransition = WipeShape;
        Loading.looneyToons = Wipe;
        // Replaces the `FadeTime` that `Panel` set. The two constants are equal now, but the wipe
        // must follow its own.
        Loading.appearTime = WipeTime;
        Loading.disappearTime = WipeTime;

        var menus = new GameObject(app, "MenuManager", ui: false);
        Menus = menus.AddComponent<MenuManager>();
        // `Initialize` throws and names the field if this one is missing, so the panels have to be
        // assigned before the hub's start-up reaches the manager.
        Menus.gamePanel = Hud;
        Menus.tutorialPanel = Tutorial;
        Menus.settingsPanel = SettingsPanel;
        Menus.failPanel = Fail;
        Menus.successPanel = Win;
        Menus.loadingPanel = Loading;
        Menus.totalcurrencies = [Total];
    }

    private static Transform CanvasObject(App app, string name, int sortOrder)
    {
        var go = new GameObject(app, name, ui: true);
        go.AddComponent<Canvas>().SortOrder = sortOrder;
        return go.Transform;
    }

    private static T Panel<T>(Transform canvas, string name, bool active) where T : PanelManager, new()
    {
        var go = GameObject.CreateUi(name, canvas);
        go.RectTransform!.Stretch();
        var group = go.AddComponent<CanvasGroup>();
        // Each panel begins transparent and deaf to input, even an active one, so a test that
        // finds it visible knows the code under test showed it.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var panel = go.AddComponent<T>();
        panel.appearTime = FadeTime;
        panel.disappearTime = FadeTime;
        if (!active) go.SetActive(false);
        return panel;
    }

    private static Text Label(Transform parent, string name) => GameObject.CreateUi(name, parent).AddComponent<Text>();

    private static GameObject ButtonObject(Transform parent, string name)
    {
        var go = GameObject.CreateUi(name, parent);
        // Gives the button a graphic for the pointer to hit.
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        return go;
    }

    private static GameObject Page(Transform parent, string name)
    {
        var go = GameObject.CreateUi(name, parent);
        // Left inactive, so a page found open was opened by the tutorial panel.
        go.SetActive(false);
        return go;
    }

    private static WzToggle Toggle(Transform parent, string name, int row)
    {
        var go = GameObject.CreateUi(name, parent);
        var rect = go.RectTransform!;
        rect.SizeDelta = new Vector2(200f, 100f);
        // Rows 0, 1 and 2 land at y = 300, 100 and -100. With a height of 100 that leaves a gap of
        // 100 between them, so a tap on one centre can't touch a neighbour.
        rect.AnchoredPosition = new Vector2(0f, 300f - 200f * row);
        go.AddComponent<Image>();
        var knob = GameObject.CreateUi("Knob", go.Transform).AddComponent<Image>();
        // The knob must let the pointer through; otherwise it could take a tap meant for the
        // toggle beneath it.
        knob.RaycastTarget = false;
        var toggle = go.AddComponent<WzToggle>();
        toggle.icon = knob;
        toggle.disablePosition = new Vector2(-50f, 0f);
        toggle.enabledPosition = new Vector2(50f, 0f);
        return toggle;
    }

    // The counter: the component on the root, icon and amount under the punched child, the landing point beside them.
    private Template CounterTemplate()
    {
        // The `$ref` values are paths from the template's root, so renaming a node means changing
        // its path as well. "Punch" is stretched over the whole root, and "Target" has the same
        // offset as "Icon", so a flying coin lands on the icon.
        const string json = """
            { "objects": [ { "name": "CurrencyUI", "rect": { "sizeDelta": [260, 90] },
              "components": [ { "type": "CurrencyUI",
                "currencyAmountText": { "$ref": "CurrencyUI/Punch/Amount", "component": "Text" },
                "currencyImage": { "$ref": "CurrencyUI/Punch/Icon", "component": "Image" },
                "flyCurrencyTargetTransform": { "$ref": "CurrencyUI/Target" },
                "punchAnimationParent": { "$ref": "CurrencyUI/Punch" } } ],
              "children": [
                { "name": "Punch", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, "children": [
                  { "name": "Icon", "rect": { "anchoredPosition": [-90, 0], "sizeDelta": [70, 70] }, "components": [ { "type": "Image" } ] },
                  { "name": "Amount", "rect": { "anchoredPosition": [30, 0], "sizeDelta": [160, 70] }, "components": [ { "type": "Text" } ] } ] },
                { "name": "Target", "rect": { "anchoredPosition": [-90, 0], "sizeDelta": [10, 10] } } ] } ] }
            """;
        // Goes through a real file because the asset database registers templates by path.
        // "TestCurrencyUI" is merely the asset's name; the game looks the counter up as
        // "CurrencyUI", the key given in the constructor.
        var path = Path.Combine(folder, "CurrencyUI.template.json");
        File.WriteAllText(path, json);
        var assets = AssetDatabase.Of(App);
        assets.RegisterTemplateFile("TestCurrencyUI", path);
        return assets.GetTemplate("TestCurrencyUI");
    }

    public void Dispose()
    {
        // The app goes first, then the folder it was using. A failed deletion is swallowed, since
        // a leftover temporary folder shouldn't turn a passing test red.
        Road.Dispose();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Pointer events and key presses queued by a test and fed into the next frame's input.</summary>
internal sealed class ScriptedInput : IInputSource
{
    /// <summary>
    /// First in, first out: the input state sees the events in the order the test queued them.
    /// </summary>
    private readonly Queue<Action<InputState>> pending = new();

    public void Down(float x, float y) => pending.Enqueue(s => s.FeedPointerDown(new Vector2(x, y)));

    public void Up(float x, float y) => pending.Enqueue(s => s.FeedPointerUp(new Vector2(x, y)));

    /// <summary>The key goes down (and is released) in the next frame.</summary>
    public void Key(string key) => pending.Enqueue(s =>
    {
        // Down and up fall in the same frame, so the game must notice a press by the frame's
        // key-down event and not by a key still being held.
        s.FeedKeyDown(key);
        s.FeedKeyUp(key);
    });

    /// <summary>
    /// Drains the whole queue at once. A press and a release queued without a step between them
    /// would share a frame, which is why `Tap` steps after each. The frame number isn't used.
    /// </summary>
    public void Feed(InputState state, long frame)
    {
        while (pending.TryDequeue(out var apply)) apply(state);
    }
}
