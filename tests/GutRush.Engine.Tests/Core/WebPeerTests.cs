/*
 * Runs a small HTTP server on a raw socket, so that replies can be broken in ways a proper server
 * would not allow. Serve accepts connections in the background and Answer picks the behaviour by
 * the requested path. The tests call it through HttpService, mostly by way of Finish, which waits
 * for the request to end and then publishes its result. The server's waits and writes share one
 * stop token, which Dispose cancels.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using GutRush.Engine.Services;
using WebRequest = GutRush.Engine.Services.WebRequest;

namespace GutRush.Engine.Tests.Core;

/// <summary>Hostile and broken web peers on 127.0.0.1: every request ends, and the next one works.</summary>
public sealed class WebPeerTests : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port. The real number is known only after Start, so the
    /// constructor builds host after that.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly string host;

    public WebPeerTests()
    {
        listener.Start();
        host = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Task.Run(Serve);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Each connection gets its own task, so a stalled reply does not keep the next request
            // from being accepted.
            _ = Task.Run(() => Answer(c));
        }
    }

    private async Task Answer(TcpClient c)
    {
        // Closes the connection on every way out of the method, including after an exception.
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var head = new StringBuilder();
            var one = new byte[1];
            // Reads byte by byte up to the blank line that ends the request head. A read of 0
            // bytes means the client closed, and ends the loop too.
            while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(one, stop.Token) == 1)
                head.Append((char)one[0]);
            // The request line looks like "GET /ok HTTP/1.1", so the second piece is the path.
            var path = head.ToString().Split(' ')[1];
            async Task Send(string text) => await s.WriteAsync(Encoding.ASCII.GetBytes(text), stop.Token);
            switch (path)
            {
                case "/ok":
                    await Send("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\nhello");
                    break;
                case "/stall":
                    // Promises 100 bytes and sends none, leaving the client waiting for a body.
                    await Send("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n");
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case "/drip":
                    await Send("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n");
                    // At ten bytes a second the promised 1000 would take about 100 s. Data keeps
                    // arriving, so a limit on silence alone would not end this request; the limit
                    // must cover the whole of it.
                    while (true) { await Send("x"); await Task.Delay(100, stop.Token); }
                case "/endless":
                    await Send("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n");
                    // Chunk sizes are hexadecimal: 1000 means 4096 bytes. Sixteen chunks make
                    // exactly 65536, and the next goes over the cap used in the test.
                    var chunk = "1000\r\n" + new string('y', 4096) + "\r\n";
                    while (true) await Send(chunk);
                case "/loop":
                    await Send("HTTP/1.1 302 Found\r\nLocation: /loop\r\nContent-Length: 0\r\n\r\n");
                    break;
                case "/file":
                    await Send("HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n");
                    break;
                case "/hop":
                    await Send("HTTP/1.1 301 Moved\r\nLocation: /ok\r\nContent-Length: 0\r\n\r\n");
                    break;
                case "/notutf8":
                    await Send("HTTP/1.1 200 OK\r\nContent-Length: 3\r\nConnection: close\r\n\r\n");
                    // The byte 0xFF cannot occur in valid UTF-8, so decoding must fail although
                    // the length is right.
                    await s.WriteAsync(new byte[] { 0xFF, 0xFE, 0x41 }, stop.Token);
                    break;
            }
        }
        catch (Exception) { /* the client hung up: that is the point of most of these */ }
    }

    /// <summary>
    /// Expects no other request out on this service, because it waits for InFlight to reach 0. The
    /// 15 s bound turns a hung request into a failed assertion instead of a hung test run.
    /// </summary>
    private static WebRequest Finish(HttpService http, string url, Stopwatch clock)
    {
        var r = http.Get(url);
        while (http.InFlight > 0 && clock.Elapsed < TimeSpan.FromSeconds(15)) Thread.Sleep(5);
        // An ended request becomes visible on r only through Publish, so this must come before
        // IsDone is checked.
        http.Publish();
        Assert.True(r.IsDone, $"{url} still running after {clock.Elapsed.TotalSeconds:0.0} s");
        return r;
    }

    [Theory]
    [InlineData("/stall", "timed out")]
    [InlineData("/drip", "timed out")]
    [InlineData("/endless", "over 65536 bytes")]
    [InlineData("/loop", "more than 3 redirects")]
    [InlineData("/file", "non-http(s)")]
    [InlineData("/notutf8", "not valid UTF-8")]
    public void EveryRequestEndsWithAReasonAndTheNextOneWorks(string path, string reason)
    {
        // Long enough for four hops on a busy machine; the stalls still end by it.
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(3), bodyCap: 65536);
        var clock = Stopwatch.StartNew();
        var r = Finish(http, host + path, clock);
        Assert.False(r.Succeeded);
        Assert.True(r.IsNetworkError);
        Assert.Contains(reason, r.Error);
        // Leaves 5 s of slack over the 3 s timeout, but stays below the 15 s at which Finish gives
        // up.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(8), $"took {clock.Elapsed.TotalSeconds:0.0} s");

        // Uses the same service again, so anything the failed request left blocked would show
        // here.
        var next = Finish(http, host + "/ok", Stopwatch.StartNew());
        Assert.True(next.Succeeded, next.Error);
        Assert.Equal("hello", next.Text);
    }

    [Fact]
    public void AFewRedirectsAreFollowed()
    {
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(5));
        var r = Finish(http, host + "/hop", Stopwatch.StartNew());
        Assert.True(r.Succeeded, r.Error);
        Assert.Equal("hello", r.Text);
    }

    [Fact]
    public void WaitingForARequestEndsWhenItEndsOrAtTheBound()
    {
        // The timeout is longer than every wait below, so a wait that returns early does so for
        // its own reason and not because the request timed out.
        using var http = new HttpService(timeout: TimeSpan.FromSeconds(30));
        var clock = Stopwatch.StartNew();
        // Nothing out: nothing to wait for.
        http.WaitForFinished(TimeSpan.FromSeconds(20));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"waited {clock.Elapsed.TotalSeconds:0.0} s with no request out");

        var ok = http.Get(host + "/ok");
        http.WaitForFinished(TimeSpan.FromSeconds(20));
        Assert.Equal(0, http.InFlight);
        // Ended but not yet published: the next wait does not block on it.
        http.WaitForFinished(TimeSpan.FromSeconds(20));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"waited {clock.Elapsed.TotalSeconds:0.0} s for a quick reply");
        http.Publish();
        Assert.True(ok.Succeeded, ok.Error);

        var stalled = http.Get(host + "/stall");
        var bound = Stopwatch.StartNew();
        http.WaitForFinished(TimeSpan.FromMilliseconds(300));
        // Checks for 250 ms, not the full 300, to allow for timer inaccuracy.
        Assert.True(bound.Elapsed >= TimeSpan.FromMilliseconds(250), $"returned after {bound.Elapsed.TotalMilliseconds:0} ms with the request still out");
        // Reaching the bound only ends the wait. The request itself is neither cancelled nor
        // marked done.
        Assert.Equal(1, http.InFlight);
        Assert.False(stalled.IsDone);
    }
}
