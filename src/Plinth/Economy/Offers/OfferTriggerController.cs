/*
 * Moves offer rules between three saved lists: scheduled, active and retired. A rule fires either
 * when its appear handler turns true or when a clock tick reaches its scheduled time, and both
 * paths go through TryTriggerOffer, where conditions can veto. A tick or a purchase ends the
 * offer, which is then scheduled again or retired. The constructor only loads and registers the
 * record; Start connects the shop, the clock and the handlers once the modules are initialized.
 */
using Engine;

namespace Plinth.Core;

/// <summary>
/// The offer scheduler: decides when each configured rule fires, when an active offer expires, and what follows an
/// expiry or a purchase (try again later, or retire the rule). It advances on the application clock's tick and keeps
/// its progress in a saved record, which it reads again after every load of the save, as the shop does with its own.
/// </summary>
public partial class OfferTriggerController : IOfferTriggerController
{
    private readonly IShopManager _shop;
    private readonly List<OfferTriggerLink> _configured;
    /// <summary>
    /// Empty until Start copies the configured rules in.
    /// </summary>
    private List<OfferTriggerLink> triggers = new();
    private OffersState state;
    private bool _started;

    public OfferTriggerController(IShopManager shop, IEnumerable<OfferTriggerLink> triggers)
    {
        _shop = shop ?? throw new ArgumentNullException(nameof(shop));
        _configured = (triggers ?? []).Where(t => t != null).ToList();
        var storage = Storage;
        state = LoadState(storage);
        // The lambda reads the field at each call, so a record swapped in by OnAfterLoad is the
        // one written.
        storage.RegisterState(() => state);
        storage.OnAfterLoad += OnAfterLoad;
        App.WaitForState(AppState.ModulesInitialized, Start);
    }

    public event Action<(OfferTriggerLink Trigger, long ExpireTimestamp)> OnOfferTriggered = static _ => { };

    public event Action<OfferTriggerLink> OnOfferExpired = static _ => { };

    /// <summary>The saved record of the moment.</summary>
    public OffersState State => state;

    private static ISaveStorage Storage =>
        AppAccess.Current()?.Storage ?? throw new InvalidOperationException("The offer scheduler needs the save storage.");

    private static long Now => App.Now;

    public int GetActiveOffersAmount() => state.activeTriggers.Count;

    /// <summary>
    /// Runs lazily over the live list, so copy the result before doing anything that starts or ends
    /// an offer, or the enumeration throws.
    /// </summary>
    public IEnumerable<(ShopItemLink Offer, long ExpireTimestamp)> GetActiveOffers()
    {
        foreach (var record in state.activeTriggers)
        {
            // A rule that does not load still yields an entry, with a null link, which keeps the
            // count equal to GetActiveOffersAmount.
            yield return (record.trigger.Value?.offer ?? Link.CreateNull<ShopItemLink>(), record.timestamp);
        }
    }

    public bool TryGetOfferState(OfferTriggerLink offerTriggerLink, out long expireTimestamp)
    {
        var record = state.activeTriggers.Find(r => r.trigger == offerTriggerLink);
        // -1 means both "never expires" and "not active"; only the return value tells them apart.
        expireTimestamp = record?.timestamp ?? -1L;
        return record != null;
    }

    /// <summary>
    /// The factory runs only when there is no saved record, so the first-session time is stamped
    /// once and later starts measure delays from it.
    /// </summary>
    private static OffersState LoadState(ISaveStorage storage) =>
        storage.LoadOrCreateNew(() => new OffersState { firstSessionTimestamp = Now });

    private void Start()
    {
        _started = true;
        _shop.OnTransactionCompleted += OnTransactionCompleted;
        App.OnClockTick += App_OnClockTick;
        triggers = _configured.ToList();
        foreach (var trigger in triggers)
        {
            InitTrigger(trigger);
        }
    }

    private void InitTrigger(OfferTriggerLink link)
    {
        if (state.retiredTriggers.Contains(link))
        {
            return;
        }

        if (link.Value is not { } trigger)
        {
            EngineLog.LogWarning("The offer rule " + link.GetPath() + " cannot be read; it never fires.");
            return;
        }

        // Conditions come first because the handler below may fire the rule at once, and
        // ActiveOffersCondition refuses until its OnInit has run.
        foreach (var condition in trigger.Conditions())
        {
            condition.Init(_shop);
        }

        if (trigger.appearHandler is { HasValue: true } && trigger.appearHandler.Value is { } handler)
        {
            handler.Init(_shop);
            // A handler may already be true, as InstantAppearHandler is after its OnInit; that
            // change came before the subscription below, so it is checked here.
            if (handler.ShouldBeOffered.Value)
            {
                TryTriggerOffer(link);
            }

            handler.ShouldBeOffered.OnValueChanged += offered =>
            {
                if (offered)
                {
                    TryTriggerOffer(link);
                }
            };
            return;
        }

        // With a first session at 1000 and a delay of 600 seconds, the first attempt comes on the
        // first tick at or after 1600.
        TrySchedule(link, state.firstSessionTimestamp + trigger.minTimeSinceFirstSession.seconds);
    }

    /// <summary>
    /// An adopted save brings its own offers: the record in memory gives way to it, so the next write does not put the
    /// old offers back. Rules without an appear handler are scheduled in it as a start would schedule them.
    /// </summary>
    private void OnAfterLoad()
    {
        state = LoadState(Storage);
        // Before Start, swapping the record is enough, since Start then schedules into the new
        // one.
        if (!_started)
        {
            return;
        }

        foreach (var link in triggers)
        {
            if (!state.retiredTriggers.Contains(link) && link.Value is { } trigger && trigger.appearHandler is not { HasValue: true })
            {
                TrySchedule(link, state.firstSessionTimestamp + trigger.minTimeSinceFirstSession.seconds);
            }
        }
    }

    private void App_OnClockTick(long now)
    {
        var active = state.activeTriggers;
        // Expiries run before scheduled attempts, so a slot freed in this tick already counts for
        // ActiveOffersCondition. Walking backwards keeps a removal from shifting entries not yet
        // visited.
        for (var i = active.Count - 1; i >= 0; i--)
        {
            // Subscribers run inside Expire and may remove further entries, leaving the index past
            // the end.
            if (i >= active.Count)
            {
                continue;
            }

            var record = active[i];
            // Without the -1 test, a never-ending offer would count as overdue on the first tick.
            if (record.timestamp != -1L && record.timestamp <= now)
            {
                Expire(record.trigger);
            }
        }

        var scheduled = state.scheduledTriggers;
        for (var i = scheduled.Count - 1; i >= 0; i--)
        {
            if (i >= scheduled.Count)
            {
                continue;
            }

            var record = scheduled[i];
            // A vetoed rule stays scheduled and is tried again on each tick until its conditions
            // agree.
            if (record.timestamp <= now && TryTriggerOffer(record.trigger))
            {
                // Listeners may have changed the list while the rule fired, so the entry is found
                // again by reference; -1 means it is already gone.
                var at = i < scheduled.Count && ReferenceEquals(scheduled[i], record) ? i : scheduled.IndexOf(record);
                if (at >= 0)
                {
                    scheduled.RemoveAt(at);
                }
            }
        }
    }

    private bool TryTriggerOffer(OfferTriggerLink link)
    {
        if (link.Value is not { } trigger)
        {
            return false;
        }

        foreach (var condition in trigger.Conditions())
        {
            if (!condition.AreConditionsMet())
            {
                return false;
            }
        }

        // Listeners hear of the firing before the active record is added, so a first firing is not
        // yet in the active count they read.
        foreach (var listener in trigger.GetListeners())
        {
            listener.OnOfferTriggered(trigger);
        }

        var expireTimestamp = trigger.limited ? Now + trigger.duration.seconds : -1L;
        // A rule that fires while active keeps its existing record and expiry.
        if (!state.activeTriggers.Exists(r => r.trigger == link))
        {
            state.activeTriggers.Add(new OfferTriggerState { trigger = link, timestamp = expireTimestamp });
        }

        OnOfferTriggered((link, expireTimestamp));
        return true;
    }

    private void TrySchedule(OfferTriggerLink link, long time)
    {
        // An existing entry wins: a saved repeat time of 5000 is not replaced when a start asks
        // for 1600.
        if (!state.scheduledTriggers.Exists(r => r.trigger == link))
        {
            state.scheduledTriggers.Add(new OfferTriggerState { trigger = link, timestamp = time });
        }
    }

    private void Retire(OfferTriggerLink link) => state.retiredTriggers.Add(link);

    private void Expire(OfferTriggerLink link)
    {
        // Removed before the event because OtherOfferCycledAppearHandler may fire another rule
        // from it: with a limit of 3 and 3 active, the count must already be 2.
        state.activeTriggers.RemoveAll(r => r.trigger == link);
        OnOfferExpired(link);
        if (link.Value is { repeat: true } trigger)
        {
            TrySchedule(link, Now + trigger.repeatAfterTime.seconds);
        }
        else
        {
            Retire(link);
        }
    }

    private void OnTransactionCompleted(ShopItemLink item, TransactionResult result)
    {
        if (result != TransactionResult.Success)
        {
            return;
        }

        // Only the first configured rule selling the item handles the purchase.
        foreach (var link in triggers)
        {
            if (link.Value is { } trigger && trigger.offer == item)
            {
                Purchase(link, trigger);
                return;
            }
        }
    }

    private void Purchase(OfferTriggerLink link, OfferTrigger trigger)
    {
        state.activeTriggers.RemoveAll(r => r.trigger == link);
        OnOfferExpired(link);
        // The repeat flag plays no part after a purchase; retireAfterPurchase alone decides, and
        // repeatAfterTime gives the delay.
        if (trigger.retireAfterPurchase)
        {
            Retire(link);
        }
        else
        {
            TrySchedule(link, Now + trigger.repeatAfterTime.seconds);
        }

        foreach (var listener in trigger.GetListeners())
        {
            listener.OnOfferPurchased(trigger);
        }
    }
}
