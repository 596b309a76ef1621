namespace Engine.UI;

/// <summary>The mouse wheel turned over this object; ScrollDelta says how far.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
