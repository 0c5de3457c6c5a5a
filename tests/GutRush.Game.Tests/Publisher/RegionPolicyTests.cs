using System.Net;
using System.Net.Sockets;
using System.Text;
using GutRush.Engine.Services;
using GutRush.Game.Publisher;

namespace GutRush.Game.Tests.Publisher;

public sealed class RegionPolicyTests
{
    /// <summary>A one-path IP-location peer on the loopback address; counts what it was asked.</summary>
    private sealed class LocationPeer : IDisposable
    {
        private readonly HttpListener listener;
        private readonly string body;
        private int requests;

        public LocationPeer(string body)
        {
            this.body = body;
            // The free port is let go before the listener takes it: a test running beside this one may
            // take it first (its own peer, a client's socket). Then another port does.
            for (int attempt = 1; ; attempt++)
            {
                var probe = new TcpListener(IPAddress.Loopback, 0);
                probe.Start();
                int port = ((IPEndPoint)probe.LocalEndpoint).Port;
                probe.Stop();
                Host = $"http://127.0.0.1:{port}";
                // A listener that failed to start is disposed: each attempt has its own.
                var trying = new HttpListener();
                trying.Prefixes.Add(Host + "/");
                try
                {
                    trying.Start();
                    listener = trying;
                    break;
                }
                catch (HttpListenerException) when (attempt < 5)
                {
                }
            }
            _ = Serve();
        }

        public string Host { get; private set; } = "";

        /// <summary>
        /// The count is raised by the serving task and polled by the test, hence the volatile read
        /// here and the interlocked increment there.
        /// </summary>
        public int Requests => Volatile.Read(ref requests);

        public string LastPath { get; private set; } = "";

        public void Dispose() => listener.Close();

        private async Task Serve()
        {
            try
            {
                while (listener.IsListening)
                {
                    var context = await listener.GetContextAsync();
                    // Set before the count goes up, so a test that has seen the request also sees
                    // its path.
                    LastPath = context.Request.Url!.AbsolutePath;
                    Interlocked.Increment(ref requests);
                    var bytes = Encoding.UTF8.GetBytes(body);
                    context.Response.ContentType = "application/json";
                    await context.Response.OutputStream.WriteAsync(bytes);
                    context.Response.Close();
                }
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // closed by the test
            }
        }
    }

    /// <summary>
    /// Runs one lookup to its end and returns the manager. A null peer leaves the host setting
    /// empty of any value, which tests the case without a host.
    /// </summary>
    private static AreaAdMgr Looked(PublisherWorld w, LocationPeer? peer)
    {
        if (peer != null)
        {
            w.Prefs.SetString("publisher." + AreaAdMgr.HostSetting, peer.Host);
        }

        w.Run.Scene("Home", () => []);
        var mgr = AreaAdMgr.Ins(w.Runtime);
        mgr.CreateInstance();
        // The peer answers in real time: frames go on while it does, as they would in the game.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        do
        {
            w.Run.Step();
            Thread.Sleep(2);
        }
        while ((w.Runtime.Http.InFlight > 0 || (peer != null && peer.Requests == 0)) && DateTime.UtcNow < deadline);
        // Nothing being in flight is not enough at first, because the request may not have left
        // yet; with a peer the loop also waits for its count. These two extra frames let the
        // finished answer be handled.
        w.Run.Step(2);
        return mgr;
    }

    /// <summary>
    /// The reply differs only in its city, and an unknown or empty city must leave the flag off.
    /// </summary>
    [Theory]
    [InlineData("成都市", true)]
    [InlineData("深圳市", true)]
    [InlineData("北京市", false)]
    [InlineData("", false)]
    public void OnlyTheRestrictedCitiesSetTheFlag(string city, bool restricted)
    {
        using var peer = new LocationPeer($"{{\"code\":0,\"data\":{{\"country\":\"中国\",\"province\":\"\",\"city\":\"{city}\",\"ip\":\"1.2.3.4\",\"server_time\":1}}}}");
        var w = new PublisherWorld();
        var mgr = Looked(w, peer);

        Assert.Equal("/getIp", peer.LastPath);
        Assert.Equal(restricted, mgr.是禁区);
    }

    /// <summary>
    /// One body is not JSON and the other is JSON without data. In both cases the frames must run
    /// on without an exception and the flag must stay false.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"code\":0}")]
    public void ABodyThatIsNotTheReplyEndsTheLookupQuietly(string body)
    {
        using var peer = new LocationPeer(body);
        var w = new PublisherWorld();
        Assert.False(Looked(w, peer).是禁区);
    }

    [Fact]
    public void WithoutAHostTheLookupEndsQuietlyAndASecondStartAsksNothing()
    {
        var w = new PublisherWorld();
        var mgr = Looked(w, null);
        // Nothing failed: the desktop simply has no location service, and the log says nothing of it.
        Assert.False(w.Run.Log.Contains(AreaAdMgr.FailedLine));
        Assert.False(mgr.是禁区);

        var days = mgr.specialDayList;
        mgr.CreateInstance();
        Assert.Same(days, mgr.specialDayList);
        Assert.Equal(0, mgr.RequestsSent);
    }

    [Fact]
    public void TheCalendarHasItsThirtyEightDays()
    {
        Assert.Equal(3129, AreaAdMgr.holidayMsg.Length);
        var w = new PublisherWorld();
        var list = Looked(w, null).specialDayList!;
        Assert.Equal(38, list.specialDays.Count);
        var midAutumn = list.FindInfo(new DateTime(2024, 9, 16));
        Assert.NotNull(midAutumn);
        Assert.Equal("中秋节", midAutumn.name);
        Assert.True(midAutumn.holiday);
        Assert.Equal(0, midAutumn.rest);
        Assert.Null(list.FindInfo(new DateTime(2025, 9, 16)));
    }

    [Theory]
    [InlineData("2024-03-06 10:00", true)] // a Wednesday
    [InlineData("2024-03-06 06:59", false)]
    [InlineData("2024-03-06 20:00", false)]
    [InlineData("2024-03-09 10:00", false)] // a Saturday
    [InlineData("2024-02-04 10:00", true)] // a Sunday worked to make up for the new year
    [InlineData("2024-02-04 21:00", false)]
    [InlineData("2024-10-01 10:00", false)] // national day
    public void WorkingTimeOnABeijingClock(string local, bool working)
    {
        var w = new PublisherWorld(DateTime.Parse(local, System.Globalization.CultureInfo.InvariantCulture));
        var mgr = Looked(w, null);

        Assert.Equal(working, mgr.IsWorkDayAt(w.Clock));
        // On a UTC+8 device the Beijing stamp is the Unix time.
        Assert.Equal(new DateTimeOffset(w.Clock.UtcNow).ToUnixTimeSeconds(), AreaAdMgr.bjNow(w.Clock));
    }
}
