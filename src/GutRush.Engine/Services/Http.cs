/*
 * Runs web GETs in the background and hands their results over at a moment the main loop chooses.
 * Get returns a request at once, Run fills in its Finished result and queues it, and Publish later
 * copies that result into the properties a routine reads. The concurrent queue is the crossing
 * point between the two sides, so a request stays not done until Publish has drained it, even when
 * it failed immediately.
 */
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
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes; a body of exactly that size is accepted and one byte more
    /// is refused.
    /// </summary>
    public const int DefaultBodyCap = 1 << 20;

    private readonly HttpClient client;
    private readonly ConcurrentQueue<WebRequest> finished = new();
    private readonly int bodyCap;
    private int inFlight;

    public HttpService(HttpMessageHandler? handler = null, TimeSpan? timeout = null, int bodyCap = DefaultBodyCap)
    {
        // A handler passed in stays the caller's to dispose, because Dispose here closes only the
        // client.
        client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.Timeout = timeout ?? DefaultTimeout;
        this.bodyCap = bodyCap;
    }

    public int InFlight => Volatile.Read(ref inFlight);

    public WebRequest Get(string url)
    {
        var request = new WebRequest(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // A bad URL takes the same queue as a real answer, so the caller sees the failure at
            // the next Publish and needs no special case. It is never counted in InFlight.
            request.Finished = new WebRequest.Result(true, false, 0, $"not an http(s) URL: {url}", "");
            finished.Enqueue(request);
            return request;
        }
        Interlocked.Increment(ref inFlight);
        _ = Run(request, uri);
        return request;
    }

    private async Task Run(WebRequest request, Uri uri)
    {
        WebRequest.Result result;
        try
        {
            // Returning once the headers are in leaves the body unread, so ReadCapped can stop
            // before an oversized one is held in memory.
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            var body = await ReadCapped(response.Content).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            // An oversized body counts as a network error but keeps its status code, while an HTTP
            // error such as 404 keeps its body text too.
            result = body == null
                ? new WebRequest.Result(true, false, status, $"response body over {bodyCap} bytes", "")
                : response.IsSuccessStatusCode
                    ? new WebRequest.Result(false, false, status, "", body)
                    : new WebRequest.Result(false, true, status, $"HTTP {status} {response.ReasonPhrase}", body);
        }
        catch (TaskCanceledException)
        {
            // HttpClient reports its own timeout as a cancelled task, hence the separate catch
            // ahead of the general failures.
            result = new WebRequest.Result(true, false, 0, $"timed out after {client.Timeout.TotalSeconds:0} s", "");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            result = new WebRequest.Result(true, false, 0, e.Message, "");
        }
        request.Finished = result;
        // Finished is set before the request is queued because Publish reads it without a null
        // check. The count drops last, so a request no longer in InFlight is already in the queue
        // or published.
        finished.Enqueue(request);
        Interlocked.Decrement(ref inFlight);
    }

    private async Task<string?> ReadCapped(HttpContent content)
    {
        // A missing length compares as false and goes on to the loop, which counts the bytes
        // really received.
        if (content.Headers.ContentLength > bodyCap) return null;
        await using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > bodyCap) return null;
            buffer.Write(chunk, 0, n);
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the length limits the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Makes finished requests visible; the runtime calls this once per frame.</summary>
    public void Publish()
    {
        while (finished.TryDequeue(out var r))
            r.Publish(r.Finished!);
    }

    public void Dispose() => client.Dispose();
}
