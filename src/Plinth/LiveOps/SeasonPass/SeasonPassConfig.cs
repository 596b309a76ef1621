using Plinth.Core;

namespace Plinth.SeasonPass;

public class SeasonPassConfig : ModuleConfig
{
    /// <summary>The one season the module serves when it has no schedule; none when it does not resolve to a season.</summary>
    public SeasonLink currentSeason = new();

    /// <summary>
    /// The seasons one after another: the module serves the one that runs when it starts, else the next one to come,
    /// else the last to have ended. An empty schedule leaves the choice to <see cref="currentSeason"/>.
    /// </summary>
    public List<SeasonLink> seasons = new();

    /// <summary>The schedule's seasons that name one, in order; none when the module serves <see cref="currentSeason"/>.</summary>
    public List<SeasonLink> ScheduledSeasons() => seasons?.Where(static s => s is { HasValue: true }).ToList() ?? [];
}
