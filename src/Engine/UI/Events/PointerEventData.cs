using System.Numerics;
using Engine.Objects;

namespace Engine.UI.Events;

/// <summary>
/// The pointer event being delivered, in logical screen units (origin bottom-left, y up). The event system reuses
/// one instance for every event: read it during the call, copy what must be kept.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this press (zero at pointer down).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top-most raycast target under the pointer now; null over nothing.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that took the pointer down (and gets the pointer up); null before one did.</summary>
    public GameObject? PressTarget { get; internal set; }
}
