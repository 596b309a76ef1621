using Engine;
using Plinth.Core;

namespace Plinth.Utils.UI;

/// <summary>
/// A plain amount payable from one currency next to its buy button: the amount's display text, the currency's icon
/// and whether the currency covers the amount (equality counts), drawn again on every change of the currency's
/// amount. Like <see cref="PriceView"/> it follows its currency only while enabled and bound.
/// </summary>
public class FundsPriceView : Behaviour
{
    public GenericText priceText = new();

    public AffordableHandler cannotAffordState = new();

    public GenericButton buyButton = new();

    public GenericImage icon = new();

    private readonly Following<IStatefulEvent<BigNumber>> _followed;
    private Action? _onClick;
    private BigNumber _price;
    private IFundsSource? _fundsSource;

    public FundsPriceView()
    {
        ValueHanlder<BigNumber> render = _ => UpdateContent();
        _followed = new Following<IStatefulEvent<BigNumber>>(amount => amount.OnValueChanged += render, amount => amount.OnValueChanged -= render);
    }

    public BigNumber Price => _price;

    public void Init(BigNumber price, IFundsSource fundsSource, Action? onClick)
    {
        _fundsSource = fundsSource;
        _followed.Follow(IsActiveAndEnabled ? fundsSource?.Amount : null);
        _onClick = onClick;
        _price = price;
        UpdateContent();
    }

    public bool CanAfford() => _fundsSource != null && _fundsSource.Amount.Value >= _price;

    protected override void OnCreate()
    {
        if (buyButton.HasValue)
        {
            buyButton.Value?.AddListener(OnBuyClick);
        }
    }

    protected override void OnEnable()
    {
        if (_fundsSource != null)
        {
            _followed.Follow(_fundsSource.Amount);
            UpdateContent();
        }
    }

    protected override void OnDisable() => _followed.Follow(null);

    protected override void OnDestroy() => _followed.Follow(null);

    private void UpdateContent()
    {
        if (!IsAlive)
        {
            return;
        }

        if (cannotAffordState.HasValue)
        {
            cannotAffordState.Value?.SetAfforfable(CanAfford());
        }

        if (priceText.HasValue)
        {
            if (priceText.Value is { } text)
            {
                text.Text = _price.ToString();
            }
        }
        else
        {
            EngineLog.LogWarning("Price text reference is missing on " + Owner.Name);
        }

        if (icon.HasValue && _fundsSource?.Icon is { } sprite)
        {
            icon.Value?.SetSprite(sprite);
        }

        buyButton.SetActive(_onClick != null);
    }

    private void OnBuyClick() => _onClick?.Invoke();
}
