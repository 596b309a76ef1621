using Plinth.Core;

namespace Brannock.Tests.Screens;

/// <summary>A store whose availability the test switches; it counts the retries asked of it.</summary>
public sealed class ScreensPurchases : IPurchaseService
{
    public StatefulEvent<bool> Available { get; } = new(true);

    public int Retries { get; private set; }

    public IStatefulEvent<bool> PurchasesAvailable => Available;

    public IPromise StartPromise => Promise.Resolved();

    public void Retry() => Retries++;

    public string? GetPriceText(string productId) => null;

    public IPromise<bool> Purchase(string productId) => Promise<bool>.Resolved(false);

    public bool IsSubscribed(string productId) => false;

    public bool CanPurchase(string productId) => false;
}
