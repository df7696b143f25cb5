using System.Numerics;

namespace Engine.Input;

/// <summary>
/// This frame's pointer and keys, in logical screen units (1080 × 1920, origin bottom-left, y up). The mouse acts as
/// one touch. Filled once per frame, at the start of the input phase, by the backend or by an input script.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<string> keysDown = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> keysHeld = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The pointer is down (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>The key (a name such as "M", "W", "Space", "Escape", "F1") went down this frame.</summary>
    public bool GetKeyDown(string key) => keysDown.Contains(key);

    public bool GetKey(string key) => keysHeld.Contains(key) || keysDown.Contains(key);

    /// <summary>Clears the per-frame edges; called by the feeding source before it applies this frame's events.</summary>
    public void BeginFrame()
    {
        PointerDown = false;
        PointerUp = false;
        keysDown.Clear();
    }

    public void FeedPointerDown(Vector2 position)
    {
        PointerPosition = position;
        PointerDown = true;
        PointerHeld = true;
    }

    public void FeedPointerMove(Vector2 position) => PointerPosition = position;

    public void FeedPointerUp(Vector2 position)
    {
        PointerPosition = position;
        PointerUp = true;
        PointerHeld = false;
    }

    public void FeedKeyDown(string key)
    {
        keysDown.Add(key);
        keysHeld.Add(key);
    }

    public void FeedKeyUp(string key) => keysHeld.Remove(key);
}
