using Engine;
using Engine.UI;
using Plinth.Core;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// One row of the shop: the item's title, icon and badges, and the buy button that does the buying. A tap on the row
/// itself buys nothing.
/// </summary>
public abstract class ShopItemView : ElementFor<ShopItemLink>
{
    private static readonly Action<ShopItemLink> _noSetUp = static _ => { };
    private static readonly Action<TransactionResult, ShopItemLink> _noPurchase = static (_, _) => { };

    public RichText? titleText;

    public Image? iconImage;

    public BuyShopItemButton? buyButton;

    public List<ShopItemTagView> tags = [];

    private bool _initialised;

    public event Action<ShopItemLink> OnItemSetUp = _noSetUp;

    public event Action<TransactionResult, ShopItemLink> OnPurchased = _noPurchase;

    public override void Init()
    {
        base.Init();
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        tags = Owner.GetComponentsInChildren<ShopItemTagView>(includeInactive: true).ToList();
        if (buyButton != null)
        {
            buyButton.OnPurchased += result => OnPurchased(result, Value);
        }
    }

    protected override void OnSetUp(ShopItemLink value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Init();
        Show();
        buyButton?.SetUp(value);
        value.Load().Then(
            item =>
            {
                if (!IsAlive || Value != value)
                {
                    return;
                }

                if (titleText != null)
                {
                    titleText.Text = AppLocalization.Current.GetText(value.GetName() + "_title");
                }

                if (iconImage != null)
                {
                    iconImage.SetSpriteAsync(item.icon);
                }

                foreach (var tag in tags)
                {
                    tag.SetUp(item);
                }

                OnItemSetUp(value);
                OnItemLoaded(item);
            },
            e => EngineLog.LogError("Shop item " + value + " cannot be shown: " + e.Message));
    }

    /// <summary>What a kind of row adds once its item is loaded and the common parts are shown.</summary>
    protected virtual void OnItemLoaded(ShopItem item)
    {
    }

    protected override void OnClicked()
    {
    }
}
