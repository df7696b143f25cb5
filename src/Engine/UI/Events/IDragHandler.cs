namespace Engine.UI.Events;

/// <summary>Called by the event system when the pointer that went down over its object moves, once per frame with movement.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
