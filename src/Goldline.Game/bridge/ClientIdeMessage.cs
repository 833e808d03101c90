using System.Text.Json;
using Goldline.Game.Core;

namespace Goldline.Game.Bridge;

/// <summary>
/// The receiver of the host application's answers: one for the whole run, kept across scene loads. The host
/// calls its operations by name with one text: <see cref="callMsg"/> and <see cref="callFail"/> answer the
/// pending rewarded video, <see cref="callChannel"/> the oldest channel request, <see cref="callAbPath"/> the
/// pending path-list request; <see cref="callNaviteData"/>, <see cref="callIconNaviteData"/> and the hide calls
/// drive the native advertisement views. It tells the host "onReady" when it is created. A text the host
/// sends that cannot be read (not JSON, the wrong types, half a surrogate pair) is refused with one log line;
/// no call lets an exception out.
/// </summary>
public class ClientIdeMessage : Behaviour
{
    /// <summary>The one live receiver.</summary>
    public static ClientIdeMessage? Instance;

    /// <summary>The pending rewarded-video callback (one slot: a newer request replaces it).</summary>
    public Action<bool>? Action;

    /// <summary>Channel requests waiting for an answer, oldest first.</summary>
    public List<Action<ChannelObj>> ActionCh = new();

    public Action<List<string>>? ActionAb;

    public Channel initChannel = Channel.Null;
    public string mail = "";
    public bool showMail;
    public bool moreGames;
    public bool ysclBtn;
    public bool showAdIcon;
    public bool showLogout;
    public bool showExit;
    public Platform platform = Platform.Null;

    private static bool s_tracked;

    /// <summary>The receiver of the running world, or null.</summary>
    internal static ClientIdeMessage? Live
    {
        get
        {
            if (IsLive(Instance)) return Instance;
            var found = EngineObject.FindObjectOfType<ClientIdeMessage>();
            return found;
        }
    }

    private static bool IsLive(ClientIdeMessage? receiver)
        => receiver.IsAlive() && ReferenceEquals(receiver.GameObject.World, World.CurrentOrNull);

    protected override void Awake()
    {
        if (IsLive(Instance) && Instance != this)
        {
            Debug.Log("销毁自身");
            Destroy(GameObject);
            return;
        }
        Debug.Log("赋值自身instance");
        Instance = this;
        if (!s_tracked)
        {
            s_tracked = true;
            SingletonRegistry.Track(static () => { Instance = null; s_tracked = false; });
        }
        DontDestroyOnLoad(GameObject);
        initChannel = Channel.Null;
        showMail = false;
        moreGames = false;
        ysclBtn = false;
        showAdIcon = false;
        showLogout = false;
        platform = Platform.Null;
        mail = "";
        ClientIdeSystem.Control(ClientIde.Ready);
    }

    /// <summary>The rewarded video was watched: a non-empty text answers the pending request with true.</summary>
    public void callMsg(string msg)
    {
        Debug.Log("接收成功");
        if (string.IsNullOrEmpty(msg) || Action is null) return;
        // Cleared before the call, so a request made inside the callback stays pending.
        var callback = Action;
        Action = null;
        callback(true);
    }

    /// <summary>The rewarded video failed or was closed early: the pending request gets false.</summary>
    public void callFail(string msg)
    {
        Debug.Log("err：" + LogText.Quote(msg));
        if (Action is null) return;
        var callback = Action;
        Action = null;
        callback(false);
    }

    /// <summary>
    /// Channel settings from the host: empty text keeps the current ones; otherwise a JSON object whose keys
    /// are all optional, an absent key resetting its field. A key of the wrong type, or an enumerator name
    /// that does not exist, ends the handling at that key: the fields before it keep their new values and no
    /// request is answered.
    /// </summary>
    public void callChannel(string msg)
    {
        if (string.IsNullOrEmpty(msg))
        {
            Debug.Log("使用默认参数");
        }
        else if (!ApplyChannelInfo(msg))
        {
            return;
        }
        if (ActionCh.Count == 0) return;
        var callback = ActionCh[0];
        ActionCh.RemoveAt(0);
        callback(new ChannelObj(initChannel, platform, mail, moreGames, ysclBtn, showMail, showAdIcon, showLogout, showExit));
    }

    /// <summary>Bundle paths from the host, as a JSON array of texts.</summary>
    public void callAbPath(string msg)
    {
        if (ActionAb is null) return;
        if (!HostText.TryRead<List<string>>(msg, out var paths, out var reason))
        {
            Debug.LogError("callAbPath 的内容不是文本数组: " + LogText.Quote(reason));
            return;
        }
        paths!.RemoveAll(static p => p is null);
        var callback = ActionAb;
        ActionAb = null;
        callback(paths);
    }

    // ---- native advertisements ------------------------------------------------------------------

    /// <summary>A native advertisement for the full-size view.</summary>
    public void callNaviteData(string msg)
    {
        Debug.Log("接受到调用命令================>");
        if (!HostText.TryRead<NoxNaviteAdData>(msg, out var data, out var reason))
        {
            Debug.Log("原生加载失败：" + LogText.Quote(reason));
            return;
        }
        var view = ADCanvasInfo.Live;
        if (view is null)
        {
            Debug.Log("请添加广告预制体");
            return;
        }
        view.showNativeAD(data!.Normalise());
    }

    /// <summary>The host takes the full-size advertisement away (nothing is reported back).</summary>
    public void hideNavite()
    {
        var view = ADCanvasInfo.Live;
        if (view is null)
        {
            Debug.Log("请添加广告预制体");
            return;
        }
        view.onCallNativeClose();
    }

    /// <summary>A native advertisement for the icon view.</summary>
    public void callIconNaviteData(string msg)
    {
        if (!HostText.TryRead<NoxNaviteAdData>(msg, out var data, out var reason))
        {
            Debug.Log("原生ICON加载失败：" + LogText.Quote(reason));
            return;
        }
        var view = ADCanvasIconInfo.Live;
        if (view is null)
        {
            Debug.Log("请添加广告预制体");
            return;
        }
        view.showNativeAD(data!.Normalise());
    }

    /// <summary>Shows the icon view's group for exactly "true", hides it for anything else.</summary>
    public void IconSetActive(string msg)
    {
        var view = ADCanvasIconInfo.Live;
        if (view is null)
        {
            Debug.LogError("没有 ADCanvasIconInfo，IconSetActive 已放弃");
            return;
        }
        view.setIconShow(msg == "true");
    }

    /// <summary>The host takes the icon advertisement away (nothing is reported back).</summary>
    public void hideIconNavite()
    {
        var view = ADCanvasIconInfo.Live;
        if (view is null)
        {
            Debug.Log("请添加ICON广告预制体");
            return;
        }
        view.onCallNativeClose();
    }

    private bool ApplyChannelInfo(string msg)
    {
        if (!HostText.IsWellFormed(msg))
        {
            Debug.LogError("渠道信息不是有效的 JSON: " + HostText.Malformed);
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(msg);
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            Debug.LogError("渠道信息不是有效的 JSON: " + LogText.Quote(e.Message));
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Debug.LogError("渠道信息不是 JSON 对象");
                return false;
            }
            return ReadEnum(root, "channelName", Channel.Null, ref initChannel)
                && ReadText(root, "mail", ref mail)
                && ReadFlag(root, "moreGames", ref moreGames)
                && ReadFlag(root, "ysclBtn", ref ysclBtn)
                && ReadFlag(root, "showMail", ref showMail)
                && ReadFlag(root, "showAdIcon", ref showAdIcon)
                && ReadFlag(root, "showExit", ref showExit)
                && ReadFlag(root, "showLogout", ref showLogout)
                && ReadEnum(root, "platform", Platform.Null, ref platform);
        }
    }

    private static bool ReadFlag(JsonElement root, string key, ref bool field)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            field = false;
            return true;
        }
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            field = value.GetBoolean();
            return true;
        }
        return Reject(key, "true 或 false", value);
    }

    private static bool ReadText(JsonElement root, string key, ref string field)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            field = "";
            return true;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            if (!HostText.TryGetString(value, out var text)) return Reject(key, "文本", value);
            field = text;
            return true;
        }
        return Reject(key, "文本", value);
    }

    private static bool ReadEnum<T>(JsonElement root, string key, T absent, ref T field) where T : struct, Enum
    {
        if (!root.TryGetProperty(key, out var value))
        {
            field = absent;
            return true;
        }
        if (value.ValueKind == JsonValueKind.String && HostText.TryGetString(value, out var name))
        {
            foreach (var candidate in Enum.GetValues<T>())
            {
                if (candidate.ToString() != name) continue;
                field = candidate;
                return true;
            }
        }
        return Reject(key, typeof(T).Name + " 的名称", value);
    }

    private static bool Reject(string key, string expected, JsonElement value)
    {
        Debug.LogError($"渠道信息的 {key} 应为{expected}，实际是 {LogText.Quote(value.GetRawText(), 120)}，本条消息的其余部分已忽略");
        return false;
    }
}
