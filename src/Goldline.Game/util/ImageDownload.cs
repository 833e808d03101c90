using System.Net.Http;

namespace Goldline.Game;

/// <summary>
/// An HTTP GET of an image, decoded into a texture off the main thread and published on the main loop
/// (yield it from a coroutine). Only http and https addresses are fetched, answers larger than
/// <see cref="MaxBytes"/> are refused, and <see cref="Dispose"/> cancels a request still in flight.
/// </summary>
internal sealed class ImageDownload : TaskOperation<Texture2D>, IDisposable
{
    public const int MaxBytes = 4 * 1024 * 1024;

    private static readonly HttpClient s_client = new() { Timeout = TimeSpan.FromSeconds(20) };

    private readonly CancellationTokenSource _cancel;
    private bool _disposed;

    private ImageDownload(string url, CancellationTokenSource cancel) : base(Fetch(url, cancel.Token))
    {
        Url = url;
        _cancel = cancel;
    }

    public string Url { get; }

    /// <summary>The reason of a failed download, for the log.</summary>
    public string ErrorText => Error switch
    {
        null => "",
        OperationCanceledException => "下载已取消或超时",
        _ => Error.Message,
    };

    public static ImageDownload Start(string url) => new(url, new CancellationTokenSource());

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsDone) _cancel.Cancel();
        _cancel.Dispose();
    }

    private static async Task<Texture2D> Fetch(string url, CancellationToken token)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new InvalidOperationException($"不是 http/https 地址: {url}");
        using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength is > MaxBytes)
            throw new InvalidDataException($"图片过大 ({response.Content.Headers.ContentLength} 字节)");
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > MaxBytes) throw new InvalidDataException("图片过大");
            buffer.Write(chunk, 0, read);
        }
        return Texture2D.Decode(buffer.ToArray(), uri.AbsolutePath);
    }
}
