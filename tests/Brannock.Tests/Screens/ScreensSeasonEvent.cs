/*
 * Plays a season event from values the test sets directly. Complete and Clear only raise their
 * events for listening screens; the task list, times and reward flag keep what the test gave them,
 * so a test changes those itself before raising an event.
 */
using Plinth.Core;
using Plinth.Gravelmoor;
using Plinth.Gravelmoor.Configs;

namespace Brannock.Tests.Screens;

/// <summary>A season event whose times, reward state and task completions the test sets.</summary>
public sealed class ScreensSeasonEvent : ISeasonEvent
{
    private readonly StatefulEvent<bool> _cleared = new(false);

    public event Action OnEventCleared = delegate { };

    public event Action<EventTask> OnTaskCompleted = delegate { };

    public long TimeTillStart { get; set; }

    /// <summary>
    /// With the start at 0, these two hours in seconds make the event a running one by default.
    /// </summary>
    public long TimeTillEnd { get; set; } = 7200;

    public bool RewardAvailable { get; set; }

    public SeasonEventLink CurrentEventLink { get; set; } = new();

    public IStatefulEvent<bool> IsCleared => _cleared;

    /// <summary>
    /// Both times must be 0: an event 600 seconds from its start has not ended, even with nothing
    /// left till its end.
    /// </summary>
    public bool HasEnded => TimeTillStart == 0 && TimeTillEnd == 0;

    public List<(bool Completed, EventTask Task)> Tasks { get; } = [];

    public void Complete(EventTask task) => OnTaskCompleted(task);

    public void Clear() => OnEventCleared();

    public bool IsTaskCompleted(int index) => Tasks[index].Completed;

    public IEnumerable<(bool Completed, EventTask Task)> GetTasks() => Tasks;

    /// <summary>
    /// Refuses even when RewardAvailable is true, so a test of a successful claim needs a real
    /// controller.
    /// </summary>
    public IPromise<IEnumerable<RewardLink>> ClaimRewards() => Promise<IEnumerable<RewardLink>>.Rejected(new InvalidOperationException("nothing to claim"));

    public bool IsRewardAvailable() => RewardAvailable;

    public string GetTitle() => "Frozen moon";

    public void ListenToWorldEvents(IWorld world)
    {
    }
}
