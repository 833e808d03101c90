using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Goldline.Testing;

/// <summary>
/// A small HTTP server on 127.0.0.1 (a free port) for one test. It answers from a table of paths (a status and a
/// body, or a writer that sends the raw answer itself: slowly, hugely, wrongly) and, for the paths no route takes,
/// from <see cref="Handler"/> (404 unless set); a held path never answers until disposal. Every request is kept as
/// received and counted by path.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>Writes the whole answer to <paramref name="request"/> on <paramref name="connection"/>; the
    /// connection closes when it returns.</summary>
    public delegate Task Answer(LoopbackRequest request, Stream connection, CancellationToken stop);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, Answer> _routes = new();
    private readonly HashSet<string> _held = new();
    private readonly Dictionary<string, int> _hits = new();
    private readonly List<LoopbackRequest> _requests = new();
    private readonly Task _accepting;

    public LoopbackServer()
    {
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _accepting = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The address of <paramref name="path"/> on this server ("a.png" and "/a.png" alike).</summary>
    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    /// <summary>Answers the requests that no route takes.</summary>
    public Answer Handler { get; set; } = static (_, connection, stop) => Respond(connection, 404, "not found"u8.ToArray(), stop: stop);

    /// <summary>Answers <paramref name="path"/> with <paramref name="status"/> and <paramref name="body"/> (with a
    /// content type only when one is given).</summary>
    public void Serve(string path, byte[] body, int status = 200, string? contentType = null)
        => Route(path, (_, connection, stop) => Respond(connection, status, body, contentType, stop));

    /// <summary>Answers <paramref name="path"/> by running <paramref name="write"/> on the connection's stream.</summary>
    public void ServeWith(string path, Func<Stream, CancellationToken, Task> write)
        => Route(path, (_, connection, stop) => write(connection, stop));

    /// <summary>Requests for <paramref name="path"/> get no answer until the server is disposed.</summary>
    public void Hold(string path)
    {
        lock (_routes) _held.Add(path);
    }

    /// <summary>How many requests for <paramref name="path"/> arrived.</summary>
    public int Hits(string path)
    {
        lock (_routes) return _hits.TryGetValue(path, out int n) ? n : 0;
    }

    /// <summary>Every request received so far, in order.</summary>
    public List<LoopbackRequest> Requests
    {
        get { lock (_routes) return new(_requests); }
    }

    private void Route(string path, Answer answer)
    {
        lock (_routes) _routes[path] = answer;
    }

    /// <summary>A whole answer: the status line, <c>Content-Length</c>, the content type when given, the extra
    /// headers, <c>Connection: close</c>, then the body.</summary>
    public static async Task Respond(Stream connection, int status, byte[] body, string? contentType = null, CancellationToken stop = default, params (string Name, string Value)[] headers)
    {
        await WriteHead(connection, status, body.Length, contentType, stop, headers);
        await connection.WriteAsync(body, stop);
    }

    /// <summary>The head of an answer alone, for a body the caller writes itself: with a length, or without one
    /// as <c>Transfer-Encoding: chunked</c> (see <see cref="WriteChunk"/>).</summary>
    public static Task WriteHead(Stream connection, int status, long? contentLength, string? contentType = null, CancellationToken stop = default, params (string Name, string Value)[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {(status is >= 200 and < 300 ? "OK" : "Error")}\r\n");
        head.Append(contentLength is { } length ? $"Content-Length: {length}\r\n" : "Transfer-Encoding: chunked\r\n");
        if (contentType is not null) head.Append($"Content-Type: {contentType}\r\n");
        foreach (var (name, value) in headers) head.Append($"{name}: {value}\r\n");
        head.Append("Connection: close\r\n\r\n");
        return connection.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop).AsTask();
    }

    /// <summary>One piece of a chunked body; an empty one ends the body.</summary>
    public static async Task WriteChunk(Stream connection, ReadOnlyMemory<byte> data, CancellationToken stop = default)
    {
        await connection.WriteAsync(Encoding.ASCII.GetBytes($"{data.Length:X}\r\n"), stop);
        await connection.WriteAsync(data, stop);
        await connection.WriteAsync("\r\n"u8.ToArray(), stop);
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
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buffer, _stop.Token) == 0) return;
                    head.Append((char)buffer[0]);
                }
                string headText = head.ToString();
                var body = new byte[ContentLength(headText)];
                for (int read = 0; read < body.Length;)
                {
                    int n = await stream.ReadAsync(body.AsMemory(read), _stop.Token);
                    if (n == 0) break;
                    read += n;
                }
                var request = new LoopbackRequest(headText, body);
                bool held;
                Answer answer;
                lock (_routes)
                {
                    _requests.Add(request);
                    _hits[request.Path] = (_hits.TryGetValue(request.Path, out int n) ? n : 0) + 1;
                    held = _held.Contains(request.Path);
                    answer = _routes.GetValueOrDefault(request.Path) ?? Handler;
                }
                if (held) await Task.Delay(Timeout.Infinite, _stop.Token);
                else await answer(request, stream, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException)
            {
                // The client went away.
            }
        }
    }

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
        _accepting.Wait(TimeSpan.FromSeconds(5));
    }
}
