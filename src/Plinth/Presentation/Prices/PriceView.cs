using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// A price next to its buy button: the price's text (localized when the price answers with a key, "#buy_simple" when
/// it answers with nothing), its icon and whether it can be paid, drawn again whenever the price kind says its
/// affordability may have changed. The button shows only while a click action is bound.
/// The view follows its price kind only while it is enabled and bound: binding another price, disabling (a pooled
/// view is disabled when returned) and destroying let go of the old one, so handlers never pile up on a price kind
/// that outlives the view. Enabling it again draws it afresh.
/// </summary>
public class PriceView : Behaviour
{
    public GenericText priceText = new();

    public AffordableHandler cannotAffordState = new();

    public GenericButton buyButton = new();

    public GenericImage icon = new();

    private readonly Following<IPrice> _followed;
    private Action? _onClick;
    private PriceLink? _price;
    private float _discount;

    public PriceView()
    {
        Action render = UpdateContent;
        _followed = new Following<IPrice>(kind => kind.OnAvailabilityChanged += render, kind => kind.OnAvailabilityChanged -= render);
    }

    public PriceLink? Price => _price;

    public float Discount => _discount;

    /// <summary>The price kind whose changes the view follows now; none while unbound or disabled.</summary>
    public IPrice? Followed => _followed.Current;

    public void Init(PriceLink price, Action? onClick, float discount)
    {
        ArgumentNullException.ThrowIfNull(price);
        _discount = discount;
        _onClick = onClick;
        _price = price;
        _followed.Follow(IsActiveAndEnabled ? price.Value : null);

        UpdateContent();
    }

    /// <summary>Forgets the price and its click action and stops following the price kind.</summary>
    public void Unbind()
    {
        _followed.Follow(null);
        _price = null;
        _onClick = null;
    }

    public bool CanAfford() => _price?.CanAfford(_discount) ?? false;

    protected override void OnCreate()
    {
        if (buyButton.HasValue)
        {
            buyButton.Value?.AddListener(OnBuyClick);
        }
    }

    protected override void OnEnable()
    {
        if (_price != null)
        {
            _followed.Follow(_price.Value);
            UpdateContent();
        }
    }

    protected override void OnDisable() => _followed.Follow(null);

    protected override void OnDestroy() => _followed.Follow(null);

    private void UpdateContent()
    {
        if (_price == null || !IsAlive)
        {
            return;
        }

        if (cannotAffordState.HasValue)
        {
            cannotAffordState.Value?.SetAfforfable(_price.CanAfford(_discount));
        }

        if (priceText.HasValue)
        {
            if (priceText.Value is { } text)
            {
                text.Text = PriceTexts.Display(_price.GetPriceString(_discount));
            }
        }
        else
        {
            EngineLog.LogWarning("Price text reference is missing on " + Owner.Name);
        }

        if (icon.HasValue)
        {
            // A price without an icon (a store price is text only) hides the slot rather than showing a blank square.
            if (_price.Icon is { } sprite)
            {
                icon.Value?.SetSprite(sprite);
            }

            icon.SetActive(_price.Icon is { IsEmpty: false });
        }

        buyButton.SetActive(_onClick != null);
    }

    private void OnBuyClick() => _onClick?.Invoke();
}
