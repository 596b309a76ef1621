using Backend.Functions;
using Backend.Storage;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Sdk.GameBackend;
using Sdk.Social;

namespace Backend;

/// <summary>
/// One running service node: the store migrated, the web host listening. The game runs one inside its own process
/// on the loopback address; the standalone program runs one of its own. A call goes through, in order: the exception
/// handler, the limit per address, the ticket authentication, the limit per player, the check that a call needing a
/// caller has one, and only then its handler, which reads the body.
/// </summary>
public sealed partial class BackendHost : IAsyncDisposable
{
    /// <summary>The tag of the health checks a node is ready by (its database).</summary>
    public const string ReadyTag = "ready";

    private const string NoConfigReload = "--hostBuilder:reloadConfigOnChange=false";

    /// <summary>The most of a request a connection holds before the node reads it.</summary>
    private const long MaxUnreadBytes = 64 * 1024;

    private readonly WebApplication _app;
    private bool _stopped;

    private BackendHost(WebApplication app, IBackendStore store, BackendOptions options, Uri baseAddress)
    {
        _app = app;
        Store = store;
        Options = options;
        BaseAddress = baseAddress;
    }

    /// <summary>The address clients call, such as http://127.0.0.1:53111.</summary>
    public Uri BaseAddress { get; }

    public IBackendStore Store { get; }

    public BackendOptions Options { get; }

    public BackendOperator Operator => Services.GetRequiredService<BackendOperator>();

    /// <summary>The node's services, as the web host registered them.</summary>
    public IServiceProvider Services => _app.Services;

    /// <summary>
    /// Starts a node. It refuses to start without a social signing secret (or with one short enough to guess) unless
    /// the options say it is a development node, which then makes one of its own and warns that it does.
    /// </summary>
    public static async Task<BackendHost> StartAsync(BackendOptions options, Action<ILoggingBuilder>? logging = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var madeSecret = TakeSecret(options);
        var store = BackendStores.Open(options);
        try
        {
            await store.MigrateAsync(cancellation);
            // The options are bound once, from the node's own configuration; the host's settings files are not watched
            // for changes, which would keep a watcher and its thread for the node's life.
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [NoConfigReload] });
            builder.Logging.ClearProviders();
            logging?.Invoke(builder.Logging);
            if (!options.LogRequests)
            {
                builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            }

            builder.WebHost.UseUrls(options.Urls);

            builder.WebHost.ConfigureKestrel(k =>
            {
                // Calls whose route allows more say so themselves; the rest (and whatever matches no route) stop here.
                k.Limits.MaxRequestBodySize = options.Limits.MaxCallBytes;

                // What a connection may have sent that nobody read yet: a body waits in the socket, not in the node,
                // until its call is let in (or is answered without it).
                k.Limits.MaxRequestBufferSize = MaxUnreadBytes;
            });
            Register(builder.Services, options, store);
            var app = builder.Build();
            Pipeline(app);
            if (options.Development)
            {
                LogDevelopment(app.Services.GetRequiredService<ILogger<BackendHost>>(), madeSecret ? Path.GetFullPath(Path.Combine(options.DataFolder, SocialSigning.SecretFileName)) : null);
            }

            await app.StartAsync(cancellation);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("The service has no address.");
            return new BackendHost(app, store, options, new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal)));
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>Runs until the host is told to stop (Ctrl+C for the standalone program).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        await _app.StopAsync();
        await _app.DisposeAsync();
        await Store.DisposeAsync();
    }

    /// <summary>Checks the social signing secret, or makes one for a development node; true when it made one.</summary>
    private static bool TakeSecret(BackendOptions options)
    {
        if (string.IsNullOrEmpty(options.SocialSigningSecret))
        {
            if (!options.Development)
            {
                throw new InvalidOperationException(
                    $"No social signing secret: set {SocialSigning.SecretVariable} (at least {SocialSigning.MinSecretLength} characters, the same one the social platform signs with), "
                    + "or start a development node with --development.");
            }

            options.SocialSigningSecret = SocialSigning.KeptSecret(options.DataFolder);
            return true;
        }

        if (options.SocialSigningSecret.Length < SocialSigning.MinSecretLength)
        {
            throw new InvalidOperationException($"The social signing secret is too short: it needs at least {SocialSigning.MinSecretLength} characters.");
        }

        return false;
    }

    private static void Register(IServiceCollection services, BackendOptions options, IBackendStore store)
    {
        services.AddSingleton(options);
        services.AddSingleton(Microsoft.Extensions.Options.Options.Create(options));
        services.AddSingleton(options.Time);
        services.AddSingleton(store);
        services.AddSingleton(_ => new CallRates(options.Limits));
        services.AddSingleton(StoreRetry.Default);
        services.AddSingleton<ServerFunctions>();
        services.AddSingleton<BackendApi>();
        services.AddSingleton(provider => new BackendOperator(store, provider.GetRequiredService<TimeProvider>()));
        services.AddSingleton<SessionPruning>();
        services.AddHostedService(provider => provider.GetRequiredService<SessionPruning>());
        services.AddSingleton<IdleMemoryReturn>();
        services.AddHostedService(provider => provider.GetRequiredService<IdleMemoryReturn>());
        // The ticket scheme alone, without the data protection the full registration brings for cookie schemes: that
        // one would make, and keep in memory, a key ring written as XML outside the node's folder, which no call uses.
        services.AddAuthenticationCore(static o => o.DefaultScheme = TicketAuthentication.SchemeName);
        services.AddWebEncoders();
        new AuthenticationBuilder(services).AddScheme<AuthenticationSchemeOptions, TicketAuthentication>(TicketAuthentication.SchemeName, null);
        services.AddAuthorization();

        // The two limits are handed to their middleware as they stand (see Pipeline); this registers what the middleware needs.
        services.AddRateLimiter(static _ => { });
        services.AddProblemDetails();
        services.AddExceptionHandler<BackendExceptionHandler>();
        services.AddHealthChecks().AddCheck<StoreHealthCheck>(StoreHealthCheck.Name, tags: [ReadyTag]);
    }

    private static void Pipeline(WebApplication app)
    {
        var rates = app.Services.GetRequiredService<CallRates>();
        var memory = app.Services.GetRequiredService<IdleMemoryReturn>();
        app.Use((http, next) =>
        {
            memory.Called();
            return next(http);
        });
        app.UseExceptionHandler();
        app.UseRouting();
        app.UseRateLimiter(rates.Addresses);
        app.UseAuthentication();
        app.UseRateLimiter(rates.Players);
        app.UseAuthorization();

        // Liveness answers from the process alone; readiness asks the database too.
        app.MapHealthChecks(BackendRoutes.Health, new HealthCheckOptions { Predicate = static _ => false }).DisableRateLimiting();
        app.MapHealthChecks(BackendRoutes.Ready, new HealthCheckOptions { Predicate = static check => check.Tags.Contains(ReadyTag) }).DisableRateLimiting();
        app.Services.GetRequiredService<BackendApi>().Map(app);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "A development node: never for a service players reach. Social tokens are checked with {SecretSource}")]
    private static partial void LogDevelopmentSecret(ILogger logger, string secretSource);

    private static void LogDevelopment(ILogger logger, string? madeSecretFile) =>
        LogDevelopmentSecret(logger, madeSecretFile == null ? "the configured secret" : "a secret made for this data folder, kept in " + madeSecretFile);
}
