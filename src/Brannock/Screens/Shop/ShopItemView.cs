using Engine;
using Engine.UI;
using Brannock.Core;
using Plinth.Core;
using Plinth.Tutorials;
using Plinth.Utils.UI;

namespace Brannock.Screens;

/// <summary>
/// One row of the shop: the item's title, icon and badges, and the buy button that does the buying. A tap on the row
/// itself buys nothing.
/// </summary>
public abstract class ShopItemView : ElementFor<ShopItemLink>
{
    public const string FreeItemStep = "FreeShopItemTake";

    private static readonly Action<ShopItemLink> _noSetUp = static _ => { };
    private static readonly Action<TransactionResult, ShopItemLink> _noPurchase = static (_, _) => { };

    public RichText? titleText;

    public Image? iconImage;

    public BuyShopItemButton? buyButton;

    public List<ShopItemTagView> tags = [];

    private bool _initialised;
    private TutorialStepView? _freeItemMarker;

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
            buyButton.OnPurchased += result =>
            {
                OnPurchased(result, Value);
                if (result == TransactionResult.Success && Value is { Value: { } item } && TakenFreeItem(Value, item))
                {
                    Owner.SetActive(false);
                }
            };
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

                if (TakenFreeItem(value, item))
                {
                    Owner.SetActive(false);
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

                MarkFreeItem(value);
                OnItemSetUp(value);
                OnItemLoaded(item);
            },
            e => EngineLog.LogError("Shop item " + value + " cannot be shown: " + e.Message));
    }

    /// <summary>A free item is a gift to take once: once it was taken its row is gone, or it would be free for ever.</summary>
    private static bool TakenFreeItem(ShopItemLink link, ShopItem item) =>
        item.price.Value is Plinth.Core.SharedData.Funds.FreePrice && AppAccess.Current()?.GetModule<IShopManager>()?.IsPurchased(link) == true;

    /// <summary>
    /// Rows are made per kind of item and reused, so whether this one is the tutorial's free item is asked each time
    /// it shows an item; only that row's buy button carries the take step's hint.
    /// </summary>
    private void MarkFreeItem(ShopItemLink value)
    {
        var free = App.Core?.GetModule<ITutorialController>() is BrannTutorialController tutorial && tutorial.IsFreeShopItem(value);
        if (free && _freeItemMarker == null && buyButton?.Owner.RectTransform is { } target)
        {
            _freeItemMarker = TutorialMarkers.Add(target, FreeItemStep);
        }

        _freeItemMarker?.Owner.SetActive(free);
    }

    /// <summary>What a kind of row adds once its item is loaded and the common parts are shown.</summary>
    protected virtual void OnItemLoaded(ShopItem item)
    {
    }

    protected override void OnClicked()
    {
    }
}
