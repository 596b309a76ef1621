using Plinth.Core;
using Plinth.Core.Boosters;
using Plinth.Core.Windows;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>The boosters the player can earn by watching ads: one row per offer of the booster manager's config, in its order.</summary>
public class BoostersForAdsWindow : WindowWithArgs<BoosterManagerConfig>
{
    public ElementSet? boostersViewSet;

    /// <summary>The manager the rows read; none for the running game's.</summary>
    public IBoosterManager? boosterManager;

    public override void OnStartShowing(BoosterManagerConfig arguments)
    {
        base.OnStartShowing(arguments);
        if (arguments != null)
        {
            boostersViewSet?.SetUp<BoosterForAdView, ShopItemLink>(arguments.boostersForAds, (item, row) =>
            {
                if (boosterManager != null)
                {
                    row.UseManager(boosterManager);
                }

                row.SetUp(item);
            });
        }
    }
}
