using Engine.Diagnostics;
using Engine.Time;

namespace Engine.Scenes;

/// <summary>An asynchronous load or unload. Operations complete in the order they were requested.</summary>
public sealed class SceneOperation : IAwaitable
{
    private Action<SceneOperation>? completed;

    internal SceneOperation(string sceneName, bool isLoad)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 until the operation runs, 1 when done.</summary>
    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Why the operation failed (bad data file, unknown scene), or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The scene loaded, for a successful load.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Runs when done; a handler added after completion runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) GuardedEvent.Raise(value, this, "completion", this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Complete(string? error)
    {
        Error = error;
        IsDone = true;
        var handlers = completed;
        completed = null;
        GuardedEvent.Raise(handlers, this, "completion", this);
    }

    public override string ToString() => $"scene operation '{SceneName}'";
}
