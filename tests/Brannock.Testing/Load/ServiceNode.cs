using System.Diagnostics;
using Sdk.GameBackend;

namespace Brannock.Load;

/// <summary>
/// One service node as its own process (the Backend program beside this one) on a free loopback port, over SQLite
/// in a folder or over a PostgreSQL database. <see cref="Kill"/> ends it at once, as a machine that fails does.
/// </summary>
public sealed class ServiceNode : IAsyncDisposable
{
    /// <summary>What the Backend program prints once it listens, followed by its address.</summary>
    private const string ListeningLine = "Game backend listening on ";

    /// <summary>The social signing secret every node of a run is given, as the nodes of one service share theirs.</summary>
    private static readonly string _signingSecret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    private readonly Process _process;
    private readonly StreamWriter _log;
    private TimeSpan _processorTime;

    private ServiceNode(Process process, Uri address, StreamWriter log)
    {
        _process = process;
        Address = address;
        _log = log;
    }

    public Uri Address { get; }

    public bool Running => !_process.HasExited;

    /// <summary>The processor time the node has used so far, over all its threads; once it has ended, what it had used when killed.</summary>
    public TimeSpan ProcessorTime
    {
        get
        {
            try
            {
                _processorTime = _process.TotalProcessorTime;
            }
            catch (InvalidOperationException)
            {
            }

            return _processorTime;
        }
    }

    /// <summary>
    /// Starts the node on a port the system gives it (so no other server can take the port in between), reads the
    /// address it prints, and waits (at most 60 s in all) until it answers its health check.
    /// <paramref name="settings"/> are further "--Section:Key=value" settings of the node.
    /// </summary>
    public static async Task<ServiceNode> StartAsync(string? dataFolder, string? postgres, string logFile, IReadOnlyList<string>? settings = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };

        // Every simulated player calls from this machine's address, so the limits per address, which would count them
        // all as one caller, are off; each player's own limits stay as a node in service has them.
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Backend.dll"), "--urls", "http://127.0.0.1:0",
            "--Backend:Limits:AddressCallsPerMinute=0", "--Backend:Limits:AccountsPerAddressPerHour=0",
        })
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var setting in settings ?? [])
        {
            start.ArgumentList.Add(setting);
        }

        start.Environment[Sdk.Social.SocialSigning.SecretVariable] = _signingSecret;

        if (postgres != null)
        {
            start.ArgumentList.Add("--postgres");
            start.ArgumentList.Add(postgres);
        }
        else
        {
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(dataFolder ?? throw new ArgumentNullException(nameof(dataFolder)));
        }

        var log = new StreamWriter(logFile, append: true) { AutoFlush = true };
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) =>
        {
            Write(log, e.Data);
            if (e.Data?.StartsWith(ListeningLine, StringComparison.Ordinal) == true
                && Uri.TryCreate(e.Data[ListeningLine.Length..].Split(' ')[0], UriKind.Absolute, out var address))
            {
                listening.TrySetResult(address);
            }
        };
        process.ErrorDataReceived += (_, e) => Write(log, e.Data);
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"The node ended at start; see {logFile}."));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Uri node;
        try
        {
            node = await listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            log.Dispose();
            throw new InvalidOperationException($"The node did not start: {e.Message} (log: {logFile})", e);
        }

        var started = new ServiceNode(process, node, log);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            try
            {
                if ((await http.GetAsync(new Uri(node, BackendRoutes.Health))).IsSuccessStatusCode)
                {
                    return started;
                }
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }

            await Task.Delay(50);
        }

        await started.DisposeAsync();
        throw new TimeoutException($"The node on {node} did not answer its health check; see {logFile}.");
    }

    /// <summary>Ends the node's process at once, without letting it finish what it was doing.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _ = ProcessorTime;
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        _process.Dispose();
        lock (_log)
        {
            _log.Dispose();
        }

        return ValueTask.CompletedTask;
    }

    /// <summary>One line of a process's output into its log; a log already closed takes nothing.</summary>
    internal static void Write(StreamWriter log, string? line)
    {
        if (line == null)
        {
            return;
        }

        lock (log)
        {
            try
            {
                log.WriteLine(line);
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
