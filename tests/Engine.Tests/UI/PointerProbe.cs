/*
 * Turns pointer callbacks into text lines in a list that several probes can share, so a test can
 * assert the order of events across objects.
 */
using Engine.Objects;
using Engine.UI.Events;

namespace Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal as "name:Kind".</summary>
public sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public List<string> Journal { get; set; } = [];

    public List<PointerEventData> Drags { get; } = [];

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Name}:Down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Name}:Up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Name}:Click");

    /// <summary>
    /// The position comes first and the delta follows the d, so object A dragged to 5,6 by 1,2 logs
    /// "A:Drag 5,6 d1,2".
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Journal.Add($"{Name}:Drag {eventData.Position.X},{eventData.Position.Y} d{eventData.Delta.X},{eventData.Delta.Y}");
}
