using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Goldline.Engine.Net;

/// <summary>
/// One HTTP request, sent off the main thread and completed on the main loop of the world that started it, so a
/// coroutine can yield it:
/// <code>
/// using var req = HttpRequest.Get(GameObject.World, url);
/// yield return req;
/// if (req.Failed) Debug.LogError(req.ErrorText); else Use(req.Text);
/// </code>
/// It fails (<see cref="AsyncOperation.Failed"/>, with <see cref="ErrorText"/>) on a network error, a status
/// outside 200–299, a timeout, a body over <see cref="MaxResponseBytes"/>, or when disposed before it finished.
/// <see cref="Dispose"/> cancels a request in flight; with <c>using</c> in a coroutine the request is released
/// also when the coroutine is stopped early. Only http and https addresses are accepted. The request writes
/// nothing to the log: headers (an authorization token, say) and addresses stay out of it.
/// </summary>
public class HttpRequest : AsyncOperation, IDisposable
{
    /// <summary>How long a request may take, from sending to the last byte of the body.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Bodies larger than this are refused (16 MiB).</summary>
    public const int MaxResponseBytes = 16 * 1024 * 1024;

    /// <summary>Redirects followed at most; a redirect to another scheme than http or https is never followed,
    /// nor one from https to http.</summary>
    public const int MaxRedirects = 3;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = MaxRedirects,
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each request has its own deadline
    };

    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<Outcome>? _work;
    private readonly long _maxBytes;
    private bool _disposed;

    /// <summary>Sends <paramref name="message"/> (taken over: disposed when the request ends), completed on the
    /// main loop of <paramref name="world"/>; a body larger than <paramref name="maxBytes"/> (default
    /// <see cref="MaxResponseBytes"/>) fails the request.</summary>
    protected HttpRequest(World world, HttpRequestMessage message, TimeSpan? timeout, long maxBytes = MaxResponseBytes)
    {
        ArgumentNullException.ThrowIfNull(world);
        _maxBytes = Math.Clamp(maxBytes, 0, MaxResponseBytes);
        Url = message.RequestUri?.ToString() ?? "";
        if (message.RequestUri is not { IsAbsoluteUri: true } uri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            message.Dispose();
            ErrorText = "The address is not an http or https address.";
            Fail();
            return;
        }
        var limit = timeout ?? DefaultTimeout;
        _work = Task.Run(() => SendAsync(message, limit));
        world.Poll(this);
    }

    /// <summary>A GET of <paramref name="url"/>, completed on the main loop of <paramref name="world"/>.</summary>
    public static HttpRequest Get(World world, string url, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? headers = null)
        => new(world, Message(HttpMethod.Get, url, headers, null), timeout);

    /// <summary>A POST of a raw body: its UTF-8 bytes, as JSON by default. With a null
    /// <paramref name="contentType"/> the request carries no content type at all.</summary>
    public static HttpRequest Post(World world, string url, string body, string? contentType = "application/json",
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null)
    {
        HttpContent content = contentType is null
            ? new ByteArrayContent(Encoding.UTF8.GetBytes(body ?? ""))
            : new StringContent(body ?? "", Encoding.UTF8, contentType);
        return new(world, Message(HttpMethod.Post, url, headers, content), timeout);
    }

    /// <summary>A POST of form fields (application/x-www-form-urlencoded).</summary>
    public static HttpRequest PostForm(World world, string url, IEnumerable<KeyValuePair<string, string>> fields,
        IReadOnlyDictionary<string, string>? headers = null, TimeSpan? timeout = null)
        => new(world, Message(HttpMethod.Post, url, headers, new FormUrlEncodedContent(fields)), timeout);

    /// <summary>Builds a request message; an address that is not a valid absolute one gives a message without
    /// an address, which the request turns into a failure.</summary>
    protected static HttpRequestMessage Message(HttpMethod method, string? url, IReadOnlyDictionary<string, string>? headers, HttpContent? content)
    {
        var message = new HttpRequestMessage(method, (Uri?)null) { Content = content };
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)) message.RequestUri = uri;
        if (headers is not null)
            foreach (var (name, value) in headers)
                if (!message.Headers.TryAddWithoutValidation(name, value))
                    content?.Headers.TryAddWithoutValidation(name, value);
        return message;
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>The HTTP status of the answer; 0 when none came.</summary>
    public int StatusCode { get; private set; }

    /// <summary>The body of a successful answer.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>The body as UTF-8 text.</summary>
    public string? Text => Bytes is null ? null : Encoding.UTF8.GetString(Bytes);

    /// <summary>What went wrong, in a line fit for the log (no address, no headers); null on success.</summary>
    public string? ErrorText { get; private set; }

    public bool IsDisposed => _disposed;

    internal override Task? BackgroundWork => IsDone ? null : _work;

    /// <summary>Runs on the worker thread once the whole body has arrived: turns it into the result
    /// (a decoded image, say). Throw <see cref="InvalidDataException"/> to fail the request.</summary>
    protected virtual object? ProcessBody(byte[] body) => null;

    /// <summary>Runs on the main loop with what <see cref="ProcessBody"/> returned, just before completion.</summary>
    protected virtual void OnSucceeded(object? processed) { }

    /// <summary>Cancels the request if it is still running (it then completes as failed) and releases it.
    /// What it already delivered stays readable.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsDone)
        {
            _cancel.Cancel();
            ErrorText = "The request was cancelled.";
            Fail();
        }
        GC.SuppressFinalize(this);
    }

    protected internal override bool Poll()
    {
        if (IsDone) return true;
        if (_work is null || !_work.IsCompleted) return false;
        var outcome = _work.Result; // SendAsync catches everything
        StatusCode = outcome.Status;
        if (outcome.Error is not null)
        {
            ErrorText = outcome.Error;
            Fail();
            return true;
        }
        Bytes = outcome.Body;
        try
        {
            OnSucceeded(outcome.Processed);
        }
        catch (Exception e)
        {
            Debug.LogException(e, "Handling an HTTP answer failed");
        }
        Complete();
        return true;
    }

    private sealed record Outcome(int Status, byte[]? Body, object? Processed, string? Error);

    private async Task<Outcome> SendAsync(HttpRequestMessage message, TimeSpan limit)
    {
        var token = _cancel.Token;
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(token);
        deadline.CancelAfter(limit);
        int status = 0;
        try
        {
            using (message)
            using (var response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false))
            {
                status = (int)response.StatusCode;
                var final = response.RequestMessage?.RequestUri;
                if (final is not null && final.Scheme != Uri.UriSchemeHttp && final.Scheme != Uri.UriSchemeHttps)
                    return new Outcome(status, null, null, "The server redirected to an address that is not http or https.");
                if (!response.IsSuccessStatusCode)
                    return new Outcome(status, null, null, $"HTTP {status} ({Plain(response.ReasonPhrase ?? response.StatusCode.ToString())})");
                if (response.Content.Headers.ContentLength > _maxBytes)
                    return new Outcome(status, null, null, $"The answer is too large ({response.Content.Headers.ContentLength} bytes, at most {_maxBytes}).");
                var body = await ReadLimitedAsync(response.Content, _maxBytes, deadline.Token).ConfigureAwait(false);
                if (body is null) return new Outcome(status, null, null, $"The answer is larger than {_maxBytes} bytes.");
                try
                {
                    return new Outcome(status, body, ProcessBody(body), null);
                }
                catch (InvalidDataException e)
                {
                    return new Outcome(status, null, null, Plain(e.Message));
                }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new Outcome(status, null, null, "The request was cancelled.");
        }
        catch (OperationCanceledException)
        {
            return new Outcome(status, null, null, $"The request timed out after {limit.TotalSeconds:0.#} s.");
        }
        catch (HttpRequestException e)
        {
            return new Outcome(status, null, null, $"The server cannot be reached: {Plain(e.Message)}");
        }
        catch (Exception e)
        {
            // The worker's last line of defence: whatever broke, the operation must complete.
            return new Outcome(status, null, null, $"The request failed: {Plain(e.Message)}");
        }
    }

    /// <summary>A text from the server or the network stack as one short line: control characters (a forged
    /// line break, an escape sequence) become blanks, and it is cut at 200 characters.</summary>
    internal static string Plain(string text)
    {
        var chars = (text.Length > 200 ? text[..200] + "…" : text).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }

    /// <summary>The body, or null when it is larger than <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, long maxBytes, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) return buffer.ToArray();
            if (buffer.Length + n > maxBytes) return null;
            buffer.Write(chunk, 0, n);
        }
    }
}
