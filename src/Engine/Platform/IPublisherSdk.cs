namespace Engine.Platform;

/// <summary>The publisher's analytics SDK: start-up, readiness and level reports.</summary>
public interface IPublisherSdk
{
    /// <summary>True once readiness has been reported.</summary>
    bool IsReady { get; }

    /// <summary>Starts the SDK; readiness follows later, never inside this call. Further calls do nothing.</summary>
    void Initialize();

    /// <summary>
    /// Calls <paramref name="listener"/> once the SDK is ready, always on a later main-loop pass than the caller's,
    /// also when it is ready already.
    /// </summary>
    void AddReadinessListener(Action listener);

    /// <summary>Reports that a level started; <paramref name="completion"/> runs once the report is handled.</summary>
    void LevelStarted(long level, Action? completion = null, string customText = "");

    void LevelCompleted(long level, Action? completion = null, string customText = "");

    void LevelFailed(long level, Action? completion = null, string customText = "");
}
