namespace Qorvanel.Managers;

/// <summary>How the level configuration makes its levels.</summary>
public enum LevelTypes
{
    /// <summary>No levels are configured: nothing is loaded.</summary>
    None = 0,

    /// <summary>Each level is a scene of its own, listed in <see cref="LevelManager.scenes"/>.</summary>
    Scene = 1,

    /// <summary>Each level is a template, instantiated into the one scene <see cref="LevelManager.prefabLevelScene"/>.</summary>
    Prefab = 2,
}
