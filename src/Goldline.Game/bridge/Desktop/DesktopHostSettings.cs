using System.Text.Json;

namespace Goldline.Game.Desktop;

/// <summary>
/// What the desktop host tells the game about its channel, and how long its rewarded video runs, from
/// GameCfg/DesktopHost.json. A missing or damaged file gives the desktop defaults (channel "other",
/// platform "Pc") and a message naming the file.
/// </summary>
public sealed class DesktopHostSettings
{
    public const string FileName = "GameCfg/DesktopHost";

    public string channelName = nameof(Channel.other);
    public string platform = nameof(Platform.Pc);
    public string mail = "";
    public bool moreGames = true;
    public bool ysclBtn = true;
    public bool showMail;
    public bool showAdIcon;
    public bool showExit = true;
    public bool showLogout;

    /// <summary>Seconds the rewarded video runs before its reward is granted.</summary>
    public float videoSeconds = 5f;

    /// <summary>Seconds a toast stays on screen.</summary>
    public float toastSeconds = 2f;

    /// <summary>The host answers screen events with native and icon advertisements, whose pictures it serves
    /// on 127.0.0.1. Off: the host only records the events, as before.</summary>
    public bool adFeed = true;

    /// <summary>Seconds an advertisement stays before the host takes it away (the player can close it sooner).</summary>
    public float adSeconds = 15f;

    public static DesktopHostSettings Load(World world)
    {
        var text = world.Resources.Load<TextAsset>(FileName)?.Text;
        if (text is null) return new DesktopHostSettings();
        try
        {
            var settings = JsonMapper.FromJson<DesktopHostSettings>(text);
            if (!(settings.videoSeconds > 0f)) settings.videoSeconds = 5f;
            if (!(settings.toastSeconds > 0f)) settings.toastSeconds = 2f;
            if (!(settings.adSeconds > 0f) || settings.adSeconds > 600f) settings.adSeconds = 15f;
            return settings;
        }
        catch (JsonException e)
        {
            Debug.LogError($"宿主设置文件 {FileName}.json 格式错误，使用默认设置: {e.Message}");
            return new DesktopHostSettings();
        }
    }

    /// <summary>The channel-information message the host sends for "onChannelInfo".</summary>
    public string ChannelMessage()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("channelName", channelName);
            w.WriteString("mail", mail);
            w.WriteBoolean("moreGames", moreGames);
            w.WriteBoolean("ysclBtn", ysclBtn);
            w.WriteBoolean("showMail", showMail);
            // Without the feed there is nothing behind the icon entry.
            w.WriteBoolean("showAdIcon", showAdIcon && adFeed);
            w.WriteBoolean("showExit", showExit);
            w.WriteBoolean("showLogout", showLogout);
            w.WriteString("platform", platform);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
