using Engine;
using Sdk.Store;

namespace Plinth.Core;

/// <summary>
/// The purchase service over the local store. The store answers on a thread of its own; every answer is posted to
/// the main thread first, so the flag, the start promise and the purchase promises are touched there only.
/// </summary>
public sealed class StorePurchaseService : IPurchaseService
{
    private readonly LocalStore _store;
    private readonly StoreProduct[] _products;
    private readonly StatefulEvent<bool> _available = new(false);
    private Promise _start = Promise.Create();
    private bool _starting;
    private bool _stopped;

    public StorePurchaseService(LocalStore store, IEnumerable<StoreProduct> products)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _products = (products ?? []).ToArray();
    }

    public IStatefulEvent<bool> PurchasesAvailable => _available;

    public IPromise StartPromise => _start;

    /// <summary>Starts the store; a second call while a start runs or after one succeeded does nothing.</summary>
    public void Start()
    {
        if (_starting || _available.Value)
        {
            return;
        }

        if (_start.CurrentState != PromiseState.Pending)
        {
            _start = Promise.Create();
        }

        _starting = true;
        _store.Initialize(_products, (started, message) => OnMainThread(() =>
        {
            _starting = false;
            if (!started)
            {
                EngineLog.LogWarning("Real-money purchases are not available: " + message);
            }

            _available.SetValue(started);
            _start.Resolve();
        }));
    }

    public void Retry() => Start();

    /// <summary>Stops answering: store answers still on their way find the service gone and do nothing.</summary>
    public void Stop() => _stopped = true;

    public string? GetPriceText(string productId) => _available.Value ? _store.GetProduct(productId)?.PriceText : null;

    public bool CanPurchase(string productId)
    {
        if (!_available.Value || _store.GetProduct(productId) is not { } product)
        {
            return false;
        }

        return product.Kind != ProductKind.NonConsumable || !_store.IsOwned(productId);
    }

    public IPromise<bool> Purchase(string productId)
    {
        var result = Promise<bool>.Create();
        if (!_available.Value)
        {
            EngineLog.LogWarning("Cannot buy " + productId + ": real-money purchases are not available.");
            result.Resolve(false);
            return result;
        }

        _store.Purchase(productId, (outcome, message) => OnMainThread(() =>
        {
            if (outcome != PurchaseOutcome.Completed)
            {
                EngineLog.Log("The purchase of " + productId + " did not complete: " + message);
            }

            result.Resolve(outcome == PurchaseOutcome.Completed);
        }));
        return result;
    }

    public bool IsSubscribed(string productId) => _store.IsSubscriptionActive(productId);

    private void OnMainThread(Action action) => Dispatcher.RunOnMainThread(() =>
    {
        if (!_stopped)
        {
            action();
        }
    });
}
