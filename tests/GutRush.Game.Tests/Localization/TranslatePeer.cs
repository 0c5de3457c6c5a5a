/*
 * Runs a small HTTP server on a background task, so that translation fetches can be tested without
 * an outside service. The constructor starts listening and launches the accept loop, which hands
 * each connection to its own handler. A handler reads the request head, records the target, then
 * replies or misbehaves as Answer says at that moment. Tests set Answer and Body from their own
 * thread while handlers read them, hence the volatile fields and the concurrent queue. Disposing
 * cancels the shared token, which ends the loop and the stalled handlers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace GutRush.Game.Tests.Localization;

/// <summary>
/// A translation service on 127.0.0.1 (a free port the system picks): answers the GET form in
/// the service's reply format, records every request line, and fails on demand.
/// </summary>
public sealed class TranslatePeer : IDisposable
{
    public enum Mode { Translate, Http500, Stall, NotJson, OverCap, Close, Body }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentQueue<string> targets = new();

    public TranslatePeer()
    {
        // The listener asks for port 0, so the real port is known only once Start has bound the
        // socket; Host has to be built after it.
        listener.Start();
        Host = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        _ = Serve();
    }

    public string Host { get; }

    public volatile Mode Answer = Mode.Translate;

    /// <summary>The body for <see cref="Mode.Body"/>.</summary>
    public volatile string Body = "";

    /// <summary>Bytes sent for <see cref="Mode.OverCap"/>.</summary>
    public int OverCapBytes = 80 * 1024;

    /// <summary>The request targets (path and query, as sent), in the order they came.</summary>
    public string[] Targets => targets.ToArray();

    /// <summary>The peer's translation: the language code in brackets, then the text; sent in two segments.</summary>
    public static string Translation(string text, string code) => $"[{code}] {text}";

    /// <summary>
    /// Cuts the text at half its length, rounded down, so that a client must join the segments:
    /// "[fr] ab" has 7 characters and goes out as "[fr" and "] ab".
    /// </summary>
    public static string Reply(string translated)
    {
        int half = translated.Length / 2;
        return JsonSerializer.Serialize(new object?[]
        {
            new object?[] { new object?[] { translated[..half], "", null, null, 10 }, new object?[] { translated[half..], "", null, null, 10 } },
            null,
            "en",
        });
    }

    /// <summary>The query of a target as the service reads it: split on ampersands, then unescaped.</summary>
    public static Dictionary<string, string> Query(string target)
    {
        var q = new Dictionary<string, string>();
        // Without a question mark the index is -1, so the slice below starts at 0 and takes the
        // whole target as the query.
        int at = target.IndexOf('?');
        foreach (var pair in target[(at + 1)..].Split('&'))
        {
            int eq = pair.IndexOf('=');
            // Splitting comes before unescaping, so q=a%26b gives "a&b" and not two pairs. A pair
            // without an equals sign gets an empty value, a repeated name keeps its last value,
            // and a plus sign stays a plus.
            q[eq < 0 ? pair : pair[..eq]] = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
        }

        return q;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }

    private async Task Serve()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                // Not awaited, so that a stalled connection does not hold up the next accept.
                _ = Handle(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // closed by the test
        }
    }

    private async Task Handle(TcpClient client)
    {
        // Closes the connection on every way out, which is also what ends a body sent without a
        // length.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            string head = await ReadHead(stream);
            var requestLine = head.Split("\r\n")[0].Split(' ');
            if (requestLine.Length < 2) return;
            string target = requestLine[1];
            // Recorded before the answer is chosen, so requests that are made to fail show up in
            // Targets too.
            targets.Enqueue(target);
            switch (Answer)
            {
                case Mode.Translate:
                    var q = Query(target);
                    await Send(stream, 200, Reply(Translation(q["q"], q["tl"])));
                    break;
                case Mode.Http500:
                    await Send(stream, 500, "{}");
                    break;
                case Mode.Stall:
                    // Holds the connection open without sending a byte until Dispose cancels the
                    // token.
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case Mode.NotJson:
                    await Send(stream, 200, "<html>rate limited</html>");
                    break;
                case Mode.OverCap:
                    // No length in the head: the client only learns the size by reading.
                    await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"));
                    var filler = Encoding.ASCII.GetBytes(new string('[', 1024));
                    // Writes whole blocks of 1024, so the total is OverCapBytes rounded up to a
                    // block; the default makes 80 blocks.
                    for (int sent = 0; sent < OverCapBytes; sent += filler.Length) await stream.WriteAsync(filler);
                    break;
                case Mode.Close:
                    // A linger time of zero turns the close into a reset, so the client gets a
                    // broken connection instead of an orderly end.
                    client.Client.LingerState = new LingerOption(true, 0);
                    break;
                case Mode.Body:
                    await Send(stream, 200, Body);
                    break;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the client went away
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte to stop exactly at the blank line. An early end of the stream or
        // 65536 bytes also ends the loop, and the caller then works with what has come.
        while (bytes.Count < 65536 && await stream.ReadAsync(one) == 1)
        {
            bytes.Add(one[0]);
            int n = bytes.Count;
            if (n >= 4 && bytes[n - 4] == '\r' && bytes[n - 3] == '\n' && bytes[n - 2] == '\r' && bytes[n - 1] == '\n') break;
        }

        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    private static async Task Send(NetworkStream stream, int status, string body)
    {
        // Content-Length counts bytes, not characters, so the body is encoded first: "é" counts as
        // 2.
        var payload = Encoding.UTF8.GetBytes(body);
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Internal Server Error")}\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {payload.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(payload);
    }
}
