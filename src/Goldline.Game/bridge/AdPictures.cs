using System.Collections;
using Goldline.Engine.Net;

namespace Goldline.Game.Bridge;

/// <summary>
/// The picture downloads of the advertisement views, one step routine per picture. A download is bounded
/// (the engine's image request: a few seconds for the whole download, a size limit on the body and on the
/// decoded picture, http and https only). A picture that fails leaves its slot empty and is only logged. A
/// late picture still fills its slot, unless a newer picture has been asked for that slot since: an old
/// advertisement's picture never lands in a newer one.
/// </summary>
internal sealed class AdPictures
{
    private readonly Dictionary<Image, int> _wanted = new();
    private readonly bool _verbose;
    private readonly bool _failuresAsErrors;

    /// <param name="verbose">Logs each step of a download (the full-size view does).</param>
    /// <param name="failuresAsErrors">Logs a failed download as an error (the icon view does).</param>
    public AdPictures(bool verbose, bool failuresAsErrors)
    {
        _verbose = verbose;
        _failuresAsErrors = failuresAsErrors;
    }

    /// <summary>How long one picture may take to download, all of it (the engine's picture limit by default).</summary>
    public TimeSpan Timeout { get; set; } = HttpImageRequest.ImageTimeout;

    /// <summary>Starts downloading <paramref name="url"/> into <paramref name="slot"/> on <paramref name="owner"/>.</summary>
    public void Load(Behaviour owner, string url, Image? slot)
    {
        if (!slot.IsAlive() || !owner.IsAlive()) return;
        int ticket = _wanted.GetValueOrDefault(slot) + 1;
        _wanted[slot] = ticket;
        owner.StartCoroutine(Download(owner.GameObject.World, url, slot, ticket, Timeout));
    }

    /// <summary>Removes the slot's picture (a download on its way may still fill it): an empty slot draws nothing.</summary>
    public static void Clear(Image? slot)
    {
        if (!slot.IsAlive()) return;
        slot.Sprite = null;
        slot.Color = slot.Color with { A = 0f };
    }

    private IEnumerator Download(World world, string url, Image slot, int ticket, TimeSpan timeout)
    {
        if (_verbose) Debug.Log("开始加载图片" + LogText.Quote(url));
        using var request = HttpImageRequest.Get(world, url, timeout);
        if (_verbose) Debug.Log("请求中");
        yield return request;
        if (_verbose) Debug.Log("True" + "请求完毕");
        if (request.Failed || request.Texture is null)
        {
            string line = LogText.Quote(request.ErrorText) + "-----------------";
            if (_failuresAsErrors) Debug.LogError(line); else Debug.Log(line);
            yield break;
        }
        if (!slot.IsAlive() || _wanted.GetValueOrDefault(slot) != ticket) yield break;
        var texture = request.Texture;
        slot.Sprite = new Sprite(texture, 0f, 0f, texture.Width, texture.Height, 0f, 1f);
        slot.Color = Color.White;
        if (_verbose) Debug.Log("图片加载完成" + LogText.Quote(texture.Name, 120));
    }
}
