using Engine;
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Gravelmoor;

/// <summary>
/// Runs one season event: keeps its progress in the save under the event's link, completes tasks when the event
/// world's factories are bought and upgraded, adds season-pass points, and hands out the rewards once after the end.
/// </summary>
public class SeasonEventController : ISeasonEvent, IDisposable
{
    private static readonly Action<EventTask> _noTask = static _ => { };
    private static readonly Action _nothing = static () => { };

    private readonly SeasonEventLink _eventLink;
    private readonly ISeasonPass? _seasonPass;
    private readonly StatefulEvent<bool> _isCleared = new(false);
    private readonly ISaveStorage? _storage;
    private readonly List<Action> _unsubscribe = [];
    private readonly SeasonEventState _state;
    private IWorld? _world;
    private bool _disposed;

    public SeasonEventController(SeasonEventLink eventLink, ISeasonPass? seasonPass)
    {
        _eventLink = eventLink ?? throw new ArgumentNullException(nameof(eventLink));
        _seasonPass = seasonPass;
        _storage = AppAccess.Current()?.Storage;
        _state = _storage?.LoadOrCreateNew(eventLink, static () => new SeasonEventState()) ?? new SeasonEventState();
        if (_storage != null)
        {
            _storage.OnBeforeSave += Save;
        }

        _isCleared.SetValue(_state.completedTasks.Count >= Tasks.Count);
    }

    public event Action<EventTask> OnTaskCompleted = _noTask;

    public event Action OnEventCleared = _nothing;

    public IStatefulEvent<bool> IsCleared => _isCleared;

    public SeasonEventLink CurrentEventLink => _eventLink;

    public long TimeTillStart => Config?.TimeTillStart ?? 0;

    public long TimeTillEnd => Config?.TimeTillEnd ?? 0;

    /// <summary>Over, and either claimed or with nothing to claim.</summary>
    public bool HasEnded => TimeTillStart == 0 && TimeTillEnd == 0 && (_state.rewardsClaimed || _state.completedTasks.Count == 0);

    public SeasonEventState State => _state;

    private SeasonEvent? Config => _eventLink.Value;

    private List<EventTask> Tasks => Config?.tasks ?? [];

    public bool IsRewardAvailable() =>
        Config is { } config && IdleClock.Now >= config.endTime.timestampSeconds && !_state.rewardsClaimed && _state.completedTasks.Count > 0;

    public bool IsTaskCompleted(int index) => _state.completedTasks.Contains(index);

    public IEnumerable<(bool Completed, EventTask Task)> GetTasks()
    {
        var tasks = Tasks;
        for (var i = 0; i < tasks.Count; i++)
        {
            yield return (IsTaskCompleted(i), tasks[i]);
        }
    }

    public string GetTitle() => AppLocalization.Current.GetText(Config?.nameKey ?? string.Empty);

    /// <summary>Attaches the task rules to the world's active zone and its factories, once per world.</summary>
    public void ListenToWorldEvents(IWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (ReferenceEquals(world, _world))
        {
            return;
        }

        _world = world;
        var zone = world.ActiveZone;
        Action<IFactory> bought = factory => TryCompleteTask(EventTaskType.PurchaseFactory, factory.OrderIndex, 1);
        zone.OnFactoryPurchased += bought;
        _unsubscribe.Add(() => zone.OnFactoryPurchased -= bought);
        foreach (var factory in zone.GetFactories())
        {
            var owner = factory;
            Action stamp = () =>
            {
                if (_state.startTimestamp == 0)
                {
                    _state.startTimestamp = IdleClock.Now;
                }
            };
            Action levelled = () => OnFactoryLevelledUp(owner, zone);
            owner.OnFactoryPurchased += stamp;
            owner.UpgradeController.OnLeveledUp += levelled;
            _unsubscribe.Add(() =>
            {
                owner.OnFactoryPurchased -= stamp;
                owner.UpgradeController.OnLeveledUp -= levelled;
            });
        }
    }

    /// <summary>
    /// Grants the rewards of the completed tasks once. The claim is marked before any grant starts, so a second call
    /// while grants are still settling is refused. A claim with nothing to grant keeps the mark; one whose every reward
    /// failed to load takes it back, so those rewards are not lost.
    /// </summary>
    public IPromise<IEnumerable<RewardLink>> ClaimRewards()
    {
        var result = Promise<IEnumerable<RewardLink>>.Create();
        if (_state.rewardsClaimed)
        {
            OnEventCleared();
            result.Reject(new InvalidOperationException("Rewards already claimed"));
            return result;
        }

        if (TimeTillEnd > 0)
        {
            result.Reject(new InvalidOperationException("Event is not ended yet"));
            return result;
        }

        if (TimeTillStart > 0)
        {
            result.Reject(new InvalidOperationException("Event is not started yet"));
            return result;
        }

        _state.rewardsClaimed = true;
        var granted = new List<RewardLink>();
        var grants = new List<IPromise>();
        var asked = 0;
        var tasks = Tasks;
        foreach (var position in _state.completedTasks)
        {
            if (position < 0 || position >= tasks.Count)
            {
                continue;
            }

            foreach (var reward in tasks[position].rewards)
            {
                asked++;
                reward.Load(
                    asset =>
                    {
                        granted.Add(reward);
                        grants.Add(asset.AddReward());
                    },
                    e => EngineLog.LogError("Cannot load the reward " + reward.GetPath() + " of season event " + _eventLink.GetPath() + ": " + e.Message));
            }
        }

        AllSettled(grants, () =>
        {
            if (granted.Count == 0)
            {
                // Nothing to grant stays claimed; rewards that could not be loaded (yet) stay owed for a later claim.
                _state.rewardsClaimed = asked == 0;
                result.Reject(new InvalidOperationException("No tasks completed"));
            }
            else
            {
                result.Resolve(granted);
            }

            OnEventCleared();
        });
        return result;
    }

    /// <summary>Writes the progress once more, so that a last claim reaches the next save, and stops following the saves.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var unsubscribe in _unsubscribe)
        {
            unsubscribe();
        }

        _unsubscribe.Clear();
        if (_storage != null)
        {
            Save();
            _storage.OnBeforeSave -= Save;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Completes the first reachable task that matches; at most one per call.</summary>
    protected virtual bool TryCompleteTask(EventTaskType type, long index, long target)
    {
        var now = IdleClock.Now;
        if (_state.startTimestamp == 0)
        {
            _state.startTimestamp = now;
        }

        var tasks = Tasks;
        for (var i = 0; i < tasks.Count; i++)
        {
            var task = tasks[i];
            if ((task.limitTime && now - _state.startTimestamp > task.maxTime.seconds)
                || task.type != type
                || (index != -1 && index != task.index)
                || (target != -1 && target < task.target)
                || _state.completedTasks.Contains(i))
            {
                continue;
            }

            _state.completedTasks.Add(i);
            _seasonPass?.AddPoints(task.seasonPassPoints);
            OnTaskCompleted(task);
            if (_state.completedTasks.Count == tasks.Count)
            {
                _isCleared.SetValue(true);
            }

            return true;
        }

        return false;
    }

    private static void AllSettled(List<IPromise> grants, Action then)
    {
        var left = grants.Count;
        if (left == 0)
        {
            then();
            return;
        }

        foreach (var grant in grants)
        {
            grant.Always(() =>
            {
                if (--left == 0)
                {
                    then();
                }
            });
        }
    }

    private void OnFactoryLevelledUp(IFactory factory, IZone zone)
    {
        TryCompleteTask(EventTaskType.UpgradeFactory, factory.OrderIndex, factory.Level);
        if (!factory.UpgradeController.IsMaxLevel())
        {
            return;
        }

        foreach (var other in zone.GetFactories())
        {
            if (!other.UpgradeController.IsMaxLevel())
            {
                return;
            }
        }

        if (TryCompleteTask(EventTaskType.UpdateAllFactories, -1, -1))
        {
            TryCompleteTask(EventTaskType.FinishEventUntilDate, -1, -1);
        }
    }

    private void Save() => _storage?.Save(_state, _eventLink);

    /// <summary>The saved progress of one event.</summary>
    [SavedRecord]
    public class SeasonEventState
    {
        public List<int> completedTasks = [];

        public bool rewardsClaimed;

        public long startTimestamp;
    }
}
