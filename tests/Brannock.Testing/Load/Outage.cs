namespace Brannock.Load;

/// <summary>What taking a member away from a replicated database did: which member, and how long no write succeeded.</summary>
public sealed class Outage
{
    /// <summary>The member taken away; -1 until one is.</summary>
    public int Member { get; internal set; } = -1;

    /// <summary>From taking the member away to the first write that succeeded; none when none did in time.</summary>
    public TimeSpan? WithoutWrites { get; internal set; }

    /// <summary>The member that took that write (the primary then).</summary>
    public int WrittenOn { get; internal set; } = -1;

    public bool Recovered => WithoutWrites != null;
}
