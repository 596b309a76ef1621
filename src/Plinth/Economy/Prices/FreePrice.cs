namespace Plinth.Core.SharedData.Funds;

/// <summary>Always affordable and costs nothing.</summary>
public class FreePrice : BasePrice, IPrice
{
    // Never raised: a free price is always affordable.
    public event Action OnAvailabilityChanged
    {
        add { }
        remove { }
    }

    public bool CanAfford(BigNumber amount, float discount) => true;

    public string GetPriceString(BigNumber amount, float discount) => AppLocalization.Current.GetText("#free");

    public IPromise<bool> Pay(BigNumber amount, float discount) => Promise<bool>.Resolved(true);

    public IPromise<bool> Refund(BigNumber amount, float penalty) => Promise<bool>.Resolved(true);
}
