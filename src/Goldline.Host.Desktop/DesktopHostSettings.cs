using System.Text.Json;
using Goldline.Game.Bridge;
using Goldline.Game.Core;

namespace Goldline.Host.Desktop;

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

    /// <summary>Seconds an advertisement waits after the screen event that brought it (and then for the pointer
    /// to rest), so it never opens under a click meant for the screen.</summary>
    public float adDelay = 1f;

    /// <summary>Seconds the end panel is up, to be read, before the full-size advertisement comes over it.</summary>
    public float endAdDelay = 3f;

    /// <summary>Seconds at least between two icon advertisements that dialogs closing bring (a battle closes many).</summary>
    public float iconAdGap = 45f;

    /// <summary>What was wrong with the file, one line each in the player's language (the start-up screen shows them).</summary>
    public List<TextRef> LoadErrors { get; } = new();

    private static readonly ConfigRanges.Rule<DesktopHostSettings>[] Ranges =
    [
        new(nameof(videoSeconds), static s => s.videoSeconds, 1, 300),
        new(nameof(toastSeconds), static s => s.toastSeconds, 0.5, 60),
        new(nameof(adSeconds), static s => s.adSeconds, 1, 600),
        new(nameof(adDelay), static s => s.adDelay, 0, 60),
        new(nameof(endAdDelay), static s => s.endAdDelay, 0, 60),
        new(nameof(iconAdGap), static s => s.iconAdGap, 0, 3600),
    ];

    public static DesktopHostSettings Load(World world)
    {
        var text = world.Resources.Load<TextAsset>(FileName)?.Text;
        if (text is null) return new DesktopHostSettings();
        try
        {
            var settings = JsonMapper.FromJson<DesktopHostSettings>(text);
            // A video that never ends would never grant its reward: out-of-range timings fall back to the defaults, and say so.
            ConfigRanges.CheckObject(FileName + ".json", text, settings, Ranges, static (s, member) => s.Reset(member), (message, detail) =>
            {
                settings.LoadErrors.Add(message);
                Debug.LogError(message.Chinese);
            });
            return settings;
        }
        catch (JsonException e)
        {
            Debug.LogError($"宿主设置文件 {FileName}.json 格式错误，使用默认设置: {LogText.Quote(e.Message)}");
            return new DesktopHostSettings();
        }
    }

    private void Reset(string member)
    {
        var defaults = new DesktopHostSettings();
        switch (member)
        {
            case nameof(videoSeconds): videoSeconds = defaults.videoSeconds; break;
            case nameof(toastSeconds): toastSeconds = defaults.toastSeconds; break;
            case nameof(adSeconds): adSeconds = defaults.adSeconds; break;
            case nameof(adDelay): adDelay = defaults.adDelay; break;
            case nameof(endAdDelay): endAdDelay = defaults.endAdDelay; break;
            case nameof(iconAdGap): iconAdGap = defaults.iconAdGap; break;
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
