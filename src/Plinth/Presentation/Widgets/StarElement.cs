using Engine;

namespace Plinth.Utils.UI;

/// <summary>One star of a star bar: lit exactly when its value is true.</summary>
public class StarElement : ElementFor<bool>
{
    public SceneObject? activeStar;

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(bool value) => activeStar?.SetActive(value);
}
