using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Sdk.Ads;

namespace Sdk.Store;

/// <summary>
/// The real-money store the game talks to, standing in for a phone's store library: start it with the products the
/// game sells, read their price texts, buy them, and ask whether a subscription runs. Purchases complete, fail or are
/// cancelled as its <see cref="Script"/> says; a completed subscription runs for its period from now (or from the end
/// of the period still running). Every callback is raised on the store's scheduler, by default a worker thread of its
/// own, so a caller must bring callbacks to its main thread itself. All members are safe to call from any thread.
/// </summary>
public sealed class LocalStore : IDisposable
{
    private static readonly object _currentGate = new();
    private static LocalStore? _current;

    private readonly object _gate = new();
    private readonly Dictionary<string, StoreProduct> _products = new(StringComparer.Ordinal);
    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DateTime> _expiries = new(StringComparer.Ordinal);
    private readonly List<(string ProductId, PurchaseOutcome Outcome)> _purchases = new();
    private readonly WorkerAdScheduler? _ownScheduler;
    private bool _initialized;

    public LocalStore(StoreOptions? options = null)
    {
        Options = options ?? new StoreOptions();
        if (Options.Scheduler == null)
        {
            _ownScheduler = new WorkerAdScheduler("Store");
        }

        Scheduler = Options.Scheduler ?? _ownScheduler!;
        ReadRecord();
    }

    /// <summary>The store of the process: the one the game uses, or the one a test put in. Made on first use.</summary>
    public static LocalStore Current
    {
        get
        {
            lock (_currentGate)
            {
                return _current ??= new LocalStore();
            }
        }

        set
        {
            lock (_currentGate)
            {
                _current = value;
            }
        }
    }

    public StoreOptions Options { get; }

    public IAdScheduler Scheduler { get; }

    public StoreScript Script { get; } = new();

    public bool IsInitialized
    {
        get
        {
            lock (_gate)
            {
                return _initialized;
            }
        }
    }

    /// <summary>Every purchase settled so far, in order.</summary>
    public IReadOnlyList<(string ProductId, PurchaseOutcome Outcome)> Purchases
    {
        get
        {
            lock (_gate)
            {
                return _purchases.ToArray();
            }
        }
    }

    private DateTime UtcNow => (Options.Clock ?? EngineHost.Current?.Device.Clock ?? SystemDeviceClock.Instance).UtcNow;

    /// <summary>
    /// Starts the store with the products it sells; <paramref name="onComplete"/> hears on the scheduler whether it
    /// started and why not. A store that started already starts again with the new list.
    /// </summary>
    public void Initialize(IEnumerable<StoreProduct> products, Action<bool, string> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        var list = (products ?? []).Where(p => p != null && !string.IsNullOrWhiteSpace(p.Id)).ToArray();
        Scheduler.Schedule(Options.StartSeconds, () =>
        {
            var started = Script.NextStart();
            lock (_gate)
            {
                if (started)
                {
                    _products.Clear();
                    foreach (var product in list)
                    {
                        _products[product.Id] = product;
                    }
                }

                _initialized = started;
            }

            onComplete(started, started ? "Ready" : "The store is not reachable.");
        });
    }

    /// <summary>The product with that id; none before the store started or for an id it does not sell.</summary>
    public StoreProduct? GetProduct(string productId)
    {
        lock (_gate)
        {
            return _initialized && productId != null && _products.TryGetValue(productId, out var product) ? product : null;
        }
    }

    /// <summary>Buys the product; <paramref name="done"/> hears the outcome and its reason on the scheduler.</summary>
    public void Purchase(string productId, Action<PurchaseOutcome, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var product = GetProduct(productId);
        string? refusal = null;
        if (!IsInitialized)
        {
            refusal = "The store is not started.";
        }
        else if (product == null)
        {
            refusal = "The store does not sell " + productId + ".";
        }
        else if (product.Kind == ProductKind.NonConsumable && IsOwned(productId))
        {
            refusal = productId + " is owned already.";
        }

        Scheduler.Schedule(Options.PurchaseSeconds, () =>
        {
            var outcome = refusal == null ? Script.NextPurchase() : PurchaseOutcome.Failed;
            lock (_gate)
            {
                if (outcome == PurchaseOutcome.Completed && product != null)
                {
                    Grant(product);
                }

                _purchases.Add((productId, outcome));
            }

            done(outcome, refusal ?? outcome.ToString());
        });
    }

    /// <summary>Whether a non-consumable is owned, or a subscription runs now.</summary>
    public bool IsOwned(string productId)
    {
        lock (_gate)
        {
            return productId != null && (_owned.Contains(productId) || (_expiries.TryGetValue(productId, out var end) && end > UtcNow));
        }
    }

    public bool IsSubscriptionActive(string productId)
    {
        lock (_gate)
        {
            return productId != null && _expiries.TryGetValue(productId, out var end) && end > UtcNow;
        }
    }

    /// <summary>When the subscription's period ends (UTC); none when it was never bought.</summary>
    public DateTime? GetSubscriptionExpiry(string productId)
    {
        lock (_gate)
        {
            return productId != null && _expiries.TryGetValue(productId, out var end) ? end : null;
        }
    }

    public void Dispose() => _ownScheduler?.Dispose();

    private void Grant(StoreProduct product)
    {
        GrantInMemory(product);
        WriteRecord();
    }

    private void GrantInMemory(StoreProduct product)
    {
        switch (product.Kind)
        {
            case ProductKind.NonConsumable:
                _owned.Add(product.Id);
                break;
            case ProductKind.Subscription:
                var now = UtcNow;
                var from = _expiries.TryGetValue(product.Id, out var end) && end > now ? end : now;
                _expiries[product.Id] = from + product.Period;
                break;
        }
    }

    /// <summary>Reads what the player owns; an unreadable record is set aside with an error and the store starts empty.</summary>
    private void ReadRecord()
    {
        var path = Options.RecordFile;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return;
        }

        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path))?.AsObject() ?? throw new JsonException("The record is empty.");
            foreach (var id in root["owned"]?.AsArray() ?? [])
            {
                _owned.Add(id!.GetValue<string>());
            }

            foreach (var (id, end) in root["subscriptions"]?.AsObject() ?? [])
            {
                _expiries[id] = DateTime.Parse(end!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _owned.Clear();
            _expiries.Clear();
            var aside = path + ".unreadable-" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
            EngineLog.LogError("The store's record " + path + " cannot be read (" + e.Message + "); it is kept as " + aside + " and the store starts with nothing owned.");
            TryMove(path, aside);
        }
    }

    /// <summary>Written whole to a side file and swapped in, so a run cut off mid-write leaves the old record.</summary>
    private void WriteRecord()
    {
        var path = Options.RecordFile;
        if (string.IsNullOrEmpty(path))
        {
            return;
        }

        var subscriptions = new JsonObject();
        foreach (var (id, end) in _expiries)
        {
            subscriptions[id] = end.ToString("O", CultureInfo.InvariantCulture);
        }

        var root = new JsonObject { ["owned"] = new JsonArray(_owned.Select(id => (JsonNode)id).ToArray()), ["subscriptions"] = subscriptions };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            var next = path + ".next";
            File.WriteAllText(next, root.ToJsonString());
            File.Move(next, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The store's record " + path + " cannot be written: " + e.Message);
        }
    }

    private static void TryMove(string from, string to)
    {
        try
        {
            File.Move(from, to);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.LogError("The store's record " + from + " cannot be set aside: " + e.Message);
        }
    }
}
