namespace Backend;

/// <summary>
/// What one player and one address may ask of a node. The defaults are far above what the game does (it saves once a
/// minute, posts a score and its progress now and then, and makes a dozen calls at a start), so a player never meets
/// them; they stop one caller from filling the store or the node's memory. A rate of 0 is no limit. The rates are per
/// node: behind a load balancer over several nodes a caller may get up to their sum.
/// </summary>
public sealed class BackendLimits
{
    /// <summary>The largest request of a player-data write, in bytes: the game's save, which is a few kilobytes, with ample room.</summary>
    public long MaxDataCallBytes { get; set; } = 1024 * 1024;

    /// <summary>The largest request of a server function (a progress upload, a claim), in bytes.</summary>
    public long MaxFunctionCallBytes { get; set; } = 256 * 1024;

    /// <summary>The largest request of every other call (logins, reads, names, scores), in bytes.</summary>
    public long MaxCallBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// How many calls with a large body (player-data writes, server functions) of the largest size a node handles at
    /// once; the others wait their turn. Each such call holds its body, its text and the store's copy at once: this is
    /// what bounds a burst's memory. Smaller bodies weigh less: the turns are counted in what the calls bring
    /// (<see cref="LargeCallTurns"/>), so many more saves of a few kilobytes go at once.
    /// </summary>
    public int LargeCallsAtOnce { get; set; } = 16;

    /// <summary>How many large calls of the largest size may wait for their turn (smaller ones weigh less); a call beyond them is refused with a wait.</summary>
    public int LargeCallsWaiting { get; set; } = 2000;

    /// <summary>How many player-data keys one player may hold (the game writes one).</summary>
    public int MaxKeysPerPlayer { get; set; } = 16;

    /// <summary>How many bytes (UTF-8) of player data one player may hold over all their keys.</summary>
    public long MaxBytesPerPlayer { get; set; } = 4 * 1024 * 1024;

    /// <summary>How many sessions of one player are kept; a login beyond them ends the oldest.</summary>
    public int MaxSessionsPerPlayer { get; set; } = 20;

    /// <summary>Calls one player may make per minute, once <see cref="PlayerBurst"/> is spent.</summary>
    public int PlayerCallsPerMinute { get; set; } = 120;

    /// <summary>Calls one player may make at once.</summary>
    public int PlayerBurst { get; set; } = 120;

    /// <summary>Calls from one network address per minute, once <see cref="AddressBurst"/> is spent, logins included.</summary>
    public int AddressCallsPerMinute { get; set; } = 1200;

    /// <summary>Calls from one network address at once.</summary>
    public int AddressBurst { get; set; } = 600;

    /// <summary>Accounts one network address may create per hour, once <see cref="AccountBurst"/> is spent.</summary>
    public int AccountsPerAddressPerHour { get; set; } = 60;

    /// <summary>Accounts one network address may create at once (a household, a classroom).</summary>
    public int AccountBurst { get; set; } = 20;
}
