using Engine;

namespace Plinth.Utils.UI;

/// <summary>
/// Anything an element set can hold: the set calls <see cref="Init"/> once on every instance it makes, then
/// <see cref="Show"/> and <see cref="Hide"/> as layouts come and go.
/// </summary>
public class Element : Behaviour
{
    private RectTransform? _rectTransform;

    public RectTransform RectTransform
    {
        get
        {
            if (_rectTransform is not { IsAlive: true })
            {
                _rectTransform = Owner.RectTransform
                    ?? throw new InvalidOperationException($"'{Owner.Name}' has no rect transform: elements live on UI objects.");
            }

            return _rectTransform;
        }
    }

    /// <summary>A reset hook for subclasses; the sets never call it.</summary>
    public virtual void Clear()
    {
    }

    /// <summary>Called once on every instance a set makes, while it is still inactive, before it is first shown.</summary>
    public virtual void Init()
    {
    }

    public virtual void Show() => Owner.SetActive(true);

    public virtual void Hide() => Owner.SetActive(false);
}
