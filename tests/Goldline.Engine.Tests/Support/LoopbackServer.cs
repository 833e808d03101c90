using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Goldline.Engine.Tests.Support;

/// <summary>A small HTTP server on 127.0.0.1 for one test. Each request is answered by <see cref="Handler"/>
/// on a worker thread; the requests seen (method, path, headers, body) are kept for assertions.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public LoopbackServer(Func<HttpListenerContext, Task>? handler = null)
    {
        Handler = handler ?? (ctx => Respond(ctx, 404, []));
        // Ask the system for a free port, then listen on it.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _loop = Task.Run(Serve);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}/{path.TrimStart('/')}";

    public Func<HttpListenerContext, Task> Handler { get; set; }

    /// <summary>One record per request received.</summary>
    public ConcurrentQueue<(string Method, string Path, WebHeaderCollection Headers, string Body)> Received { get; } = new();

    /// <summary>Answers with a status and a body.</summary>
    public static async Task Respond(HttpListenerContext ctx, int status, byte[] body, string contentType = "application/octet-stream")
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body);
        ctx.Response.Close();
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                string body;
                using (var reader = new StreamReader(ctx.Request.InputStream)) body = await reader.ReadToEndAsync();
                Received.Enqueue((ctx.Request.HttpMethod, ctx.Request.Url!.PathAndQuery, (WebHeaderCollection)ctx.Request.Headers, body));
                try { await Handler(ctx); }
                catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { } // the client went away
            });
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
