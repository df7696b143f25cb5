namespace Engine.UI.Events;

/// <summary>Called by the event system when the pointer that went down on its object comes up, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
