/*
 * Runs a backend node as a child process and ties its lifetime to one object. StartAsync picks a
 * port, launches the process, pipes its output into a log file and polls the health route, so a
 * caller only receives a node that has answered. Kill ends the process but keeps the object usable
 * for Running and Address, while DisposeAsync also releases the process handle and the log. Output
 * arrives on other threads, so writing and closing the log share a lock on the writer.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Sdk.GameBackend;

namespace Brannock.Load;

/// <summary>
/// One service node as its own process (the Backend program beside this one) on a free loopback port, over SQLite
/// in a folder or over a PostgreSQL database. <see cref="Kill"/> ends it at once, as a machine that fails does.
/// </summary>
public sealed class ServiceNode : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StreamWriter _log;

    private ServiceNode(Process process, Uri address, StreamWriter log)
    {
        _process = process;
        Address = address;
        _log = log;
    }

    public Uri Address { get; }

    public bool Running => !_process.HasExited;

    /// <summary>Starts the node and waits (at most 60 s) until it answers its health check.</summary>
    public static async Task<ServiceNode> StartAsync(string? dataFolder, string? postgres, string logFile)
    {
        var port = FreePort();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Backend.dll"), "--urls", address.ToString().TrimEnd('/') })
        {
            start.ArgumentList.Add(argument);
        }

        // A connection string wins when both stores are given; the data folder is required only
        // without one.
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
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Write(log, e.Data);
        process.ErrorDataReceived += (_, e) => Write(log, e.Data);
        // Both streams are read continuously, since a full pipe would block the node; the handlers
        // are attached first so that no line is missed.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var node = new ServiceNode(process, address, log);
        // A request that hangs is cancelled after 2 s and, like a refused connection, counts as
        // not ready yet, so the loop tries again.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException($"The node on {address} ended at start (exit code {process.ExitCode}); see {logFile}.");
            }

            try
            {
                if ((await http.GetAsync(new Uri(address, BackendRoutes.Health))).IsSuccessStatusCode)
                {
                    return node;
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

        // Ends the process before throwing, so a node that never answered does not keep running.
        await node.DisposeAsync();
        throw new TimeoutException($"The node on {address} did not answer its health check within 60 s; see {logFile}.");
    }

    /// <summary>Ends the node's process at once, without letting it finish what it was doing.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill only requests the end; waiting makes Running false by the time this returns.
            _process.WaitForExit();
        }
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        _process.Dispose();
        // The lock keeps the writer from closing in the middle of a line; a line arriving later is
        // dropped by Write.
        lock (_log)
        {
            _log.Dispose();
        }

        return ValueTask.CompletedTask;
    }

    private static void Write(StreamWriter log, string? line)
    {
        // A null line marks the end of the stream, not an empty line.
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

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener closes on return so the node can
        // bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
