namespace Plinth.Core.Boosters;

/// <summary>
/// One entry of the active list. A timed entry may stand for several stacked units of one merging tag; it runs out at
/// <see cref="expirationTime"/>. An untimed entry's time is the moment it was activated.
/// </summary>
public class Booster
{
    public BoosterConfigLink link = new();

    /// <summary>The owner it applies to; none applies to every query.</summary>
    public global::Plinth.Core.Link? context;

    public long expirationTime;

    public Booster()
    {
    }

    public Booster(BoosterConfigLink link, long expirationTime, global::Plinth.Core.Link? context)
    {
        this.link = link;
        this.expirationTime = expirationTime;
        this.context = context;
    }
}
