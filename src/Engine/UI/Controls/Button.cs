namespace Engine.UI;

/// <summary>A control that raises <see cref="OnClick"/> when clicked while interactable. Subclassable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            Press();
        }
    }

    /// <summary>Raises the click listeners.</summary>
    protected virtual void Press() => OnClick.Invoke();
}
