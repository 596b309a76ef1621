using Plinth.Core;
using Plinth.Core.Windows;

namespace Brannock.Screens;

/// <summary>The window over the season pass stage; its close request goes back to the stage the player came from.</summary>
public class SeasonPassWindow : Window
{
    public override void HandleCloseButtonClick()
    {
        var stages = App.Core?.GetModule<IIdleGameModule>()?.StageManager ?? SeasonPassView.Stages;
        if (stages == null)
        {
            base.HandleCloseButtonClick();
            return;
        }

        stages.LoadPrevious();
    }
}
