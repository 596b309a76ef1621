using Engine;
using Plinth.Core;

namespace Brannock.Screens;

/// <summary>
/// The bonus-booster part of a shop row (on the row's object or under it): shown, with the item's booster, only for an
/// item that names a bonus booster.
/// </summary>
public class BonusBoosterView : Behaviour
{
    public BoosterShopItemView? boosterView;

    private ShopItemView? _row;

    protected override void OnCreate()
    {
        base.OnCreate();
        _row = GetComponentInParent<ShopItemView>();
        if (_row != null)
        {
            _row.OnItemSetUp += OnItemSetUp;
        }
    }

    protected override void OnDestroy()
    {
        if (_row != null)
        {
            _row.OnItemSetUp -= OnItemSetUp;
        }

        base.OnDestroy();
    }

    private void OnItemSetUp(ShopItemLink link) => link.Load().Then(
        item =>
        {
            if (!IsAlive)
            {
                return;
            }

            var bonus = item is ShopItemWithBonusBooster;
            Owner.SetActive(bonus);
            if (bonus)
            {
                boosterView?.SetUp(link);
            }
        },
        e => EngineLog.LogError("Shop item " + link + " cannot be shown: " + e.Message));
}
