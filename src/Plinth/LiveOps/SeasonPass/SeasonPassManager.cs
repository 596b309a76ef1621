/*
 * Runs the season pass from start-up to reward claims. GetInitPromise reads the config, LoadSeason
 * or LoadSchedule picks the season, and Start wires up shop and storage before LoadState fills the
 * record and the events from the save. Progress is held twice: listeners watch _currentMilestone
 * and _points, while the two Write handlers copy their changes into _state, the record given to
 * the storage. AddPoints therefore changes the events and leaves the record to the handlers. A
 * claim waits in _claiming while its rewards are loaded and granted, and enters the record only
 * afterwards.
 */
using System.Globalization;
using Engine;
using Plinth.Core;

namespace Plinth.SeasonPass;

/// <summary>
/// Serves the configured season (from a schedule, the one that runs when the module starts): season points climb its milestones, reached milestones' rewards are claimed once
/// each (premium ones once the shop reports the season's premium pass as bought). Progress and claims are kept in the
/// save per season: a save holding another season's record starts the new season clean.
/// </summary>
[Configurable(typeof(SeasonPassConfig))]
[DependsOnModules(typeof(IShopManager))]
[RegisteredModule]
public class SeasonPassManager : Module, ISeasonPass
{
    /// <summary>
    /// Not part of the saved record: Start asks the shop again, and a completed purchase sets it
    /// later. Nothing here turns it back to false.
    /// </summary>
    private readonly StatefulEvent<bool> _premiumPassPurchased = new(false);
    private readonly StatefulEvent<int> _currentMilestone = new(0);
    private readonly StatefulEvent<(int, int)> _points = new((0, 0));
    /// <summary>
    /// Tells that a season was loaded, not that its time window is open; IsCurrentSeasonOpen checks
    /// the window.
    /// </summary>
    private readonly StatefulEvent<bool> _isAvailable = new(false);
    /// <summary>
    /// Claims still loading or granting, by milestone and reward list, so that a repeated request
    /// shares the running promise instead of granting twice.
    /// </summary>
    private readonly Dictionary<(int Index, bool Premium), IPromise<IEnumerable<RewardLink>>> _claiming = new();
    private SeasonPassConfig _config = new();
    private SeasonLink? _seasonLink;
    private Season? _season;
    /// <summary>
    /// LoadState replaces the whole object, so work that may outlast a load has to keep its own
    /// reference to the record it began with.
    /// </summary>
    private SeasonPassState _state = GetDefaultData();
    private IShopManager? _shop;
    private ISaveStorage? _storage;

    public SeasonPassManager()
    {
    }

    public SeasonPassManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public IStatefulEvent<bool> PremiumPassPurchased => _premiumPassPurchased;

    public IStatefulEvent<int> CurrentMilestone => _currentMilestone;

    public IStatefulEvent<(int, int)> Points => _points;

    public IStatefulEvent<bool> IsAvailable => _isAvailable;

    /// <summary>The record of the current season, as the save holds it.</summary>
    public SeasonPassState State => _state;

    public float CurrentPointsProgress => Ratio(_points.Value.Item1, _points.Value.Item2);

    public int MilestonesCount => _season?.milestones?.Count ?? 0;

    /// <summary>
    /// Seconds until the start, 0 once it has come, -1 without a season. With a start of 1000, a
    /// clock at 940 gives 60.
    /// </summary>
    public long TimeTillStart
    {
        get
        {
            if (_season == null)
            {
                return -1;
            }

            var now = Now;
            return now >= _season.startTime.timestampSeconds ? 0 : _season.startTime.timestampSeconds - now;
        }
    }

    /// <summary>
    /// Counts down to the end even before the season has started; 0 once it is over, -1 without a
    /// season.
    /// </summary>
    public long TimeTillEnd
    {
        get
        {
            if (_season == null)
            {
                return -1;
            }

            var now = Now;
            return now > _season.endTime.timestampSeconds ? 0 : _season.endTime.timestampSeconds - now;
        }
    }

    /// <summary>
    /// Unix seconds, like the season's timestamps: from the app's clock when there is one, else
    /// from the system's UTC time.
    /// </summary>
    private long Now => App.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Starts at milestone 1 because the current milestone is the one being worked toward:
    /// milestone 0 counts as reached from the outset, so its free rewards can be claimed without
    /// any points.
    /// </summary>
    public static SeasonPassState GetDefaultData() => new() { points = 0, milestone = 1 };

    public bool TryGetCurrentSeason(out SeasonLink? season)
    {
        season = _season != null ? _seasonLink : null;
        return season != null;
    }

    public bool IsCurrentSeasonOpen()
    {
        if (_season == null)
        {
            return false;
        }

        var now = Now;
        return _season.startTime.timestampSeconds <= now && now <= _season.endTime.timestampSeconds;
    }

    public ShopItemLink? GetPremiumPassOffer() => _season?.premiumPassOffer;

    /// <summary>
    /// Treats a null entry like an index out of range. The out value is null when this returns
    /// false, so check the result before using it.
    /// </summary>
    public bool TryGetMilestone(int index, out Milestone milestone)
    {
        var list = _season?.milestones;
        if (list == null || index < 0 || index >= list.Count || list[index] == null)
        {
            milestone = null!;
            return false;
        }

        milestone = list[index];
        return true;
    }

    /// <summary>
    /// Runs lazily, so each progress is computed as the caller reaches it. Null entries are
    /// skipped, so a place in this sequence can differ from the milestone's Index.
    /// </summary>
    public IEnumerable<(Milestone milestone, float progress)> GetMilestones()
    {
        foreach (var milestone in _season?.milestones ?? [])
        {
            if (milestone != null)
            {
                yield return (milestone, GetMilestoneProgress(milestone));
            }
        }
    }

    /// <summary>
    /// Searches by Index rather than by place in the sequence, because GetMilestones leaves out
    /// null entries.
    /// </summary>
    public (Milestone? milestone, float progress) GetMilestone(int index)
    {
        foreach (var pair in GetMilestones())
        {
            if (pair.milestone.Index == index)
            {
                return pair;
            }
        }

        return (null, 0f);
    }

    /// <summary>
    /// Relies on the Index values that Start assigns. With milestone 2 current and 15 of its 20
    /// points gathered, milestone 1 gives 1, milestone 2 gives 0.75 and milestone 3 gives 0.
    /// </summary>
    public float GetMilestoneProgress(Milestone milestone)
    {
        ArgumentNullException.ThrowIfNull(milestone);
        if (milestone.Index == _state.milestone)
        {
            return Ratio(_points.Value.Item1, milestone.targetPoints);
        }

        return milestone.Index < _state.milestone ? 1f : 0f;
    }

    public bool IsAnyRewardAvailable() => _state.milestone > 1;

    public bool IsMilestoneRewardClaimed(int index, bool premium) =>
        (premium ? _state.claimedPremiumMilestones : _state.claimedMilestones)?.Contains(index) == true;

    /// <summary>
    /// The comparison with the current milestone is strict, since that one is still being worked
    /// toward. A milestone whose reward list is empty has nothing to claim and is not available.
    /// </summary>
    public bool IsMilestoneRewardAvailable(int index, bool premium) =>
        (!premium || _premiumPassPurchased.Value)
        && _season != null
        && !IsMilestoneRewardClaimed(index, premium)
        && index < _state.milestone
        && TryGetMilestone(index, out var milestone)
        && Rewards(milestone, premium).Count > 0;

    /// <summary>
    /// Points count from the previous milestone, not from the season's start, so each milestone
    /// passed takes its target off the sum. Hitting a target exactly also advances: 8 of 10 plus 2
    /// becomes 0 toward the next.
    /// </summary>
    public void AddPoints(int amount)
    {
        if (_season == null)
        {
            EngineLog.LogWarning("Season points (" + amount + ") were added while no season is configured; they are dropped.");
            return;
        }

        var m = _currentMilestone.Value;
        var (p, t) = _points.Value;
        var s = p + amount;
        if (s >= t)
        {
            // One call can pass several milestones. With targets 10, 20 and 30 for milestones 1 to
            // 3, adding 25 at 8 of 10 makes 33, leaves 23 after milestone 1 and 3 after milestone
            // 2, and ends at milestone 3 with 3 of 30.
            for (var i = m + 1; ; i++)
            {
                if (TryGetMilestone(i, out var next))
                {
                    s -= t;
                    t = next.targetPoints;
                    if (s < t)
                    {
                        m = i;
                        break;
                    }
                }
                else
                {
                    // Points beyond the last milestone are dropped.
                    m = Math.Min(i, MilestonesCount);
                    // Keeps the pair full, such as 30 of 30, once the track is finished. The
                    // milestone then equals the count, which makes the last one count as reached.
                    s = t;
                    break;
                }
            }
        }

        // The milestone is set before the points, so a listener to its change that reads Points at
        // that moment still finds the old pair.
        if (m != _currentMilestone.Value)
        {
            _currentMilestone.SetValue(m);
        }

        _points.SetValue((s, t));
    }

    public IPromise<IEnumerable<RewardLink>> ClaimMilestoneRewards(int index, bool premium)
    {
        Log(string.Format(CultureInfo.InvariantCulture, "premium {0} index {1}", premium, index));
        if (_claiming.TryGetValue((index, premium), out var running))
        {
            return running;
        }

        if (IsMilestoneRewardClaimed(index, premium))
        {
            return Promise<IEnumerable<RewardLink>>.Rejected(new InvalidOperationException("Reward already claimed"));
        }

        if (!TryGetMilestone(index, out var milestone))
        {
            return Promise<IEnumerable<RewardLink>>.Rejected(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Cannot find milestone with index {0}", index)));
        }

        var links = Rewards(milestone, premium);
        var result = Promise<IEnumerable<RewardLink>>.Create();
        // This is the saved record, not the Season asset. Holding it here makes the claim land in
        // the record it was made on, even if LoadState swaps _state meanwhile.
        var season = _state;
        // Entered before loading begins: should the promises settle at once, the removal in the
        // callbacks must find the entry, or a finished claim would stay listed as running.
        _claiming[(index, premium)] = result;
        RewardGrants.LoadAll(links).Then(
            rewards => RewardGrants.GrantAll(rewards, "Season pass").Done(() =>
            {
                // Granted first, then recorded: a quit between the two can only leave the claim open.
                _claiming.Remove((index, premium));
                var claimed = premium ? season.claimedPremiumMilestones : season.claimedMilestones;
                if (!claimed.Contains(index))
                {
                    claimed.Add(index);
                }

                // If a load has replaced the record meanwhile, the claim belongs to the old one,
                // and the current record has nothing new to save.
                if (ReferenceEquals(season, _state))
                {
                    _storage?.Save(_state);
                }

                result.Resolve(links);
            }),
            e =>
            {
                // Dropping the entry lets a later call try again instead of receiving this
                // rejected promise.
                _claiming.Remove((index, premium));
                EngineLog.LogError("The season pass rewards of milestone " + index + " cannot be loaded; the claim stays open: " + e.Message);
                result.Reject(e);
            });
        return result;
    }

    /// <summary>
    /// Undoes the subscriptions made in Start. Removing a handler that was not added does nothing,
    /// so this also works before Start has run.
    /// </summary>
    public override void Unload()
    {
        if (_shop != null)
        {
            _shop.OnTransactionCompleted -= Shop_OnTransactionCompleted;
            _shop = null;
        }

        if (_storage != null)
        {
            _storage.OnAfterLoad -= LoadState;
        }

        _currentMilestone.OnValueChanged -= WriteMilestone;
        _points.OnValueChanged -= WritePoints;
        base.Unload();
    }

    /// <summary>
    /// A config that is missing or fails to load is logged and replaced by a default one, so
    /// start-up goes on to Start, which resolves the promise; no path here rejects it.
    /// </summary>
    protected override IPromise GetInitPromise()
    {
        var promise = Promise.Create();
        GetModuleConfigAsync<SeasonPassConfig>().Then(
            config =>
            {
                if (config == null)
                {
                    EngineLog.LogError("The season pass config is missing or of another type: the module runs without a season.");
                }

                LoadSeason(config ?? new SeasonPassConfig(), promise);
            },
            e =>
            {
                EngineLog.LogError("The season pass config cannot be loaded (" + e.Message + "): the module runs without a season.");
                LoadSeason(new SeasonPassConfig(), promise);
            });
        return promise;
    }

    private static List<RewardLink> Rewards(Milestone milestone, bool premium) =>
        (premium ? milestone.premiumRewards : milestone.freeRewards) ?? [];

    /// <summary>
    /// A target of 0 or less gives 0 instead of dividing by zero. The cast keeps the fraction: 15
    /// of 20 is 0.75, where integer division would give 0.
    /// </summary>
    private static float Ratio(int current, int target) => target > 0 ? (float)current / target : 0f;

    private void LoadSeason(SeasonPassConfig config, Promise promise)
    {
        _config = config;
        var schedule = config.ScheduledSeasons();
        // A schedule with entries takes over entirely: if none of its seasons loads, the module
        // runs without one and does not fall back to currentSeason.
        if (schedule.Count > 0)
        {
            LoadSchedule(schedule, promise);
            return;
        }

        var link = config.currentSeason;
        if (link is not { HasValue: true })
        {
            Start(null, null, promise);
            return;
        }

        link.Load().Then(
            season => Start(link, season, promise),
            e =>
            {
                EngineLog.LogError("The season " + link.GetPath() + " cannot be loaded (" + e.Message + "): the module runs without a season.");
                Start(null, null, promise);
            });
    }

    /// <summary>Every season of the schedule, then the one that runs now, else the next to come, else the last to have ended.</summary>
    private void LoadSchedule(List<SeasonLink> schedule, Promise promise)
    {
        var seasons = new Season?[schedule.Count];
        // Set to the full count before the first load, so a load that completes at once cannot
        // trigger the choice early.
        var left = schedule.Count;
        for (var i = 0; i < schedule.Count; i++)
        {
            // The callbacks need their own copy, because a for loop's variable is shared by the
            // lambdas and would have moved on by the time they run.
            var index = i;
            schedule[i].Load().Then(
                season => Loaded(index, season),
                e =>
                {
                    EngineLog.LogError("The season " + schedule[index].GetPath() + " cannot be loaded (" + e.Message + "): it is left out of the schedule.");
                    Loaded(index, null);
                });
        }

        void Loaded(int index, Season? season)
        {
            seasons[index] = season;
            // Failed loads are counted too; otherwise one broken season would keep Start from
            // being reached.
            if (--left > 0)
            {
                return;
            }

            var chosen = Choose(seasons, Now);
            Start(chosen < 0 ? null : schedule[chosen], chosen < 0 ? null : seasons[chosen], promise);
        }
    }

    /// <summary>The season of the schedule that runs at <paramref name="now"/>, else the next to start, else the last to end; -1 for none.</summary>
    private static int Choose(Season?[] seasons, long now)
    {
        // At time 100, seasons of 10 to 50, 150 to 200 and 120 to 140 have none running, so the
        // third wins as the earliest to start. Without the two future ones, the first is chosen as
        // the last to have ended.
        int running = -1, next = -1, last = -1;
        for (var i = 0; i < seasons.Length; i++)
        {
            if (seasons[i] is not { } s)
            {
                continue;
            }

            if (s.startTime.timestampSeconds <= now && now <= s.endTime.timestampSeconds)
            {
                // When seasons overlap, the one listed first is kept.
                running = running < 0 ? i : running;
            }
            else if (s.startTime.timestampSeconds > now)
            {
                next = next < 0 || s.startTime.timestampSeconds < seasons[next]!.startTime.timestampSeconds ? i : next;
            }
            else
            {
                last = last < 0 || s.endTime.timestampSeconds > seasons[last]!.endTime.timestampSeconds ? i : last;
            }
        }

        return running >= 0 ? running : next >= 0 ? next : last;
    }

    private void Start(SeasonLink? link, Season? season, Promise promise)
    {
        // A link that loaded no season is dropped, so the link and the season are either both set
        // or both null when the link is given.
        _seasonLink = season != null ? link : null;
        _season = season;
        _shop = App.GetModule<IShopManager>();
        if (_shop != null)
        {
            _shop.OnTransactionCompleted += Shop_OnTransactionCompleted;
        }
        else if (season != null)
        {
            EngineLog.LogWarning("The season pass has no shop: its premium pass cannot be bought.");
        }

        if (season != null)
        {
            season.milestones ??= new List<Milestone>();
            // Index has to be assigned before anything asks for progress, since GetMilestone and
            // GetMilestoneProgress compare it with the current milestone.
            for (var i = 0; i < season.milestones.Count; i++)
            {
                if (season.milestones[i] != null)
                {
                    season.milestones[i].Index = i;
                }
            }

            if (_shop != null && season.premiumPassOffer is { HasValue: true } && _shop.IsPurchased(season.premiumPassOffer))
            {
                _premiumPassPurchased.SetValue(true);
            }
        }

        _isAvailable.SetValue(season != null);
        _storage = App.Storage;
        if (_storage != null)
        {
            // The lambda reads the field when it is called, so it returns the record LoadState
            // last installed rather than the one present now.
            _storage.RegisterState(() => _state);
            _storage.OnAfterLoad += LoadState;
        }

        LoadState();
        // Subscribed after the first LoadState, so filling the events from the save does not write
        // back into the record. From here on their changes reach _state.
        _currentMilestone.OnValueChanged += WriteMilestone;
        _points.OnValueChanged += WritePoints;
        promise.Resolve();
    }

    /// <summary>The saved record when it belongs to this season (or to none: a save from before records named theirs), else a clean one.</summary>
    private void LoadState()
    {
        var key = _seasonLink?.GetPath() ?? string.Empty;
        var stored = _storage?.LoadOrCreateNew<SeasonPassState>(GetDefaultData) ?? GetDefaultData();
        if (!string.IsNullOrEmpty(stored.season) && stored.season != key)
        {
            Log("The saved season pass progress belongs to " + stored.season + "; " + (key.Length == 0 ? "no season" : key) + " starts clean.");
            stored = GetDefaultData();
        }

        stored.season = key;
        stored.claimedMilestones ??= new List<int>();
        stored.claimedPremiumMilestones ??= new List<int>();
        // Must come before the events are set: on later loads the Write handlers are attached and
        // would otherwise write the new values into the old record.
        _state = stored;
        // Running claims belong to the replaced record and must not block the same milestones in
        // this one.
        _claiming.Clear();

        _currentMilestone.SetValue(_state.milestone);
        // A finished track has no milestone at the current index, so the last one's target fills
        // the pair: with 4 milestones, milestone 4 and a last target of 30, it shows 30 of 30.
        if (_season != null && _state.milestone >= MilestonesCount && MilestonesCount > 0)
        {
            var last = _season.milestones[^1]?.targetPoints ?? 0;
            _points.SetValue((last, last));
        }

        if (TryGetMilestone(_state.milestone, out var current))
        {
            _points.SetValue((_state.points, current.targetPoints));
        }
        else if (_season == null)
        {
            _points.SetValue((0, 0));
        }
    }

    private void WriteMilestone(int milestone) => _state.milestone = milestone;

    private void WritePoints((int, int) points) => _state.points = points.Item1;

    private void Shop_OnTransactionCompleted(ShopItemLink item, TransactionResult result)
    {
        // Only a successful purchase of this season's own offer counts; the HasValue check keeps
        // an unset offer from matching.
        if (result == TransactionResult.Success && _season?.premiumPassOffer is { HasValue: true } offer && item == offer)
        {
            _premiumPassPurchased.SetValue(true);
        }
    }

    /// <summary>The season pass record of the save.</summary>
    [SavedRecord]
    public class SeasonPassState
    {
        /// <summary>
        /// Points toward the current milestone only, not the season's total.
        /// </summary>
        public int points;

        /// <summary>
        /// Also the number of milestones reached, milestone 0 included; it stops at the length of
        /// the track.
        /// </summary>
        public int milestone;

        /// <summary>
        /// Holds milestone indexes, kept apart from the free claims so that each list of a
        /// milestone can be claimed by itself.
        /// </summary>
        public List<int> claimedPremiumMilestones = new();

        public List<int> claimedMilestones = new();

        /// <summary>The season the record belongs to (its link's path).</summary>
        public string season = string.Empty;
    }
}
