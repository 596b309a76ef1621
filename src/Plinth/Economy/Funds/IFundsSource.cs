namespace Plinth.Core;

/// <summary>A currency: an inventory item with the text key of its rewards and a payment that prices can wait on.</summary>
public interface IFundsSource : ILinked, IInventoryItem
{
    /// <summary>The one link of both bases: the link the currency was first bound to.</summary>
    new ILink? Link { get; }

    string DescriptionKey { get; }

    /// <summary>Already settled when returned: true when the amount covered the price and it was taken.</summary>
    IPromise<bool> Withdraw(BigNumber amount);
}
