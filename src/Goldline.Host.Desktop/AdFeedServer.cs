using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Goldline.Host.Desktop;

/// <summary>
/// The desktop host's picture server: plain HTTP on 127.0.0.1 at a free port, answering GETs for the
/// pictures and clips it was given, so the game downloads its advertisement pictures the way it would from
/// an ad network. It serves nothing else, reads at most a small request head, and stops with the host.
/// </summary>
internal sealed class AdFeedServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, Lazy<byte[]>> _files;
    private readonly CancellationTokenSource _stop = new();

    public AdFeedServer(Dictionary<string, Lazy<byte[]>> files)
    {
        _files = files;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>How many pictures and clips were handed out.</summary>
    public int Served => _served;

    private int _served;

    public string Url(string name) => $"http://127.0.0.1:{Port}/ad/{name}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
                timeout.CancelAfter(TimeSpan.FromSeconds(5));
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (head.Length > 4096 || await stream.ReadAsync(one, timeout.Token).ConfigureAwait(false) == 0) return;
                    head.Append((char)one[0]);
                }
                var line = head.ToString().Split("\r\n")[0].Split(' ');
                string path = line.Length > 1 ? line[1] : "";
                byte[]? body = null;
                if (line[0] == "GET" && path.StartsWith("/ad/", StringComparison.Ordinal) && _files.TryGetValue(path[4..], out var file)) body = file.Value;
                string status = body is null ? "404 Not Found" : "200 OK";
                body ??= "not found"u8.ToArray();
                var type = status.StartsWith("200", StringComparison.Ordinal) ? "image/gif" : "text/plain";
                var header = $"HTTP/1.1 {status}\r\nContent-Type: {type}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), timeout.Token).ConfigureAwait(false);
                await stream.WriteAsync(body, timeout.Token).ConfigureAwait(false);
                if (status.StartsWith("200", StringComparison.Ordinal)) Interlocked.Increment(ref _served);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The game went away or took too long: nothing to clean up.
            }
        }
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        _listener.Stop();
    }
}
