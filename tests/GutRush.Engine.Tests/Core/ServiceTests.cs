/*
 * Tests the services around a game: preferences, guarded file reading, the log, the data folder,
 * web requests, web links and the manual clock. xUnit builds a new instance for each test, so the
 * constructor and Dispose give each one a temporary folder of its own. File tests write there, act
 * through the service and then look at what is on disk. Web tests put FakeHandler in place of the
 * network, and a finished request shows its result only after HttpService.Publish, called by the
 * test or by a stepping runtime.
 */
using System.Net;
using GutRush.Engine.Headless;
using GutRush.Engine.Services;
using WebRequest = GutRush.Engine.Services.WebRequest;

namespace GutRush.Engine.Tests.Core;

public sealed class ServiceTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gutrush-tests-" + Guid.NewGuid().ToString("N"));

    public ServiceTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Recursive, because tests leave files, links and subfolders behind. Links are removed without
    /// touching what they point to.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void PreferencesRoundTripThroughTheFile()
    {
        var path = Path.Combine(dir, "prefs.json");
        var p = new Preferences(path);
        p.SetInt("Coin", 120);
        p.SetString("beforeTime", "2026-12-23 10:00");
        p.SetInt("Coin", 130);
        Assert.False(File.Exists(path));   // written at the end of the frame, not per change
        // Only the last value of Coin, 130, reaches the file; the earlier 120 was replaced in
        // memory before anything was written.
        p.SaveIfDirty();
        Assert.False(File.Exists(path + ".tmp"));

        var again = new Preferences(path);
        Assert.Equal(130, again.GetInt("Coin"));
        Assert.Equal("2026-12-23 10:00", again.GetString("beforeTime"));
        // A missing key gives the caller's fallback, and asking for it does not create it, as
        // HasKey shows.
        Assert.Equal(-1, again.GetInt("TiLi", -1));
        Assert.False(again.HasKey("TiLi"));
    }

    /// <summary>
    /// The cases go from text that is no JSON, through a wrong root, to single bad values: a word
    /// or null for a number, a key given twice, 1e40 which overflows an int, and a list for a
    /// string. One bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"ints\": {\"Coin\": \"many\"}}")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 1, \"a\": 2}}")]
    [InlineData("{\"ints\": {\"a\": 1e40}}")]
    [InlineData("{\"ints\": {\"a\": null}}")]
    [InlineData("{\"strings\": {\"a\": [\"x\"]}}")]
    public void AnUnreadablePreferencesFileIsKeptAsideAndDefaultsUsed(string content)
    {
        var path = Path.Combine(dir, "prefs.json");
        File.WriteAllText(path, content);
        var log = new Log(null, console: false);
        var p = new Preferences(path, log);
        Assert.Equal(0, p.GetInt("Coin"));
        // The bad file is renamed, not copied, which frees the path so that the later Save can
        // write a fresh file there.
        Assert.False(File.Exists(path));
        var aside = Directory.GetFiles(dir, "prefs.json.bad-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.True(log.Contains("could not be read"));
        p.SetInt("Coin", 1);
        p.Save();
        Assert.Equal(1, new Preferences(path).GetInt("Coin"));
    }

    /// <summary>
    /// The file name is 245 characters long. With the usual limit of 255 only 10 are left, and
    /// ".bad-" takes 5 of them before the stamp.
    /// </summary>
    [Fact]
    public void AnUnreadableFileThatCannotBeMovedAsideIsLeftAloneAndNeverWrittenOver()
    {
        // The name leaves no room for ".bad-<stamp>": the rename fails even for root.
        var path = Path.Combine(dir, new string('p', 240) + ".json");
        const string content = "{\"ints\": {\"a\": 1, \"a\": 2}}";
        File.WriteAllText(path, content);
        var log = new Log(null, console: false);
        var p = new Preferences(path, log);
        Assert.True(p.KeepsFileUntouched);
        Assert.Equal(0, p.GetInt("a"));
        // The value still changes in memory for this session, but Save must not touch the disk,
        // since the file there is the only copy of the player's data.
        p.SetInt("a", 5);
        p.Save();
        Assert.Equal(5, p.GetInt("a"));
        Assert.Equal(content, File.ReadAllText(path));
        Assert.True(log.Contains("left as it is"));
    }

    [Fact]
    public void SavesGoThroughATemporaryFileOfTheirOwnAndKeepThePreviousOneAsBak()
    {
        var path = Path.Combine(dir, "prefs.json");
        // A leftover in the way of a fixed temporary name must not stop saving.
        Directory.CreateDirectory(path + ".tmp");
        var p = new Preferences(path);
        p.SetInt("Coin", 1);
        p.Save();
        // The second save turns the file holding 1 into the .bak and puts 2 in its place, which
        // the two reads below tell apart.
        p.SetInt("Coin", 2);
        p.Save();
        Assert.Equal(2, new Preferences(path).GetInt("Coin"));
        Assert.Equal(1, new Preferences(path + ".bak").GetInt("Coin"));
        // GetFiles lists files only, so the folder made above does not count; a temporary file
        // left by a save would.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

        // The main file broken: it is kept aside and the previous good one read.
        File.WriteAllText(path, "{\"ints\": {\"Coin\": ");
        var log = new Log(null, console: false);
        // Loading also moves the broken main file aside, so the last check of this test finds
        // nothing but the .bak to read.
        Assert.Equal(1, new Preferences(path, log).GetInt("Coin"));
        Assert.Single(Directory.GetFiles(dir, "prefs.json.bad-*"));
        Assert.True(log.Contains("read the previous one"));

        // The main file gone (a save cut off between its renames): the previous one still counts.
        Assert.Equal(1, new Preferences(path).GetInt("Coin"));
    }

    [Fact]
    public async Task SpecialFilesAreNotReadAndBigOnesAreRefusedOnTheHandle()
    {
        var fifo = Path.Combine(dir, "fifo");
        var zero = Path.Combine(dir, "zero.json");
        File.CreateSymbolicLink(zero, "/dev/zero");
        var big = Path.Combine(dir, "big.json");
        File.WriteAllBytes(big, new byte[2048]);
        // Each path comes with a word its error must contain. The big file has 2048 bytes against
        // the limit of 1024 passed below.
        var cases = new List<(string Path, string Expect)> { (zero, "device"), (big, "refused"), (dir, "folder"), (Path.Combine(dir, "none"), "does not exist") };
        if (Mkfifo(fifo)) cases.Add((fifo, "FIFO"));
        foreach (var (file, expect) in cases)
        {
            // Reading /dev/zero never ends and opening a FIFO without a writer blocks, so the read
            // runs as a task of its own; a wrong turn then fails the test instead of hanging it.
            var read = Task.Run(() => (SafeFile.TryReadText(file, 1024, out _, out var error), error));
            // WhenAny returns the task that finished first, so being the same object proves that
            // the read beat the ten seconds.
            Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
            var (ok, error) = await read;
            Assert.False(ok, file);
            Assert.Contains(expect, error);
        }

        // Preferences behind a link to a device are unreadable, not an endless read.
        var prefs = Path.Combine(dir, "prefs.json");
        File.CreateSymbolicLink(prefs, "/dev/zero");
        var load = Task.Run(() => new Preferences(prefs, new Log(null, console: false)).GetInt("Coin"));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(10))));
    }

    /// <summary>
    /// Makes a named pipe with the system's mkfifo command. False means that there is none to test
    /// with, either because this is not Linux or because the command failed, and the caller then
    /// leaves that case out.
    /// </summary>
    internal static bool Mkfifo(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    [Fact]
    public void TheLogKeepsThreeRunsFlushesWarningsAtOnceAndNeverFollowsALink()
    {
        var path = Path.Combine(dir, "gutrush.log");
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "mine");
        // The log's path starts out as a link to another file. A log that opened it as it stands
        // would write into victim.txt, which must still say "mine" at the end.
        File.CreateSymbolicLink(path, victim);
        for (int run = 1; run <= 4; run++)
        {
            // Each new Log on the same path moves the earlier runs one place on. After four runs
            // the main file holds run 4, .1 holds run 3, .2 holds run 2, and run 1 is gone.
            var log = new Log(path, console: false);
            log.Info($"run {run}");
            // The log is not closed before its file is read, so the reader below has to share
            // write access.
            log.Warning($"crash details {run}");
            // No Flush: a killed game still leaves its warning on disk.
            using (var read = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
                Assert.Contains($"crash details {run}", read.ReadToEnd());
            log.Flush();
        }

        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Contains("run 4", File.ReadAllText(path));
        Assert.Contains("run 3", File.ReadAllText(path + ".1"));
        Assert.Contains("run 2", File.ReadAllText(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
    }

    [Fact]
    public void DataFolderPrefersTheOptionThenTheEnvironment()
    {
        Assert.Equal(Path.GetFullPath(dir), AppPaths.DataFolder(dir));
        var env = Environment.GetEnvironmentVariable(AppPaths.EnvironmentVariable);
        // The default name can be checked only where the variable is not set, as a machine running
        // the tests may have its own.
        if (env == null) Assert.EndsWith(AppPaths.AppName, AppPaths.DataFolder());
    }

    [Fact]
    public void TheLogKeepsLinesWritesItsFileAndDropsDebugLinesOnceSwitchedOff()
    {
        // The folder "sub" does not exist yet, so the log has to create it before it can write.
        var path = Path.Combine(dir, "sub", "gutrush.log");
        var log = new Log(path, console: false);
        log.Info("Tryyyyy");
        log.Warning("careful");
        // From here on an Info line is dropped from memory and file alike, while an Error still
        // reaches both.
        log.SwitchOff();
        log.Info("hidden");
        log.Error("still there");
        log.Flush();
        Assert.True(log.Contains("Tryyyyy"));
        Assert.False(log.Contains("hidden"));
        Assert.False(log.Enabled);
        Assert.Equal(new[] { "Tryyyyy", "warning: careful", "error: still there" }, File.ReadAllLines(path));
    }

    [Fact]
    public void AClosedLogHasWrittenItsFileAndLaterLinesDoNotStartItOver()
    {
        var path = Path.Combine(dir, "closed.log");
        var log = new Log(path, console: false);
        log.Info("before");
        log.Dispose();
        Assert.Equal(new[] { "before" }, File.ReadAllLines(path));
        // After Dispose a line is still kept in memory, where Contains finds it, but the finished
        // file must stay as it was rather than be opened afresh.
        log.Info("after");
        Assert.True(log.Contains("after"));
        Assert.Equal(new[] { "before" }, File.ReadAllLines(path));
    }

    /// <summary>
    /// Answers in place of the network. A test sets Reply to choose the response or failure, and
    /// the service under test sends through it as through any other handler.
    /// </summary>
    private sealed class FakeHandler : HttpMessageHandler
    {
        public Func<HttpRequestMessage, Task<HttpResponseMessage>> Reply = _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));

        public CancellationToken Token;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            // Kept before Reply runs, so that a slow reply can wait on the service's own token and
            // end when the service gives up.
            Token = ct;
            return Reply(request);
        }
    }

    /// <summary>
    /// Sends a request and waits until none is in flight, which happens off this thread, then
    /// publishes the result. The ten-second deadline turns a request that never ends into a failed
    /// check.
    /// </summary>
    private static WebRequest Finish(HttpService http, string url)
    {
        var r = http.Get(url);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (http.InFlight > 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.False(r.IsDone);    // nothing is seen until the main loop publishes
        http.Publish();
        Assert.True(r.IsDone);
        return r;
    }

    [Fact]
    public void WebRequestsReportBodiesAndEachKindOfFailure()
    {
        var handler = new FakeHandler();
        // Short limits keep the test quick: the ten characters of the JSON body fit under 16
        // bytes, the 17 of the later one exceed it by one.
        using var http = new HttpService(handler, TimeSpan.FromMilliseconds(200), bodyCap: 16);

        handler.Reply = _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("{\"code\":0}") });
        var ok = Finish(http, "http://127.0.0.1/getIp");
        Assert.True(ok.Succeeded);
        Assert.Equal("{\"code\":0}", ok.Text);

        handler.Reply = _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound) { Content = new StringContent("no") });
        var notFound = Finish(http, "http://127.0.0.1/x");
        Assert.True(notFound.IsHttpError);
        Assert.Equal(404, notFound.StatusCode);

        // Thrown straight from the handler, the exception must end up as a network error on the
        // request and not escape to the caller.
        handler.Reply = _ => throw new HttpRequestException("connection refused");
        var refused = Finish(http, "http://127.0.0.1/x");
        Assert.True(refused.IsNetworkError);
        Assert.Contains("refused", refused.Error);

        handler.Reply = _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(new string('x', 17)) });
        Assert.Contains("over 16 bytes", Finish(http, "http://127.0.0.1/big").Error);

        // The delay of 5 s is cut off at the 200 ms limit through the token, and the request must
        // then report a timeout.
        handler.Reply = async r => { await Task.Delay(5000, handler.Token); return new HttpResponseMessage(HttpStatusCode.OK); };
        var slow = Finish(http, "http://127.0.0.1/slow");
        Assert.True(slow.IsNetworkError);
        Assert.Contains("timed out", slow.Error);

        // No waiting here: a scheme that is not for the web is refused at once, so one Publish
        // right after Get already shows the error.
        var bad = http.Get("file:///etc/passwd");
        http.Publish();
        Assert.True(bad.IsNetworkError);
    }


    [Fact]
    public void ARoutineWaitsOnAWebRequest()
    {
        var handler = new FakeHandler { Reply = _ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("hi") }) };
        var http = new HttpService(handler);
        var run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Http = http });
        var o = new SceneObject("O");
        var c = o.AddComponent<WebWaiter>();
        run.Scene("S", () => new[] { o });
        c.StartRoutine(c.Fetch());
        // The reply arrives on another thread, so the number of frames is not fixed; 2000 is only
        // an upper bound.
        Assert.True(run.StepUntil(() => c.Result != null, 2000));
        Assert.Equal("hi", c.Result);
    }

    private sealed class WebWaiter : Component
    {
        public string? Result;

        public System.Collections.IEnumerator Fetch()
        {
            // The request itself is yielded, and IsDone is checked again after each resumption, so
            // Text is read only once the result has been published.
            var r = Runtime.Http.Get("http://127.0.0.1/");
            while (!r.IsDone) yield return r;
            Result = r.Text;
        }
    }

    [Fact]
    public void OnlyWebLinksAreOpened()
    {
        Assert.True(SystemUrlOpener.IsWebUrl("https://example.org/policy"));
        Assert.False(SystemUrlOpener.IsWebUrl("file:///etc/passwd"));
        Assert.False(SystemUrlOpener.IsWebUrl("rm -rf /"));
        // On Unix .NET reads a rooted path as an absolute file address, so parsing alone does not
        // tell a web link; the scheme decides.
        Assert.False(SystemUrlOpener.IsWebUrl("/usr/bin/xterm"));
    }

    [Fact]
    public void AManualClockGivesLocalTimeInItsZone()
    {
        // A zone made by hand keeps the result independent of the machine's own. 20:00 UTC on 31
        // December plus 8 hours is 04:00 on 1 January, so the day and the year change too.
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        var clock = new ManualClock(new DateTime(2026, 12, 31, 20, 0, 0), zone);
        Assert.Equal(new DateTime(2027, 1, 1, 4, 0, 0), clock.LocalNow);
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(5, clock.LocalNow.Hour);
    }
}
