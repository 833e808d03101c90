namespace Goldline.Engine.Net;

/// <summary>
/// A GET that downloads an image and decodes it into a <see cref="Texture2D"/> (off the main thread):
/// <code>
/// using var req = HttpImageRequest.Get(GameObject.World, url);
/// yield return req;
/// if (!req.Failed) image.Sprite = Sprite.Create(req.Texture!); else Debug.LogError(req.ErrorText);
/// </code>
/// A body that is not a readable image fails the request. The texture stays usable after the request is disposed.
/// </summary>
public sealed class HttpImageRequest : HttpRequest
{
    /// <summary>How long a picture may take to download, all of it.</summary>
    public static readonly TimeSpan ImageTimeout = TimeSpan.FromSeconds(5);

    /// <summary>The largest picture body accepted (8 MiB); the decoded size is bounded by
    /// <see cref="Texture2D.MaxDecodePixels"/>.</summary>
    public const int MaxImageBytes = 8 * 1024 * 1024;

    private HttpImageRequest(World world, HttpRequestMessage message, TimeSpan? timeout) : base(world, message, timeout ?? ImageTimeout, MaxImageBytes) { }

    /// <summary>Starts downloading the image at <paramref name="url"/> (by default within <see cref="ImageTimeout"/>),
    /// completed on the main loop of <paramref name="world"/>.</summary>
    public static new HttpImageRequest Get(World world, string url, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? headers = null)
        => new(world, Message(HttpMethod.Get, url, headers, null), timeout);

    /// <summary>The decoded image once the request has succeeded.</summary>
    public Texture2D? Texture { get; private set; }

    protected override object? ProcessBody(byte[] body)
    {
        try
        {
            return Texture2D.Decode(body, NameFromUrl());
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The answer is not a readable image ({e.Message})", e);
        }
    }

    protected override void OnSucceeded(object? processed) => Texture = processed as Texture2D;

    private string NameFromUrl()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) return "";
        var last = uri.Segments.Length > 0 ? uri.Segments[^1].Trim('/') : "";
        return Path.GetFileNameWithoutExtension(Uri.UnescapeDataString(last));
    }
}
