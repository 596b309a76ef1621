using Microsoft.Extensions.Configuration;

namespace Backend;

/// <summary>
/// How one service node runs. The standalone program binds it from configuration (the section
/// <see cref="SectionName"/> of the environment and the command line, see <see cref="Bind"/>); the game and the tests
/// set it in code.
/// </summary>
public sealed class BackendOptions
{
    public const string SectionName = "Backend";

    /// <summary>Where it listens; port 0 takes a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Folder of the embedded database; used when no PostgreSQL connection is given.</summary>
    public string DataFolder { get; set; } = "backend-data";

    /// <summary>A PostgreSQL connection string: several nodes given the same one share the data. Never logged.</summary>
    public string? PostgresConnection { get; set; }

    public TimeSpan TicketLifetime { get; set; } = TimeSpan.FromHours(24);

    public TimeSpan WebTokenLifetime { get; set; } = TimeSpan.FromMinutes(5);

    /// <summary>How often the sessions and web-page tokens that ended are deleted.</summary>
    public TimeSpan PruneInterval { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>
    /// How long a node must go without a call before it hands the memory of a past burst back to the system; none
    /// never does (the game's own process keeps its collector to itself).
    /// </summary>
    public TimeSpan? ReturnMemoryAfter { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Player-data keys only an operator writes; a client's update that names one is refused.</summary>
    public IReadOnlySet<string> OperatorKeys { get; set; } = new HashSet<string>(StringComparer.Ordinal) { "dev_acc" };

    /// <summary>What one player and one address may do: body sizes, quotas, call rates.</summary>
    public BackendLimits Limits { get; set; } = new();

    /// <summary>
    /// The secret the social platform signs its access tokens with; a token it does not verify logs nobody in. A node
    /// refuses to start without one unless <see cref="Development"/> is set. Never logged.
    /// </summary>
    public string? SocialSigningSecret { get; set; }

    /// <summary>The social app whose tokens this service takes.</summary>
    public string SocialAppId { get; set; } = Sdk.Social.SocialSigning.DefaultAppId;

    /// <summary>
    /// A development node: without a social signing secret it makes a random one, kept in <see cref="DataFolder"/>,
    /// and says so as a warning at every start. Never for a service players reach.
    /// </summary>
    public bool Development { get; set; }

    /// <summary>Whether the request log of the web host is written (off: a request line can hold a player's address).</summary>
    public bool LogRequests { get; set; }

    /// <summary>The service's clock; tests move their own.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>What the calls meet before they are handled; tests script faults through it, a real node has none.</summary>
    public ICallFaults? CallFaults { get; set; }

    /// <summary>
    /// The options of the service the game runs inside its own process, over its data folder: the database in its
    /// <c>backend</c> folder, the social secret of the deployment or else the one the data folder keeps, which the
    /// game's social platform signs with too, and no collections of its own in the game's process.
    /// </summary>
    public static BackendOptions Embedded(string dataFolder, string folderName = "backend") => new()
    {
        DataFolder = Path.Combine(dataFolder, folderName),
        ReturnMemoryAfter = null,
        SocialSigningSecret = Sdk.Social.SocialSigning.ConfiguredSecret() ?? Sdk.Social.SocialSigning.KeptSecret(dataFolder),
    };

    /// <summary>
    /// The options the configuration names: the <see cref="SectionName"/> section (from the command line as
    /// <c>--Backend:Limits:PlayerBurst=200</c>, from the environment as <c>Backend__Limits__PlayerBurst</c>), the host's
    /// own <c>urls</c>, and the secret in <c>SOCIAL_SIGNING_SECRET</c> when the section names none.
    /// </summary>
    public static BackendOptions Bind(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var options = new BackendOptions { Urls = "http://127.0.0.1:5080" };
        configuration.GetSection(SectionName).Bind(options);
        options.Urls = configuration["urls"] ?? options.Urls;
        if (string.IsNullOrEmpty(options.SocialSigningSecret))
        {
            options.SocialSigningSecret = configuration[Sdk.Social.SocialSigning.SecretVariable] is { Length: > 0 } secret ? secret : null;
        }

        return options;
    }
}
