using Engine;
using Engine.UI;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>One tab button: the tab's name and icon, and a selected or unselected look. Its toolbar does the selecting.</summary>
public class ToolbarButton : ElementFor<ITab>
{
    public RichText? nameText;

    public Image? icon;

    public SceneObject? selectedState;

    public SceneObject? unSelectedState;

    public bool Selected { get; private set; }

    public void SetSelected(bool selected)
    {
        Selected = selected;
        selectedState?.SetActive(selected);
        unSelectedState?.SetActive(!selected);
    }

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(ITab value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (nameText != null)
        {
            nameText.Text = value.Name;
        }

        if (icon != null)
        {
            icon.Sprite = value.Icon;
        }
    }
}
