using Engine.UI;
using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A short word that a booster now runs: its icon and description, gone by itself after a few seconds.</summary>
public class BoosterAnnounceWindow : WindowWithArgs<BoosterConfigLink>
{
    public RichText? boosterDescription;

    public Image? boosterIcon;

    public float showDuration = 3f;

    // Each showing has its own timer; a timer of an earlier showing must not close a later one.
    private int _showing;

    public override void OnStartShowing(BoosterConfigLink arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        base.OnStartShowing(arguments);
        var showing = ++_showing;
        if (arguments.Value is { } config)
        {
            if (boosterDescription != null)
            {
                boosterDescription.Text = AppLocalization.Current.GetText(config.descriptionKey ?? string.Empty);
            }

            boosterIcon.SetSpriteAsync(config.icon);
        }

        AppAccess.Current()?.Timer?.WaitFor(showDuration).Done(() =>
        {
            if (showing == _showing && IsAlive && IsShown)
            {
                Hide();
            }
        });
    }
}
