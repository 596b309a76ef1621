using Engine;

namespace Plinth.Core.SharedData.Funds;

/// <summary>Paid from a currency, with a discount on payment and a penalty on refund.</summary>
public class FundsPrice : BasePrice, IPrice
{
    public FundsSourceLink source = new();

    [NonSerialized]
    private Action? _onAvailabilityChanged;

    [NonSerialized]
    private bool _followsSource;

    /// <summary>
    /// Raised on every set of the currency's amount. The currency is followed from the first listener on (once the
    /// application's modules are ready), since only listeners can tell.
    /// </summary>
    public event Action OnAvailabilityChanged
    {
        add
        {
            _onAvailabilityChanged += value;
            FollowSource();
        }

        remove => _onAvailabilityChanged -= value;
    }

    /// <summary>The amount less its discounted part; below 10 000 the discounted part is rounded up.</summary>
    public static BigNumber FinalPrice(BigNumber amount, float discount) =>
        amount - amount.Value.MultiplyByFloat(discount, 1000);

    public bool CanAfford(BigNumber amount, float discount) =>
        source.HasValue && source.Value is { } funds && funds.Amount.Value >= FinalPrice(amount, discount);

    public string GetPriceString(BigNumber amount, float discount) => FinalPrice(amount, discount).ToString();

    public IPromise<bool> Pay(BigNumber amount, float discount)
    {
        var result = Promise<bool>.Create();
        source.Load().Then(
            funds => funds.Withdraw(FinalPrice(amount, discount)).Done(paid => result.Resolve(paid)),
            _ =>
            {
                EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cannot pay the price! Funds source config not found: {0}", source));
                result.Resolve(false);
            });
        return result;
    }

    /// <summary>Gives back the full amount less the penalty, whatever discount the payment had.</summary>
    public IPromise<bool> Refund(BigNumber amount, float penalty)
    {
        var result = Promise<bool>.Create();
        source.Load().Then(
            funds =>
            {
                funds.Add(amount.Value.MultiplyByFloat(1f - penalty, 1000));
                result.Resolve(true);
            },
            _ =>
            {
                EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cannot refund! Expense config not found: {0}", source));
                result.Resolve(false);
            });
        return result;
    }

    private void FollowSource()
    {
        if (_followsSource)
        {
            return;
        }

        _followsSource = true;
        App.WaitForState(AppState.ModulesInitialized, () =>
        {
            if (source.HasValue && source.Value is { } funds)
            {
                funds.Amount.OnValueChanged += _ => _onAvailabilityChanged?.Invoke();
            }
        });
    }
}
