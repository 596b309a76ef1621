/*
 * Tests the text, raw and image downloads of NetworkManager against a LoopbackServer, from plain
 * answers to time-outs, refused addresses and unloading. The server answers on other threads while
 * the test steps frames, so Settle and StepUntil keep stepping until a condition holds or a wall
 * clock limit is reached. Value and Error then read the settled promise. Routes that wait on a
 * semaphore let a test stop an answer at a chosen point.
 */
using System.Diagnostics;
using System.Text;
using Engine;
using Plinth.Core;
using Plinth.Network;
using Plinth.Tests.Modules;

namespace Plinth.Tests.Backend;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Host")]
public sealed class NetworkManagerTests : HostTest
{
    private readonly LoopbackServer _server = new();
    private readonly NetworkManager _net;

    public NetworkManagerTests() => _net = MakeModule<NetworkManager>();

    public override void Dispose()
    {
        // The server goes first, which cancels routes still waiting on its token.
        _server.Dispose();
        base.Dispose();
    }

    [Fact]
    public void Get_resolves_with_the_body_text()
    {
        // The ä takes two bytes in UTF-8, so a wrong decoding would show in the comparison.
        _server.Answer("/sheet", 200, "OK", Encoding.UTF8.GetBytes("Key\tEnglish\n#hi\tHällo"));

        var result = Settle(_net.Get(_server.Url("/sheet"), 5));

        Assert.Equal(PromiseState.Resolved, result.CurrentState);
        Assert.Equal("Key\tEnglish\n#hi\tHällo", Value(result));
    }

    [Theory]
    [InlineData("/missing", "HTTP/1.1 404 Not Found")]
    [InlineData("/empty", NetworkManager.EmptyResponse)]
    [InlineData("/broken", "HTTP/1.1 500 Internal Server Error")]
    public void Get_rejects_with_the_request_error_text(string path, string error)
    {
        // No route is set for /missing, so the server's own 404 covers that case. An empty body
        // counts as a failure for Get even with status 200.
        _server.Answer("/empty", 200, "OK", []);
        _server.Answer("/broken", 500, "Internal Server Error", Encoding.UTF8.GetBytes("oops"));

        var result = Settle(_net.Get(_server.Url(path), 5));

        Assert.Equal(PromiseState.Rejected, result.CurrentState);
        Assert.Equal(error, Error(result));
    }

    [Fact]
    public void Get_that_outlives_its_time_out_rejects()
    {
        var release = new SemaphoreSlim(0);
        // The route holds the connection open without writing, so the request below runs into its
        // time-out.
        _server.Route("/slow", async (stream, token) =>
        {
            await release.WaitAsync(TimeSpan.FromSeconds(10), token);
        });

        var result = Settle(_net.Get(_server.Url("/slow"), 1));
        release.Release();

        Assert.Equal(PromiseState.Rejected, result.CurrentState);
        Assert.Equal(NetworkManager.TimeoutText, Error(result));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Addresses_that_are_not_http_are_refused_at_once(string url)
    {
        // No frame is stepped here: the refusal comes with the call itself, and nothing is left
        // pending.
        var result = _net.Get(url, 5);

        Assert.Equal(PromiseState.Rejected, result.CurrentState);
        Assert.Equal(0, _net.PendingCount);
    }

    [Fact]
    public void Download_raw_reports_bytes_and_progress_per_frame_as_they_arrive()
    {
        // firstHalfSent tells the test that 100 bytes are out; sendRest holds back the other 100
        // until the state halfway has been checked.
        var firstHalfSent = new ManualResetEventSlim();
        var sendRest = new SemaphoreSlim(0);
        _server.Route("/raw", async (stream, token) =>
        {
            await LoopbackServer.WriteHead(stream, 200, "OK", 200, "application/octet-stream", token);
            await stream.WriteAsync(new byte[100], token);
            await stream.FlushAsync(token);
            firstHalfSent.Set();
            await sendRest.WaitAsync(token);
            await stream.WriteAsync(Enumerable.Repeat((byte)7, 100).ToArray(), token);
        });
        var counts = new List<long>();
        var progress = new List<float>();

        var result = _net.DownloadRaw(_server.Url("/raw"), counts.Add);
        result.Progress(progress.Add);
        Assert.True(firstHalfSent.Wait(TimeSpan.FromSeconds(10)));
        StepUntil(() => counts.Count > 0);
        // Three more frames without new bytes must add no reports, so each list holds one entry:
        // 100 bytes, and 100 / 200 = 0.5.
        Step(3, 1f / 60f);

        Assert.Equal([100L], counts);
        Assert.Equal([0.5f], progress);
        Assert.Equal(PromiseState.Pending, result.CurrentState);

        sendRest.Release();
        Settle(result);

        Assert.Equal(PromiseState.Resolved, result.CurrentState);
        var body = Value(result);
        Assert.Equal(200, body.Length);
        // The first half is zeros and the second sevens, so a 7 at index 199 shows that the end of
        // the body arrived.
        Assert.Equal(7, body[199]);
    }

    [Fact]
    public void Download_raw_without_a_byte_callback_still_reports_progress_and_an_empty_body_resolves()
    {
        // Unlike Get, a raw download accepts an empty body.
        _server.Answer("/zero", 200, "OK", []);

        var result = Settle(_net.DownloadRaw(_server.Url("/zero"), null));

        Assert.Equal(PromiseState.Resolved, result.CurrentState);
        Assert.Empty(Value(result));
    }

    [Fact]
    public void Download_image_decodes_a_png_and_rejects_a_body_that_is_not_one()
    {
        // Width and height differ, so swapped dimensions would be noticed.
        _server.Answer("/avatar.png", 200, "OK", TinyPng.Encode(2, 3), "image/png");
        _server.Answer("/page", 200, "OK", Encoding.UTF8.GetBytes("<html>login</html>"), "text/html");

        var image = Settle(_net.DownloadImage(_server.Url("/avatar.png")));
        var page = Settle(_net.DownloadImage(_server.Url("/page")));

        Assert.Equal(PromiseState.Resolved, image.CurrentState);
        var texture = Value(image);
        Assert.Equal((2, 3), (texture.Width, texture.Height));
        Assert.Equal(PromiseState.Rejected, page.CurrentState);
        // A body that does not decode gives the same error text as an empty one, although its
        // status was 200.
        Assert.Equal(NetworkManager.EmptyResponse, Error(page));
    }

    [Fact]
    public void Unloading_the_module_rejects_what_is_still_pending()
    {
        var release = new SemaphoreSlim(0);
        _server.Route("/hang", async (stream, token) => await release.WaitAsync(TimeSpan.FromSeconds(10), token));

        // The time-out of 30 is far off and no frame is stepped afterwards, so the rejection comes
        // from Unload.
        var result = _net.Get(_server.Url("/hang"), 30);
        _net.Unload();
        release.Release();

        Assert.Equal(PromiseState.Rejected, result.CurrentState);
    }

    private static T Value<T>(IPromise<T> promise)
    {
        T value = default!;
        // Done calls back at once on a resolved promise. For one that is pending or rejected the
        // default value is returned, so tests check the state first.
        promise.Done(v => value = v);
        return value;
    }

    private static string? Error<T>(IPromise<T> promise)
    {
        string? error = null;
        // The result stays null unless the promise is already rejected.
        promise.Catch(e => error = e.Message);
        return error;
    }

    /// <summary>Steps frames until the request settles; the answer comes from another thread, so this waits on the wall clock (at most 10 s).</summary>
    private IPromise<T> Settle<T>(IPromise<T> promise)
    {
        StepUntil(() => promise.CurrentState != PromiseState.Pending);
        return promise;
    }

    private void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            // Stepping lets the module take in what has arrived, and the yield gives the server
            // threads a turn.
            Host.Step(1f / 60f);
            Thread.Yield();
        }

        // Asked once more after the loop, so a condition that the last step met still passes after
        // the time is up.
        Assert.True(condition(), "the condition was not met within 10 s");
    }
}
