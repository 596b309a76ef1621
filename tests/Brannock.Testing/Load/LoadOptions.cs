namespace Brannock.Load;

/// <summary>How many players a load run simulates, for how long, and against which nodes; bounded so a run always ends.</summary>
public sealed class LoadOptions
{
    public const int MaxPlayers = 20_000;

    public static readonly TimeSpan MaxDuration = TimeSpan.FromMinutes(10);

    public int Players { get; init; } = 1000;

    /// <summary>How long the players play; the check of what was acknowledged follows.</summary>
    public TimeSpan Duration { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Real time between two saves of one player: the game's 60 s, accelerated.</summary>
    public TimeSpan SaveInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The client's time-out per call.</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public string Title { get; init; } = "brannock";

    /// <summary>The nodes; player i starts on node i mod count and has the others as its fallbacks.</summary>
    public IReadOnlyList<Uri> Nodes { get; init; } = [];

    /// <summary>Something done to the service while the players play (a node killed, the database restarted), at a time into the run.</summary>
    public IReadOnlyList<Disruption> Disruptions { get; init; } = [];

    /// <summary>The processor time the nodes have used so far, when they run as processes the run can see.</summary>
    public Func<TimeSpan>? NodesProcessorTime { get; init; }

    public void Validate()
    {
        if (Players is < 1 or > MaxPlayers)
        {
            throw new ArgumentOutOfRangeException(nameof(Players), $"between 1 and {MaxPlayers} players");
        }

        if (Duration <= TimeSpan.Zero || Duration > MaxDuration)
        {
            throw new ArgumentOutOfRangeException(nameof(Duration), $"more than 0 and at most {MaxDuration}");
        }

        if (Nodes.Count == 0)
        {
            throw new ArgumentException("At least one node is needed.", nameof(Nodes));
        }
    }
}
