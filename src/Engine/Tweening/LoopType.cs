namespace Engine.Tweening;

/// <summary>How a looping tween starts its next run.</summary>
public enum LoopType
{
    /// <summary>Each run starts again from the start value.</summary>
    Restart,

    /// <summary>Runs alternate forward and backward.</summary>
    Yoyo,

    /// <summary>Each run starts where the last ended and adds the same change again.</summary>
    Incremental,
}
