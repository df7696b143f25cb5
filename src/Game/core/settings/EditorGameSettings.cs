using Engine.Mathematics;
using Engine.Scenes;
using Qorvanel.Managers;

/// <summary>The game-wide settings asset; its values come from its data file.</summary>
public class EditorGameSettings : DataAsset
{
    /// <summary>With <see cref="ControllerType.None"/> a level starts once loaded; otherwise it waits for the start control.</summary>
    public ControllerType controllerType;

    /// <summary>Authoring switch; the game does not read it.</summary>
    public bool startFromGameScene;

    /// <summary>Authoring switch; the game does not read it.</summary>
    public bool ActivateDebugger;

    // A delay of 1e30 s never showed its panel: the level ended with no way on but to quit.

    /// <summary>Seconds of game time between <see cref="EventTypes.LevelFail"/> and the fail panel.</summary>
    [System.ComponentModel.DataAnnotations.Range(0, 3600)] public float failPanelAppearTime;

    /// <summary>Seconds of game time between <see cref="EventTypes.LevelSuccess"/> and the win panel.</summary>
    [System.ComponentModel.DataAnnotations.Range(0, 3600)] public float successPanelAppearTime;

    /// <summary>What a window shows before the first camera draws: the levels' backdrop, so the start never flashes.</summary>
    public Color frameColor = Color.Black;
}
