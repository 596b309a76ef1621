namespace Backend;

/// <summary>How one service node runs.</summary>
public sealed class BackendOptions
{
    /// <summary>Where it listens; port 0 takes a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Folder of the embedded database; used when no PostgreSQL connection is given.</summary>
    public string DataFolder { get; set; } = "backend-data";

    /// <summary>A PostgreSQL connection string: several nodes given the same one share the data.</summary>
    public string? PostgresConnection { get; set; }

    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan WebTokenLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>Player-data keys only an operator writes; a client's update that names one is refused.</summary>
    public IReadOnlySet<string> OperatorKeys { get; set; } = new HashSet<string>(StringComparer.Ordinal) { "dev_acc" };

    /// <summary>The most one player-data value may hold, in characters.</summary>
    public int MaxValueLength { get; set; } = 2 * 1024 * 1024;

    public long MaxRequestBytes { get; set; } = 8L * 1024 * 1024;

    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>What the calls meet before they are handled; tests script faults through it, a real node has none.</summary>
    public ICallFaults? CallFaults { get; set; }

    /// <summary>Hears the node's own failures (a store that cannot be reached, ...); never a request's content.</summary>
    public Action<string>? ErrorLog { get; set; }

    /// <summary>
    /// The secret the social platform signs its access tokens with; a token it does not verify logs nobody in. From
    /// the deployment's configuration (the environment or the command line); the default is the development one.
    /// Never logged.
    /// </summary>
    public string SocialSigningSecret { get; set; } = Sdk.Social.SocialSigning.ConfiguredSecret();

    /// <summary>The social app whose tokens this service takes.</summary>
    public string SocialAppId { get; set; } = Sdk.Social.SocialSigning.DefaultAppId;

    /// <summary>Whether the request log of the web host is written (off: a request line can hold a player's address).</summary>
    public bool LogRequests { get; set; }
}
