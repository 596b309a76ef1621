namespace Engine.UI;

/// <summary>The pointer went down and up over this same object, without a drag in between.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
