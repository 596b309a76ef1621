using Engine;
using Engine.UI;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A language of the selector: its icon, its name and the frame round the current one.</summary>
public class LanguageButton : ElementFor<LanguageView>
{
    public Image? icon;

    public RichText? languageName;

    public SceneObject? selectionFrame;

    protected override void OnSetUp(LanguageView value)
    {
        if (icon != null)
        {
            icon.Sprite = value.Icon;
            icon.Owner.SetActive(value.Icon != null);
        }

        if (languageName != null)
        {
            languageName.Text = value.Language.ToString();
        }

        selectionFrame?.SetActive(value.IsCurrentLanguage);
    }

    protected override void OnClicked()
    {
    }
}
