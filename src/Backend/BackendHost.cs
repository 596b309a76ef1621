using Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Backend;

/// <summary>
/// One running service node: the store migrated, the web host listening. The game runs one inside its own process
/// on the loopback address; the standalone program runs one of its own.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private bool _stopped;

    private BackendHost(WebApplication app, IBackendStore store, BackendOptions options, Uri baseAddress)
    {
        _app = app;
        Store = store;
        Options = options;
        BaseAddress = baseAddress;
        Operator = new BackendOperator(store, options.Time);
    }

    /// <summary>The address clients call, such as http://127.0.0.1:53111.</summary>
    public Uri BaseAddress { get; }

    public IBackendStore Store { get; }

    public BackendOptions Options { get; }

    public BackendOperator Operator { get; }

    public static async Task<BackendHost> StartAsync(BackendOptions options, Action<ILoggingBuilder>? logging = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var store = BackendStores.Open(options);
        try
        {
            await store.MigrateAsync(cancellation);
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.Logging.ClearProviders();
            if (logging != null)
            {
                logging(builder.Logging);
            }

            if (!options.LogRequests)
            {
                builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
            }

            builder.WebHost.UseUrls(options.Urls);
            builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);
            var app = builder.Build();
            new BackendApi(store, options).Map(app);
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
}
