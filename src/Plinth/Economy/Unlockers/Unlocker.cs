using Engine;

namespace Plinth.Core;

/// <summary>
/// Pays, waits on the application clock and confirms. Its record lives in the save under its own link, which must
/// differ for every unlocker. One payment is in flight at a time: a price that settles later (a rewarded ad) cannot
/// be paid twice by a second tap while the first is open.
/// </summary>
public class Unlocker : IUnlocker, IDisposable
{
    private readonly StatefulEvent<UnlockStatus> _status = new(Core.UnlockStatus.Unlocked);
    private readonly ILink _link;
    private readonly UnlockerConfig _config;
    private readonly Func<float> _discountHandler;
    private readonly IClock? _clock;
    private readonly ISaveStorage? _storage;
    private readonly ValueHanlder<long> _clockTicked;
    private State state;
    private bool _paying;
    private bool _disposed;

    public Unlocker(ILink link, UnlockerConfig config, Func<float> discountHandler)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(discountHandler);
        _link = link;
        _clockTicked = _ => CheckWaitOver();
        _config = config;
        _discountHandler = discountHandler;
        var app = AppAccess.Current();
        _clock = app?.Clock;
        _storage = app?.Storage;
        state = LoadState();
        CheckWaitOver();
        _status.SetValue(state.unlockStatus);

        _status.OnValueChanged += value => state.unlockStatus = value;
        if (_clock != null)
        {
            _clock.Now.OnValueChanged += _clockTicked;
        }

        if (_storage != null)
        {
            _storage.RegisterState(() => state, link);
            _storage.OnAfterLoad += Reload;
        }
        else
        {
            EngineLog.LogError("The unlocker " + _link.GetPath() + " has no save storage to keep its record in; it is not saved.");
        }
    }

    public event Action OnUnlockWaitTimeSkipped = static () => { };

    public event Action OnUnlockWaitTimeReduced = static () => { };

    public ILink Link => _link;

    public PriceLink UnlockPrice => _config.price;

    public PriceLink SkipUnlockPrice => _config.skipUnlockPrice;

    public PriceLink ReduceUnlockTimePrice => _config.unlockTimeReduction.price;

    public IStatefulEvent<UnlockStatus> UnlockStatus => _status;

    public float UnlockTimeTotal => _config.unlockDuration;

    public long UnlockTimeToReduce => _config.unlockTimeReduction.seconds;

    private long Now => _clock?.Now.Value ?? 0;

    /// <summary>
    /// Stops following the clock and the save; the record stays registered under the link, so the next unlocker made
    /// for it takes it over. Its owner (a factory, rebuilt with every zone) calls this when it goes.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_clock != null)
        {
            _clock.Now.OnValueChanged -= _clockTicked;
        }

        if (_storage != null)
        {
            _storage.OnAfterLoad -= Reload;
        }

        GC.SuppressFinalize(this);
    }

    public IPromise<bool> Unlock()
    {
        if (_status.Value != Core.UnlockStatus.Locked)
        {
            return Promise<bool>.Resolved(false);
        }

        return Pay(_config.price, GetUnlockDiscount(), () =>
        {
            if (_config.unlockDuration != 0)
            {
                state.unlockTimestamp = Now + _config.unlockDuration;
                _status.SetValue(Core.UnlockStatus.IsUnlocking);
            }
            else
            {
                _status.SetValue(Core.UnlockStatus.JustUnlocked);
            }
        });
    }

    public IPromise<bool> SkipUnlockWaitTime()
    {
        if (_status.Value != Core.UnlockStatus.IsUnlocking)
        {
            return Promise<bool>.Resolved(false);
        }

        return Pay(_config.skipUnlockPrice, GetSkipUnlockDiscount(), () =>
        {
            state.unlockTimestamp = Now;
            _status.SetValue(Core.UnlockStatus.JustUnlocked);
            OnUnlockWaitTimeSkipped();
        });
    }

    public IPromise<bool> ReduceUnlockWaitTime()
    {
        if (_status.Value != Core.UnlockStatus.IsUnlocking || GetTimeTillUnlock() <= 0)
        {
            return Promise<bool>.Resolved(false);
        }

        return Pay(_config.unlockTimeReduction.price, GetTimeReductionDiscount(), () =>
        {
            state.unlockTimestamp -= _config.unlockTimeReduction.seconds;
            if (GetTimeTillUnlock() <= 0)
            {
                _status.SetValue(Core.UnlockStatus.JustUnlocked);
            }

            OnUnlockWaitTimeReduced();
        });
    }

    /// <summary>Confirms an unlock that ended; an unlocker that was not paid for (or still waits) stays as it is.</summary>
    public void CompleteUnlock()
    {
        if (_status.Value != Core.UnlockStatus.JustUnlocked)
        {
            EngineLog.LogWarning("The unlocker " + _link.GetPath() + " cannot be completed while it is " + _status.Value + ".");
            return;
        }

        _status.SetValue(Core.UnlockStatus.Unlocked);
    }

    public long GetTimeTillUnlock()
    {
        var left = state.unlockTimestamp - Now;
        return left > 0 ? left : 0;
    }

    /// <summary>The share of the reduction price not charged: what the reduction would cut beyond the wait left.</summary>
    public float GetTimeReductionDiscount()
    {
        if (_status.Value != Core.UnlockStatus.IsUnlocking)
        {
            return 1f;
        }

        var left = GetTimeTillUnlock();
        var seconds = _config.unlockTimeReduction.seconds;
        return left >= seconds ? 0f : Fraction(1f - ((float)left / seconds));
    }

    /// <summary>The share of the skip price not charged: the share of the wait already over.</summary>
    public float GetSkipUnlockDiscount() =>
        _config.unlockDuration <= 0 ? 1f : Fraction(1f - ((float)GetTimeTillUnlock() / _config.unlockDuration));

    public float GetUnlockDiscount() => _discountHandler();

    // A clock moved back leaves more time than the whole wait; that must never cost more than the full price.
    private static float Fraction(float discount) => float.IsNaN(discount) ? 0f : Math.Clamp(discount, 0f, 1f);

    private IPromise<bool> Pay(PriceLink price, float discount, Action paid)
    {
        if (_paying)
        {
            EngineLog.LogWarning("The unlocker " + _link.GetPath() + " is already waiting for a payment; the second one is refused.");
            return Promise<bool>.Resolved(false);
        }

        _paying = true;
        var result = Promise<bool>.Create();
        price.Pay(discount).Then(
            done =>
            {
                _paying = false;
                if (done)
                {
                    paid();
                }

                result.Resolve(done);
            },
            _ =>
            {
                _paying = false;
                result.Resolve(false);
            });
        return result;
    }

    /// <summary>
    /// The stored record, or a new one put into the storage at once (it is written with the next save). Unlockers are
    /// made again over the same link whenever the zone is rebuilt; they must all hold the one record, or a payment
    /// made before the next save is lost to the new unlocker's fresh record.
    /// </summary>
    private State LoadState()
    {
        if (_storage != null && _storage.Exists<State>(_link) && _storage.Load<State>(_link) is { } stored)
        {
            return stored;
        }

        var created = new State { unlockStatus = _config.defaultStatus, unlockTimestamp = 0 };
        _storage?.Save(created, _link);
        return created;
    }

    private void CheckWaitOver()
    {
        if (_status.Value == Core.UnlockStatus.IsUnlocking && GetTimeTillUnlock() == 0)
        {
            _status.SetValue(Core.UnlockStatus.JustUnlocked);
        }
    }

    /// <summary>An adopted save brings its own record and status; the end of a wait is seen at the next tick.</summary>
    private void Reload()
    {
        state = LoadState();
        _status.SetValue(state.unlockStatus);
    }

    /// <summary>The saved record of one unlocker.</summary>
    [SavedRecord]
    public class State
    {
        public UnlockStatus unlockStatus;

        /// <summary>The Unix second at which a timed unlock ends; 0 in a new record.</summary>
        public long unlockTimestamp;
    }
}
