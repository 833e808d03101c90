using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Goldline.Game.Tests.Support;

/// <summary>A tiny HTTP server on 127.0.0.1 for download tests: it answers GET requests from a table of
/// paths (status and body) and counts them; a path marked as held never answers until disposal.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (int Status, byte[] Body)> _routes = new();
    private readonly HashSet<string> _held = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, int> _hits = new();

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
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
                {
                    if (await stream.ReadAsync(buffer, _stop.Token) == 0) return;
                    head.Append((char)buffer[0]);
                }
                string path = head.ToString().Split(' ')[1];
                (int Status, byte[] Body) route;
                bool held;
                lock (_routes)
                {
                    _hits[path] = (_hits.TryGetValue(path, out int n) ? n : 0) + 1;
                    held = _held.Contains(path);
                    route = _routes.TryGetValue(path, out var r) ? r : (404, Encoding.ASCII.GetBytes("not found"));
                }
                if (held)
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                    return;
                }
                var header = $"HTTP/1.1 {route.Status} {(route.Status == 200 ? "OK" : "Error")}\r\nContent-Length: {route.Body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header), _stop.Token);
                await stream.WriteAsync(route.Body, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
