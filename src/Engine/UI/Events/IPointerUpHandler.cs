namespace Engine.UI;

/// <summary>The pointer that went down over this object was released (wherever it is now), or a drag took it over.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
