/*
 * Shows a bonus booster's icon once its config has loaded; a failed load only logs a warning.
 */
using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>A bonus booster's icon.</summary>
public class ShopItemBonusBoosterView : ElementFor<BoosterConfigLink>
{
    public Image? boosterIcon;

    protected override void OnClicked()
    {
    }

    protected override void OnSetUp(BoosterConfigLink value)
    {
        ArgumentNullException.ThrowIfNull(value);
        value.Load().Then(
            config =>
            {
                // The load can finish after the view was destroyed or set to another booster, so a
                // late icon is dropped.
                if (IsAlive && Equals(Value, value))
                {
                    boosterIcon.SetSpriteAsync(config.icon);
                }
            },
            e => EngineLog.LogWarning("A bonus booster cannot be shown: " + e.Message));
    }
}
