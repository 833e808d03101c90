using Goldline.Game.Core;

namespace Goldline.Game.Bridge;

/// <summary>
/// Every call from the game to the host application. Each names a host operation and passes one text; with
/// the test flag the name gets the prefix "Test". Rewarded-video requests ("ADShowVideo", "TestADShowVideo")
/// keep their callback on the receiver until the host answers; channel requests queue theirs.
/// </summary>
public static class ClientIdeSystem
{
    private static IClientHost? s_host;

    /// <summary>The host that receives the calls (the desktop host in the app, a scripted one in tests).
    /// Without one, calls are logged and go nowhere.</summary>
    public static IClientHost? Host
    {
        get => s_host;
        set
        {
            if (s_host is null && value is not null) SingletonRegistry.Track(static () => s_host = null);
            s_host = value;
        }
    }

    public static void Control(string name) => IS_NATIVE_CLIENT(name, "", null);

    public static void Control(string name, bool test) => IS_NATIVE_CLIENT(Test(name, test), "", null);

    public static void Control(string name, string parameter) => IS_NATIVE_CLIENT(name, parameter, null);

    public static void Control(string name, string parameter, bool test) => IS_NATIVE_CLIENT(Test(name, test), parameter, null);

    public static void Control(string name, string parameter, Action<bool>? callback) => IS_NATIVE_CLIENT(name, parameter, callback);

    public static void Control(string name, string parameter, bool test, Action<bool>? callback) => IS_NATIVE_CLIENT(Test(name, test), parameter, callback);

    public static void Control(string name, Action<ChannelObj> callback) => IS_NATIVE_CLIENT_CHANNEL(name, "", callback);

    public static void Control(string name, string parameter, Action<ChannelObj> callback) => IS_NATIVE_CLIENT_CHANNEL(name, parameter, callback);

    public static void Control(string name, Action<List<string>> callback) => IS_NATIVE_AB_PATH(name, "", callback);

    private static string Test(string name, bool test) => test ? ClientIde.TestPrefix + name : name;

    private static void IS_NATIVE_CLIENT(string name, string parameter, Action<bool>? callback)
    {
        Debug.Log("<color=#005aff> ============== Cell: " + LogText.Quote(name, 80) + " , parame: " + LogText.Quote(parameter) + " ============ </color>");
        if (name == ClientIde.Video || name == ClientIde.TestVideo)
        {
            var receiver = Receiver(name);
            if (receiver is null) return;
            receiver.Action = callback;
        }
        ClientCell(name, parameter);
    }

    private static void IS_NATIVE_AB_PATH(string name, string parameter, Action<List<string>> callback)
    {
        Debug.Log("<color=#fbff00> ============== Cell: " + LogText.Quote(name, 80) + " , parame: " + LogText.Quote(parameter) + " ============ </color>");
        var receiver = Receiver(name);
        if (receiver is null) return;
        receiver.ActionAb = callback;
        ClientCell(name, parameter);
    }

    private static void IS_NATIVE_CLIENT_CHANNEL(string name, string parameter, Action<ChannelObj> callback)
    {
        Debug.Log("<color=#fbff00> ============== Cell: " + LogText.Quote(name, 80) + " , parame: " + LogText.Quote(parameter) + " ============ </color>");
        var receiver = Receiver(name);
        if (receiver is null) return;
        receiver.ActionCh.Add(callback);
        ClientCell(name, parameter);
    }

    private static ClientIdeMessage? Receiver(string name)
    {
        var receiver = ClientIdeMessage.Live;
        if (receiver is null) Debug.LogError($"没有接收宿主回复的 ClientIdeMessage，调用 {LogText.Quote(name, 80)} 已放弃");
        return receiver;
    }

    /// <summary>The one primitive: hands the call to the host. A host that fails is logged; the game goes on.</summary>
    private static void ClientCell(string name, string parameter)
    {
        var host = s_host;
        if (host is null)
        {
            Debug.LogWarning($"没有宿主应用，调用 {LogText.Quote(name, 80)} 未送达");
            return;
        }
        try
        {
            host.Call(name, parameter ?? "");
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"宿主调用 {LogText.Quote(name, 80)} 失败");
        }
    }
}
