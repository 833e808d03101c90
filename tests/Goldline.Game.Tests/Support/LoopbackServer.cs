/*
 * Listens on a loopback port from construction on and gives each accepted connection its own task,
 * which reads one request, records it, chooses the answer and closes the connection. Tests fill
 * the tables from their own thread while these tasks read them, so access to the tables goes
 * through the lock on _routes. Disposal cancels the shared token, which ends the accept loop and
 * releases requests that are still waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Goldline.Game.Tests.Support;

/// <summary>A tiny HTTP server on 127.0.0.1 for download tests: it answers requests from a table of paths
/// (status and body, or a handler that writes the raw answer itself: slowly, hugely, wrongly) and counts them;
/// a path marked as held never answers until disposal. Every request's head and body are kept as received.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide; Url
    /// reads the port actually given.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Doubles as the lock for the other tables and the request list; a new table must be used
    /// under the same lock.
    /// </summary>
    private readonly Dictionary<string, (int Status, byte[] Body)> _routes = new();
    private readonly HashSet<string> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, int> _hits = new();
    private readonly Dictionary<string, Func<Stream, CancellationToken, Task>> _handlers = new();
    private readonly List<(string Head, byte[] Body)> _requests = new();

    public LoopbackServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    public void Serve(string path, byte[] body, int status = 200)
    {
        lock (_routes) _routes[path] = (status, body);
    }

    /// <summary>Answers <paramref name="path"/> by running <paramref name="write"/> on the connection's stream.</summary>
    public void ServeWith(string path, Func<Stream, CancellationToken, Task> write)
    {
        // A handler wins over a Serve entry for the same path, and Hold wins over both.
        lock (_routes) _handlers[path] = write;
    }

    /// <summary>Every request received so far: its head (request line and headers, as sent) and its body.</summary>
    public List<(string Head, byte[] Body)> Requests
    {
        // Returns a copy of the list, so a test can enumerate it while further requests arrive.
        get { lock (_routes) return new(_requests); }
    }

    public void Hold(string path)
    {
        lock (_routes) _held.Add(path);
    }

    public int Hits(string path)
    {
        lock (_routes) return _hits.TryGetValue(path, out int n) ? n : 0;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var buffer = new byte[1];
                // Reads one byte at a time so that it stops exactly after the blank line and
                // leaves the body in the stream for the loop below.
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buffer, _stop.Token) == 0) return;
                    head.Append((char)buffer[0]);
                }
                string headText = head.ToString();
                // "GET /a.zip HTTP/1.1" yields "/a.zip". A query string stays part of the key, so
                // it must be registered with the path.
                string path = headText.Split(' ')[1];
                var body = new byte[ContentLength(headText)];
                for (int read = 0; read < body.Length;)
                {
                    int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                    // When the client closes early, the request is still recorded, with the unread
                    // tail of the body left as zeros.
                    if (n == 0) break;
                    read += n;
                }
                (int Status, byte[] Body) route;
                bool held;
                Func<Stream, CancellationToken, Task>? handler;
                lock (_routes)
                {
                    // Recording comes before answering, so held requests count too, and a client
                    // that has its answer is already included in Hits.
                    _requests.Add((headText, body));
                    _hits[path] = (_hits.TryGetValue(path, out int n) ? n : 0) + 1;
                    held = _held.Contains(path);
                    handler = _handlers.GetValueOrDefault(path);
                    route = _routes.TryGetValue(path, out var r) ? r : (404, Encoding.ASCII.GetBytes("not found"));
                }
                if (held)
                {
                    // Keeps the connection open without sending anything until Dispose cancels the
                    // token; the resulting exception is swallowed below.
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                if (handler is not null)
                {
                    await handler(stream, _stop.Token);
                    return;
                }
                var header = $"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : "Error")}\r\nContent-Length: {route.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(route.Body, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException)
            {
            }
        }
    }

    /// <summary>
    /// A missing or unparsable header means an empty body. The length is capped at 1 MiB, so a
    /// declared 2000000 reads only 1048576 bytes; 15 is the length of "Content-Length:".
    /// </summary>
    private static int ContentLength(string head)
    {
        foreach (var line in head.Split("\r\n"))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase) && int.TryParse(line.AsSpan(15).Trim(), out int n))
                return Math.Clamp(n, 0, 1 << 20);
        return 0;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
