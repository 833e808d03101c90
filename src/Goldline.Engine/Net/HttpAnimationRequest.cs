namespace Goldline.Engine.Net;

/// <summary>
/// A GET that downloads a short animated picture (a GIF; a still picture gives one frame) and decodes its
/// frames off the main thread, within bounds: the whole download within <see cref="ClipTimeout"/>, a body of at
/// most <see cref="MaxClipBytes"/>, each frame within <see cref="Texture2D.MaxDecodePixels"/> and all frames
/// together within <see cref="MaxClipPixels"/> (a longer clip is cut short).
/// </summary>
public sealed class HttpAnimationRequest : HttpRequest
{
    public static readonly TimeSpan ClipTimeout = TimeSpan.FromSeconds(8);
    public const int MaxClipBytes = 8 * 1024 * 1024;
    public const int MaxClipFrames = 600;

    /// <summary>The most pixels over all decoded frames (12 megapixels, 48 MB).</summary>
    public const long MaxClipPixels = 12L * 1024 * 1024;

    private HttpAnimationRequest(World world, HttpRequestMessage message, TimeSpan? timeout) : base(world, message, timeout ?? ClipTimeout, MaxClipBytes) { }

    /// <summary>Starts downloading the clip at <paramref name="url"/>, completed on the main loop of <paramref name="world"/>.</summary>
    public static new HttpAnimationRequest Get(World world, string url, TimeSpan? timeout = null, IReadOnlyDictionary<string, string>? headers = null)
        => new(world, Message(HttpMethod.Get, url, headers, null), timeout);

    /// <summary>The frames and how long each stays, once the request has succeeded.</summary>
    public IReadOnlyList<(Texture2D Frame, float Seconds)>? Frames { get; private set; }

    protected override object? ProcessBody(byte[] body)
    {
        try
        {
            return Texture2D.DecodeFrames(body, "clip", MaxClipFrames, MaxClipPixels);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"The answer is not a playable clip ({e.Message})", e);
        }
    }

    protected override void OnSucceeded(object? processed) => Frames = processed as List<(Texture2D, float)>;
}
