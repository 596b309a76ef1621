using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Plinth.Playfab;

/// <summary>A list row of a localized name and a value as it comes.</summary>
public class CloudSaveValueDescription : ElementFor<(string Name, string Value)>
{
    public RichText? nameText;

    public RichText? valueText;

    protected override void OnSetUp((string Name, string Value) value)
    {
        if (nameText != null)
        {
            nameText.Text = AppLocalization.Current.GetText(value.Name);
        }

        if (valueText != null)
        {
            valueText.Text = value.Value;
        }
    }

    protected override void OnClicked()
    {
    }
}
