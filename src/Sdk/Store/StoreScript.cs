namespace Sdk.Store;

/// <summary>
/// What the store answers: starts succeed and purchases complete unless told otherwise. Queued answers are used
/// first, one per start or purchase, then the standing answer. Safe to change from any thread.
/// </summary>
public sealed class StoreScript
{
    private readonly object _gate = new();
    private readonly Queue<bool> _starts = new();
    private readonly Queue<PurchaseOutcome> _purchases = new();
    private bool _standingStart = true;
    private PurchaseOutcome _standingPurchase = PurchaseOutcome.Completed;

    public void SetStarts(bool succeed)
    {
        lock (_gate)
        {
            _standingStart = succeed;
        }
    }

    public void QueueStarts(params bool[] outcomes)
    {
        lock (_gate)
        {
            foreach (var outcome in outcomes)
            {
                _starts.Enqueue(outcome);
            }
        }
    }

    public void SetPurchases(PurchaseOutcome outcome)
    {
        lock (_gate)
        {
            _standingPurchase = outcome;
        }
    }

    public void QueuePurchases(params PurchaseOutcome[] outcomes)
    {
        lock (_gate)
        {
            foreach (var outcome in outcomes)
            {
                _purchases.Enqueue(outcome);
            }
        }
    }

    internal bool NextStart()
    {
        lock (_gate)
        {
            return _starts.Count > 0 ? _starts.Dequeue() : _standingStart;
        }
    }

    internal PurchaseOutcome NextPurchase()
    {
        lock (_gate)
        {
            return _purchases.Count > 0 ? _purchases.Dequeue() : _standingPurchase;
        }
    }
}
