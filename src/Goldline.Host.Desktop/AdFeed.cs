using System.Text.Json;
using Goldline.Game.Bridge;
using Goldline.Game.Core;

namespace Goldline.Host.Desktop;

/// <summary>
/// The desktop host as an ad network: it answers the game's screen events with advertisements from its
/// catalogue, with pictures drawn by the host and served from 127.0.0.1, takes each advertisement away again
/// after a while, and logs every report the game sends back. A catalogue entry may also name its pictures by
/// http or https address; those are fetched from there.
/// <para>When, as a good desktop game would: a full-size advertisement only at the break after a battle, once its
/// end panel ("103") has been up long enough to be read, or on the main menu shortly after the player left that
/// panel before it came ("106"); never over the difficulty choice ("105") or the settings and their pause
/// ("101"), where the player came to press something; the end panel is read with no icon advertisement over it
/// either. A dialog closing ("108") takes an icon advertisement away, or brings one when none came for
/// iconAdGap seconds; the menu's entry brings one at once, since the player asked. Every advertisement a screen
/// event brings waits a moment after it, and then for the pointer to have rested (not pressed, not just pressed,
/// no host page over the game), so it never opens under a click on its way; the next screen event drops one still
/// waiting. One advertisement at a time: a full-size one takes the icon one away, and no icon one comes while a
/// full-size one is up.</para>
/// </summary>
internal sealed class AdFeed : IDisposable
{
    private readonly DesktopHost _host;
    private readonly AdCatalogue _catalogue;
    private readonly AdFeedServer _server;
    private readonly List<string> _reports = new();
    private int _nextFull, _nextIcon;
    private float _fullLeft = -1f, _iconLeft = -1f;
    private string _fullId = "", _iconId = "";

    private enum Waiting : byte { None, Full, Icon }

    /// <summary>The advertisement a screen event asked for, still waiting for its moment.</summary>
    private Waiting _waiting;

    private float _waitLeft;

    /// <summary>Real seconds since the last icon advertisement came.</summary>
    private float _sinceIcon = float.PositiveInfinity;

    /// <summary>Real seconds since the pointer was last pressed (or a host page covered the game).</summary>
    private float _pointerRest = float.PositiveInfinity;

    /// <summary>Real seconds the pointer rests before an advertisement may open: a click on its way is over by then.</summary>
    public const float PointerRestSeconds = 0.6f;

    private AdFeed(DesktopHost host, AdCatalogue catalogue, AdFeedServer server)
    {
        _host = host;
        _catalogue = catalogue;
        _server = server;
    }

    /// <summary>The feed, or null when the settings turn it off or its catalogue cannot be read.</summary>
    public static AdFeed? Start(DesktopHost host, World world)
    {
        if (!host.Settings.adFeed) return null;
        var text = world.Resources.Load<TextAsset>(AdCatalogue.FileName)?.Text;
        AdCatalogue catalogue;
        try
        {
            catalogue = text is null ? new AdCatalogue() : JsonMapper.FromJson<AdCatalogue>(text);
        }
        catch (JsonException e)
        {
            Debug.LogError($"宿主广告目录 {AdCatalogue.FileName}.json 格式错误，不提供广告: {LogText.Quote(e.Message)}");
            return null;
        }
        catalogue.full ??= new();
        catalogue.icon ??= new();
        // Each picture is drawn when it is first asked for, on the server's thread: the game starts without
        // waiting for art it may never show.
        var files = new Dictionary<string, Lazy<byte[]>>();
        for (int i = 0; i < 4; i++)
        {
            int n = i;
            files["banner" + i] = new Lazy<byte[]>(() => AdArt.Banner(n));
            files["square" + i] = new Lazy<byte[]>(() => AdArt.Square(n + 1));
        }
        files["clip0"] = new Lazy<byte[]>(static () => AdArt.Clip(2));
        var server = new AdFeedServer(files);
        Debug.Log($"宿主：广告图片服务已在 127.0.0.1:{server.Port} 启动");
        return new AdFeed(host, catalogue, server);
    }

    public int Port => _server.Port;

    /// <summary>The reports the game sent, in order ("reportAdShow gl-101").</summary>
    public IReadOnlyList<string> Reports => _reports;

    /// <summary>The advertisements the feed shows.</summary>
    internal AdCatalogue Catalogue => _catalogue;

    public void OnScreenEvent(string id)
    {
        // The screen changed: an advertisement still waiting was meant for the last one.
        var waited = _waiting;
        if (waited != Waiting.None)
        {
            _waiting = Waiting.None;
            if (waited == Waiting.Full && id == "106")
            {
                // The player left the end panel before its advertisement came: it comes on the main menu.
                Wait(Waiting.Full, _host.Settings.adDelay);
                return;
            }
            Debug.Log($"宿主：画面已变（{LogText.Quote(id, 16)}），等待中的{(waited == Waiting.Full ? "全屏" : "图标")}广告不再展示");
        }
        switch (id)
        {
            case "103":
                // Nothing lies over the battle's result while the player reads it.
                HideIcon("对局结束");
                Wait(Waiting.Full, _host.Settings.endAdDelay);
                break;
            case "108":
                // A dialog closing takes the icon advertisement away, or brings one if none came for a while.
                if (_iconLeft > 0f) HideIcon("对话框已关闭");
                else if (_sinceIcon >= _host.Settings.iconAdGap) Wait(Waiting.Icon, _host.Settings.adDelay);
                break;
        }
    }

    private void Wait(Waiting what, float seconds)
    {
        _waiting = what;
        _waitLeft = seconds;
    }

    public void ShowIcon()
    {
        if (_catalogue.icon.Count == 0) return;
        if (_fullLeft > 0f)
        {
            Debug.Log("宿主：全屏广告还在展示，这次不出图标广告");
            return;
        }
        var entry = _catalogue.icon[_nextIcon++ % _catalogue.icon.Count];
        _host.Answer("callIconNaviteData", Message(entry));
        _iconLeft = _host.Settings.adSeconds;
        _iconId = entry.adId ?? "";
        _sinceIcon = 0f;
    }

    /// <summary>A report from the game's advertisement views. A close ends the advertisement's time on show.</summary>
    public void OnReport(string operation, string adId)
    {
        string entry = operation + " " + LogText.Quote(adId, 64);
        if (_reports.Count == 256) _reports.RemoveAt(0);
        _reports.Add(entry);
        Debug.Log("宿主收到广告回报 " + entry);
        if (operation == "reportAdclose") _fullLeft = -1f;
        else if (operation == "icon_reportAdclose") _iconLeft = -1f;
    }

    /// <summary>Real time passes: an advertisement on show for its time is taken away, and one waiting comes
    /// once its delay is over and the pointer has rested. <paramref name="pointerBusy"/>: the pointer is
    /// pressed, or a host page covers the game.</summary>
    public void Tick(float dt, bool pointerBusy)
    {
        _pointerRest = pointerBusy ? 0f : _pointerRest + dt;
        _sinceIcon += dt;
        if (_fullLeft > 0f && (_fullLeft -= dt) <= 0f) TakeAway("hideNavite", _fullId, "展示时间到");
        if (_iconLeft > 0f && (_iconLeft -= dt) <= 0f) TakeAway("hideIconNavite", _iconId, "展示时间到");
        if (_waiting == Waiting.None) return;
        _waitLeft -= dt;
        if (_waitLeft > 0f || _pointerRest < PointerRestSeconds) return;
        var what = _waiting;
        _waiting = Waiting.None;
        if (what == Waiting.Full) ShowFull();
        else ShowIcon();
    }

    private void ShowFull()
    {
        if (_catalogue.full.Count == 0) return;
        // The full-size advertisement comes alone.
        if (_iconLeft > 0f) TakeAway("hideIconNavite", _iconId, "全屏广告要展示");
        var entry = _catalogue.full[_nextFull++ % _catalogue.full.Count];
        _host.Answer("callNaviteData", Message(entry));
        _fullLeft = _host.Settings.adSeconds;
        _fullId = entry.adId ?? "";
    }

    private void HideIcon(string why)
    {
        if (_iconLeft > 0f) TakeAway("hideIconNavite", _iconId, why);
    }

    private void TakeAway(string operation, string adId, string why)
    {
        Debug.Log($"宿主收回广告 {LogText.Quote(adId, 64)}（{why}）");
        _host.Answer(operation, "");
        if (operation == "hideNavite") _fullLeft = -1f;
        else _iconLeft = -1f;
    }

    /// <summary>The native-advertisement message for <paramref name="entry"/>, its pictures as addresses on the server.</summary>
    internal string Message(AdCatalogueEntry entry)
    {
        var item = new NoxNaviteAdItem
        {
            adId = entry.adId ?? "",
            title = Text(entry, "title", entry.title),
            source = Text(entry, "source", entry.source),
            clickBtnTxt = Text(entry, "cta", entry.clickBtnTxt),
            creativeType = entry.creativeType,
            icon = string.IsNullOrEmpty(entry.icon) ? "" : Address(entry.icon),
        };
        foreach (var name in entry.pictures ?? new()) item.imgUrlList.Add(Address(name));
        if (!string.IsNullOrEmpty(entry.video)) item.videoUrlList.Add(Address(entry.video));
        var data = new NoxNaviteAdData
        {
            code = 200,
            adList = { item },
            config = new NoxADConfig
            {
                isTest = entry.isTest,
                closeBgBtn = entry.closeBgBtn,
                isTextBtn = entry.isTextBtn,
                closeBtnWidth = 40,
                closeBtnHeight = 40,
                closePosX = -26,
                closePosY = 26,
            },
            icon = new NoxIconAd
            {
                type = entry.iconType,
                horizontal = entry.horizontal ?? "",
                vertical = entry.vertical ?? "",
                horizontal_num = entry.horizontal_num,
                vertical_num = entry.vertical_num,
            },
        };
        return JsonMapper.ToJson(data);
    }

    /// <summary>An advertisement's text in the player's language: the text table's "ad." + id + "." + part when it
    /// has one, else the catalogue's own.</summary>
    private static string Text(AdCatalogueEntry entry, string part, string? own)
    {
        string key = "ad." + entry.adId + "." + part;
        return TextTable.IsKey(key) && GameText.Has(key) ? GameText.Get(key) : own ?? "";
    }

    /// <summary>A picture's address: one given as an http or https address stays as it is; a name is served by
    /// the host ("" stays empty, which the game takes as no picture).</summary>
    private string Address(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        if (name.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || name.StartsWith("https://", StringComparison.OrdinalIgnoreCase)) return name;
        return _server.Url(name);
    }

    public void Dispose() => _server.Dispose();
}
