using Engine.Objects;
using Qorvanel.Managers;
using Qorvanel.Managers.Events;
using Qorvanel.Managers.Menu;
using Qorvanel.Utility;

/// <summary>
/// The hint shown while a level waits for its start: the page of the game's controller type. It hides at each level
/// start and shows again at each level end (once the transition has closed), switching its object directly, with
/// no fade; start-up fades it in once, taking taps (and keeping them from the board) from its first frame.
/// </summary>
public class TutorialPanel : PanelManager
{
    /// <summary>The hint pages, one per controller type but <see cref="ControllerType.None"/>, at index type − 1.</summary>
    public GameObject[] tutorialPanels = [];

    private int tutorialId;

    // The three handlers stay registered for the run; cached so registering allocates once.
    private readonly Action<BaseArgs?> hide;
    private readonly Action<BaseArgs?> show;

    public TutorialPanel()
    {
        hide = Hide;
        show = Show;
    }

    private ControllerType controllerType =>
        (MonoSingleton<MainManager>.Instance.EditorGameSettings
            ?? throw new InvalidOperationException("The tutorial panel needs the hub's EditorGameSettings: set it on the MainManager in ManagerScene.")).controllerType;

    /// <summary>The page index of the controller type read at start-up (−1 for none); nothing reads it.</summary>
    internal int TutorialId => tutorialId;

    /// <summary>
    /// Registers hide on <see cref="EventTypes.LevelStart"/> and show on <see cref="EventTypes.LevelFinish"/> and
    /// <see cref="EventTypes.LevelRestart"/> for the run, activates the page of the controller type and fades in.
    /// </summary>
    public override void Initialize()
    {
        base.Initialize();
        var bus = HubBus.For("the tutorial panel");
        bus.Register(EventTypes.LevelStart, hide, false);
        bus.Register(EventTypes.LevelFinish, show, false);
        bus.Register(EventTypes.LevelRestart, show, false);
        var type = controllerType;
        tutorialId = (int)type - 1;
        if (type != ControllerType.None)
        {
            if ((uint)tutorialId >= (uint)tutorialPanels.Length)
                throw new InvalidOperationException(
                    $"The tutorial panel '{Name}' has {tutorialPanels.Length} pages but the controller type {type} needs page {tutorialId}: add one page per controller type, in type order.");
            tutorialPanels[tutorialId].SetActive(true);
        }
        Appear(null);
        // The start page holds the board back from its first frame, not only once faded in: a tap during the fade
        // would move screws (and could drop every ball) before the level has started.
        if (CanvasGroup is { } group)
        {
            group.BlocksRaycasts = true;
            group.Interactable = true;
        }
    }

    private void Hide(BaseArgs? args) => GameObject.SetActive(false);

    private void Show(BaseArgs? args) => GameObject.SetActive(true);
}
