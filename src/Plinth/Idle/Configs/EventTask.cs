using Plinth.Core;

namespace Plinth.Gravelmoor.Configs;

/// <summary>One task of a season event, identified by its position in the event's list.</summary>
[Serializable]
public class EventTask
{
    public EventTaskType type;

    /// <summary>The stored factory level to reach, for an upgrade task.</summary>
    public long target;

    /// <summary>The factory's order index, from 0, for the two factory tasks.</summary>
    public long index;

    /// <summary>Counted from the player's start of the event; applies only with <see cref="limitTime"/>.</summary>
    public UnixDuration maxTime;

    public int seasonPassPoints;

    public List<RewardLink> rewards = [];

    public bool limitTime;

    public string? GetLongDescription() => Describe(
        "#purchase_factory_long_message",
        "#upgrade_factory_task_long_message",
        "#upgrade_zone_to_max_task_long_message",
        "#finish_event_zone_until_date_long_message");

    public string? GetShortDescription() => Describe(
        "#purchase_factory_short_message",
        "#upgrade_factory_task_short_message",
        "#upgrade_zone_to_max_task_short_message",
        "#finish_event_zone_until_date_short_message");

    private string? Describe(string purchase, string upgrade, string all, string until)
    {
        var local = AppLocalization.Current;
        return type switch
        {
            EventTaskType.PurchaseFactory => local.GetText(purchase, index + 1),
            EventTaskType.UpgradeFactory => local.GetText(upgrade, index + 1, target + 1),
            EventTaskType.UpdateAllFactories => local.GetText(all),
            EventTaskType.FinishEventUntilDate => local.GetText(until, maxTime.ToDurationString()),
            _ => null,
        };
    }
}
