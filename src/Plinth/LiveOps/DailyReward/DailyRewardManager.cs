using Engine;
using Plinth.Core;

namespace Plinth.DailyReward;

/// <summary>
/// Gives one gift per UTC calendar day from a fixed cycle: keeps the position in the cycle and the time of the last
/// claim in the save, shows <see cref="DailyRewardWindow"/> at start-up when a gift is due and grants it on claim.
/// </summary>
[Configurable(typeof(DailyRewardsManagerConfig))]
[RegisteredModule]
public class DailyRewardManager : StatefulModule<DailyRewardManager.DailyRewardManagerState>, IDailyRewardManager
{
    private readonly StatefulEvent<bool> _processed = new(false);
    private DailyRewardsManagerConfig _config = new();
    private IPromise? _claiming;

    public DailyRewardManager()
    {
    }

    public DailyRewardManager(ModuleConfigLink? configLink)
        : base(configLink)
    {
    }

    public IStatefulEvent<bool> Processed => _processed;

    public DailyRewardsManagerConfig Config => _config;

    /// <summary>The index of the next gift, within the cycle as configured now.</summary>
    public int CurrentRewardId
    {
        get
        {
            var count = _config.dailyRewards?.Count ?? 0;
            var id = State.currentRewardId;

            // A save written by a longer cycle than this build's starts again at day 1.
            return id >= 0 && id < count ? id : 0;
        }
    }

    /// <summary>
    /// Never claimed, or now is on a later UTC calendar date (the year included) than the last claim. A clock set back
    /// before the last claim's date makes nothing due, so moving it back and forth cannot repeat the gift. Nothing is
    /// due while the cycle is empty.
    /// </summary>
    public bool CanGetDailyGift()
    {
        if ((_config.dailyRewards?.Count ?? 0) == 0)
        {
            return false;
        }

        var last = State.lastRewardTimeStamp;
        return last == 0 || UtcDate(Now) > UtcDate(last);
    }

    public IPromise<bool> TryShowRewardWindow()
    {
        var result = Promise<bool>.Create();
        var wait = App.Timer?.WaitForUnscaled(_config.displayDelay) ?? Promise.Resolved();
        wait.Done(() =>
        {
            var windows = CanGetDailyGift() ? App.GetModule<IWindowsManager>() : null;
            if (windows == null)
            {
                Finish(result, false);
                return;
            }

            windows.Show<DailyRewardWindow, DailyRewardWindowArgs>(new DailyRewardWindowArgs(_config, CurrentRewardId))
                .Then(window => window.HidePromise.Done(() => Finish(result, true)), _ => Finish(result, false));
        });
        return result;
    }

    public IPromise ClaimReward()
    {
        if (_claiming != null)
        {
            return _claiming;
        }

        if (!CanGetDailyGift())
        {
            return Promise.Rejected(new InvalidOperationException("No daily gift is due."));
        }

        var index = CurrentRewardId;
        var result = Promise.Create();
        _claiming = result;
        result.Always(() => _claiming = null);
        _config.dailyRewards[index].Load().Then(
            day => RewardGrants.LoadAll(day.rewardItems ?? []).Then(rewards => Grant(rewards, index, result), e => Fail(result, index, e)),
            e => Fail(result, index, e));
        return result;
    }

    public void Disable() => _processed.SetValue(true);

    protected override IPromise GetInitPromise()
    {
        var config = GetModuleConfig<DailyRewardsManagerConfig>();
        if (config == null)
        {
            EngineLog.LogWarning("The daily reward module has no config: no gift is ever due.");
        }

        _config = config ?? new DailyRewardsManagerConfig();
        return Promise.Resolved();
    }

    private static DateOnly UtcDate(long unixSeconds) => DateOnly.FromDateTime(DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime);

    private static void Fail(Promise result, int index, Exception e)
    {
        EngineLog.LogError("The daily gift of day " + (index + 1) + " cannot be loaded, so it stays due: " + e.Message);
        result.Reject(e);
    }

    private long Now => App.Clock?.Now.Value ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    // The gift first, then the move: a quit before the move leaves the gift due, never lost.
    private void Grant(List<IReward> rewards, int index, Promise result) =>
        RewardGrants.GrantAll(rewards, "Daily reward").Done(() =>
        {
            var count = _config.dailyRewards.Count;
            var record = State;
            record.currentRewardId = count == 0 ? 0 : (index + 1) % count;
            record.lastRewardTimeStamp = Now;
            result.Resolve();
        });

    private void Finish(Promise<bool> result, bool shown)
    {
        result.Resolve(shown);
        _processed.SetValue(true);
    }

    public class DailyRewardManagerState
    {
        /// <summary>Unix seconds of the last claim; 0 = never.</summary>
        public long lastRewardTimeStamp;

        /// <summary>Index into the cycle of the next gift to claim.</summary>
        public int currentRewardId;
    }
}
