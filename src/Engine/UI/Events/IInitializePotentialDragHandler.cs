namespace Engine.UI;

/// <summary>A press that may become a drag started over this object; set UseDragThreshold here to start dragging at once.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
