using Engine;

namespace Plinth.Core.SharedData.Funds;

/// <summary>
/// Paid with real money through the shop's purchase service; the product id names what the store sells, and the
/// store's own price text is shown. The amount of the link is not used. Without the service nothing can be paid.
/// </summary>
public abstract class IAPPrice : BasePrice, IPrice
{
    public const string NotAvailableText = "#not_available";

    public string productId = string.Empty;

    [NonSerialized]
    private Action? _onAvailabilityChanged;

    [NonSerialized]
    private bool _followsService;

    /// <summary>Raised on every set of the service's availability, from the first listener on (once the modules are ready).</summary>
    public event Action OnAvailabilityChanged
    {
        add
        {
            _onAvailabilityChanged += value;
            FollowService();
        }

        remove => _onAvailabilityChanged -= value;
    }

    protected static IPurchaseService? Service => AppAccess.Current()?.GetModule<IShopManager>()?.Purchases;

    public bool CanAfford(BigNumber amount, float discount) => Service?.CanPurchase(productId) ?? false;

    /// <summary>The store's price text; the key "#not_available" (the screens localize it) while the store cannot tell.</summary>
    public string GetPriceString(BigNumber amount, float discount) => Service?.GetPriceText(productId) ?? NotAvailableText;

    public IPromise<bool> Pay(BigNumber amount, float discount)
    {
        if (Service is not { } service)
        {
            EngineLog.LogError("Cannot pay " + productId + " with real money: the application has no purchase service.");
            return Promise<bool>.Resolved(false);
        }

        return service.Purchase(productId);
    }

    /// <summary>Real money is given back by the store only; nothing is refunded here.</summary>
    public IPromise<bool> Refund(BigNumber amount, float penalty) => Promise<bool>.Resolved(false);

    private void FollowService()
    {
        if (_followsService)
        {
            return;
        }

        _followsService = true;
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            if (Service is { } service)
            {
                service.PurchasesAvailable.OnValueChanged += _ => _onAvailabilityChanged?.Invoke();
            }
        });
    }
}
