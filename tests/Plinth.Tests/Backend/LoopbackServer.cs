/*
 * Answers HTTP requests over real sockets with routes that a test sets up. The constructor starts
 * listening and runs AcceptLoop in the background; the loop hands each connection to a Serve task,
 * which reads the request path, looks up the route and lets it write to the stream. The test
 * thread and the server tasks share the route table, so access to it is locked. One token is
 * passed to the accept, the reads and the routes, and Dispose cancels it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plinth.Tests.Backend;

/// <summary>
/// A small HTTP/1.1 server on a loopback port of its own, for the length of one test. Each route writes its whole
/// answer (status line, headers, body) to the connection; unknown paths get 404. It serves only 127.0.0.1.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so several servers can run side by side.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Func<NetworkStream, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        _listener.Start();
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Known once Start has bound the listener, which the constructor does.
    /// </summary>
    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Route(string path, Func<NetworkStream, CancellationToken, Task> answer)
    {
        lock (_routes)
        {
            // Setting a path again replaces its earlier answer.
            _routes[path] = answer;
        }
    }

    /// <summary>A complete answer with the given status and body.</summary>
    public void Answer(string path, int status, string reason, byte[] body, string contentType = "text/plain; charset=utf-8") =>
        Route(path, async (stream, token) =>
        {
            await WriteHead(stream, status, reason, body.Length, contentType, token);
            await stream.WriteAsync(body, token);
        });

    /// <summary>
    /// Sends the head alone, so a route can write the body in pieces. The length is that of the
    /// whole body in bytes, even when just a part of it follows at once.
    /// </summary>
    public static async Task WriteHead(NetworkStream stream, int status, string reason, long length, string contentType, CancellationToken token)
    {
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
        await stream.FlushAsync(token);
    }

    public void Dispose()
    {
        // Cancelling first ends the pending accept and the loop condition before the listener goes
        // away.
        _stop.Cancel();
        _listener.Stop();
        try
        {
            // The wait has a limit, so a stuck loop cannot hang the test run.
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }

        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // Cancelling the token or stopping the listener leads here; it is the normal way
                // out.
                return;
            }

            // Not awaited, so a route that hangs does not keep other connections from being
            // accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Leaving this block closes the connection, also when the route wrote nothing, in keeping
        // with the Connection: close header.
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var path = await ReadRequestPath(stream, _stop.Token);
                Func<NetworkStream, CancellationToken, Task>? answer;
                lock (_routes)
                {
                    _routes.TryGetValue(path ?? string.Empty, out answer);
                }

                if (answer == null)
                {
                    var body = Encoding.UTF8.GetBytes("not here");
                    await WriteHead(stream, 404, "Not Found", body.Length, "text/plain", _stop.Token);
                    await stream.WriteAsync(body, _stop.Token);
                    return;
                }

                // Runs outside the lock, so a slow route does not hold up other lookups or a call
                // to Route.
                await answer(stream, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
            }
        }
    }

    private static async Task<string?> ReadRequestPath(NetworkStream stream, CancellationToken token)
    {
        var received = new StringBuilder();
        var buffer = new byte[1024];
        // The blank line that ends the head may be split over two reads, so the search covers the
        // text received so far.
        while (!received.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            var read = await stream.ReadAsync(buffer, token);
            // Gives up when the client closes early or when more than 16384 characters have come
            // without the blank line.
            if (read == 0 || received.Length > 16 * 1024)
            {
                return null;
            }

            received.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        // GET /sheet HTTP/1.1 splits into three parts, of which the second, /sheet, is the path.
        var firstLine = received.ToString().Split("\r\n")[0].Split(' ');
        return firstLine.Length >= 2 ? firstLine[1] : null;
    }
}
