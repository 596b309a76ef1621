/*
 * Exposes event progress and the claim to callers, while the implementation follows factories
 * through ListenToWorldEvents.
 */
using Plinth.Core;
using Plinth.Gravelmoor.Configs;

namespace Plinth.Gravelmoor;

/// <summary>The running season event: its tasks, their completion and the rewards.</summary>
public interface ISeasonEvent : ITimeLimit
{
    /// <summary>
    /// SeasonEventController raises this once a claim has been processed or is repeated, not when
    /// the last task completes; IsCleared shows that.
    /// </summary>
    event Action OnEventCleared;

    IStatefulEvent<bool> IsCleared { get; }

    bool HasEnded { get; }

    bool IsTaskCompleted(int index);

    event Action<EventTask> OnTaskCompleted;

    IEnumerable<(bool Completed, EventTask Task)> GetTasks();

    IPromise<IEnumerable<RewardLink>> ClaimRewards();

    bool IsRewardAvailable();

    string GetTitle();

    /// <summary>
    /// SeasonEventController hooks level-ups only on factories the active zone has at this call, so
    /// they must exist first.
    /// </summary>
    void ListenToWorldEvents(IWorld world);

    SeasonEventLink CurrentEventLink { get; }
}
