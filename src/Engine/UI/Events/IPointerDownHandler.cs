namespace Engine.UI.Events;

/// <summary>Called by the event system when the pointer goes down over its object (or a descendant without a handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
