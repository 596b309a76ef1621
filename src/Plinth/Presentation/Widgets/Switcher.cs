using Engine;
using Engine.UI;

namespace Plinth.Utils.UI;

/// <summary>A choice among several (the upgrade window's level counts): a click raises <see cref="OnActivated"/>, then marks itself chosen.</summary>
public class Switcher : Element, IPointerClickHandler
{
    public SceneObject? activeIcon;

    /// <summary>Carried for the owner: the number of levels this choice buys.</summary>
    public long amount;

    /// <summary>Carried for the owner: buy as many levels as possible.</summary>
    public bool isMax;

    public event Action<Switcher> OnActivated = static _ => { };

    public void SetEnabled(bool isOn) => activeIcon?.SetActive(isOn);

    public void OnPointerClick(PointerEventData eventData)
    {
        OnActivated(this);
        activeIcon?.SetActive(true);
    }
}
