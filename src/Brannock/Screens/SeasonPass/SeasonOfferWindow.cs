using Engine.UI;
using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>The premium pass offer: the offer window with the season's time status, read once when the window is made.</summary>
public class SeasonOfferWindow : OfferWindow
{
    public RichText? seasonDateText;

    public override void Init(WindowsManager manager)
    {
        base.Init(manager);
        if (seasonDateText != null && AppAccess.Current()?.GetModule<ISeasonPass>() is { } pass)
        {
            seasonDateText.Text = pass.GetDescription();
        }
    }
}
