using Engine.UI;

namespace Plinth.Utils.UI;

/// <summary>
/// An element bound to one value through <see cref="SetUp"/>. A click, while <see cref="Interactable"/>, runs the
/// subclass's <see cref="OnClicked"/> and then raises <see cref="OnClick"/> with the element.
/// </summary>
public abstract class ElementFor<T> : Element, IPointerClickHandler
{
    private static readonly Action<ElementFor<T>> _noClick = static _ => { };

    public event Action<ElementFor<T>> OnClick = _noClick;

    public bool Interactable { get; set; } = true;

    public T Value { get; private set; } = default!;

    public void SetUp(T value)
    {
        Value = value;
        OnSetUp(value);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }

        OnClicked();
        OnClick(this);
    }

    protected abstract void OnClicked();

    protected abstract void OnSetUp(T value);
}
