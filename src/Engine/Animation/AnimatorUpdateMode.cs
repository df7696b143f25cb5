namespace Engine.Animation;

/// <summary>Which clock an animator plays in.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Normal,

    /// <summary>Real time: runs on while the game is paused.</summary>
    UnscaledTime,
}
