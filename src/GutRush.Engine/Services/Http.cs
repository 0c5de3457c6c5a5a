using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace GutRush.Engine.Services;

/// <summary>
/// A web GET that a routine can wait on. Its results appear only when the runtime publishes
/// them on the main loop, never halfway through a frame.
/// </summary>
public sealed class WebRequest : IWaitable
{
    internal WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone { get; private set; }
    public bool IsNetworkError { get; private set; }
    public bool IsHttpError { get; private set; }
    public int StatusCode { get; private set; }
    public string Error { get; private set; } = "";
    public string Text { get; private set; } = "";
    /// <summary>
    /// False while the request is still waiting as well as after a failure, so check IsDone before
    /// treating false as an error.
    /// </summary>
    public bool Succeeded => IsDone && !IsNetworkError && !IsHttpError;

    internal Result? Finished;

    internal sealed record Result(bool NetworkError, bool HttpError, int Status, string Error, string Text);

    internal void Publish(Result r)
    {
        IsNetworkError = r.NetworkError;
        IsHttpError = r.HttpError;
        StatusCode = r.Status;
        Error = r.Error;
        Text = r.Text;
        IsDone = true;
    }
}

public sealed class HttpService : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);
    public const int DefaultBodyCap = 1 << 20;
    /// <summary>Redirects followed before a request gives up.</summary>
    public const int MaxRedirects = 3;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    // Made on the first request: the web stack (and the TLS libraries under it) costs the start-up of a
    // game that fetches nothing, as with the translation host off.
    private readonly HttpMessageHandler? handler;
    private HttpClient? client;
    private readonly ConcurrentQueue<WebRequest> finished = new();
    private readonly ManualResetEventSlim ended = new();
    private readonly int bodyCap;
    private readonly TimeSpan timeout;
    private int inFlight;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null, int bodyCap = DefaultBodyCap)
    {
        this.handler = handler;
        this.timeout = timeout ?? DefaultTimeout;
        this.bodyCap = bodyCap;
    }

    public int InFlight => Volatile.Read(ref inFlight);

    private HttpClient Client()
    {
        if (Volatile.Read(ref client) is { } existing) return existing;
        // Redirects are followed here, not by the handler, so each hop is checked.
        var made = handler == null
            ? new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false })
            : new HttpClient(handler, disposeHandler: false);
        // One deadline covers the whole request, body included: the client's own covers only the headers.
        made.Timeout = Timeout.InfiniteTimeSpan;
        // A request from another thread may have made one meanwhile: one client serves all.
        var first = Interlocked.CompareExchange(ref client, made, null);
        if (first == null) return made;
        made.Dispose();
        return first;
    }

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !IsWeb(uri))
        {
            request.Finished = new WebRequest.Result(true, false, 0, $"not an http(s) URL: {url}", "");
            finished.Enqueue(request);
            return request;
        }
        var web = Client();
        Interlocked.Increment(ref inFlight);
        _ = Run(request, uri, web);
        return request;
    }

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps;

    private async Task Run(WebRequest request, Uri uri, HttpClient web)
    {
        WebRequest.Result result;
        using var deadline = new CancellationTokenSource(timeout);
        try
        {
            result = await Fetch(web, uri, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            result = new WebRequest.Result(true, false, 0, $"timed out after {timeout.TotalSeconds:0.#} s", "");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever goes wrong, the request ends: a fetcher waiting on it must never stay busy.
            result = new WebRequest.Result(true, false, 0, e.Message, "");
        }
        request.Finished = result;
        finished.Enqueue(request);
        Interlocked.Decrement(ref inFlight);
        ended.Set();
    }

    /// <summary>
    /// For a tool's loop with nothing to do but wait on the network (never a frame): blocks until a request
    /// ends, at most <paramref name="timeout"/>. At once when none is out or one ended unpublished.
    /// </summary>
    public void WaitForFinished(TimeSpan timeout)
    {
        ended.Reset();
        if (!finished.IsEmpty || InFlight == 0) return;
        ended.Wait(timeout);
    }

    private async Task<WebRequest.Result> Fetch(HttpClient client, Uri uri, CancellationToken ct)
    {
        for (int hop = 0; ; hop++)
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (!IsWeb(next)) return new WebRequest.Result(true, false, status, $"redirected to a non-http(s) address: {next.Scheme}:", "");
                if (hop >= MaxRedirects) return new WebRequest.Result(true, false, status, $"more than {MaxRedirects} redirects", "");
                uri = next;
                continue;
            }
            var bytes = await ReadCapped(response.Content, ct).ConfigureAwait(false);
            if (bytes == null) return new WebRequest.Result(true, false, status, $"response body over {bodyCap} bytes", "");
            string body;
            try
            {
                body = StrictUtf8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
            }
            catch (DecoderFallbackException)
            {
                return new WebRequest.Result(true, false, status, "the reply is not valid UTF-8 text", "");
            }
            return response.IsSuccessStatusCode
                ? new WebRequest.Result(false, false, status, "", body)
                : new WebRequest.Result(false, true, status, $"HTTP {status} {response.ReasonPhrase}", body);
        }
    }

    private async Task<MemoryStream?> ReadCapped(HttpContent content, CancellationToken ct)
    {
        if (content.Headers.ContentLength > bodyCap) return null;
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > bodyCap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer;
    }

    /// <summary>Makes finished requests visible; the runtime calls this once per frame.</summary>
    public void Publish()
    {
        while (finished.TryDequeue(out var r))
            r.Publish(r.Finished!);
    }

    // The signal is left to the collector: a request still out may end after this and set it.
    public void Dispose() => client?.Dispose();
}
