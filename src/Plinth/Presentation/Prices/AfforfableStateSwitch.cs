using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>Shows one object while something can be paid for and another while it cannot.</summary>
public class AfforfableStateSwitch : Behaviour, IAffordableHandler
{
    public SceneObject? canAfford;

    public SceneObject? cannotAfford;

    public void SetAfforfable(bool affordable)
    {
        canAfford?.SetActive(affordable);
        cannotAfford?.SetActive(!affordable);
    }
}
