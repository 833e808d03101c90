using Goldline.Engine.UI;
using Goldline.Engine.Video;
using Goldline.Game.Bridge;
using Goldline.Game.Screens;
using Goldline.Host.Desktop;

namespace Goldline.Game.Tests.HostDesktop;

/// <summary>
/// The desktop host's advertisement feed end to end, with the shipped catalogue: a screen event, the message
/// the host builds, the receiver, the view shown with pictures and the clip downloaded from the host's own
/// server on 127.0.0.1, and the reports coming back to the host — the two worlds stepped as the app steps them.
/// </summary>
public sealed class AdFeedTests : IDisposable
{
    private readonly AdFeedRig _rig = new();
    private readonly ADCanvasInfo _full;
    private readonly ADCanvasIconInfo _icon;

    public AdFeedTests()
    {
        _full = _rig.Full;
        _icon = _rig.Icon;
    }

    public void Dispose() => _rig.Dispose();

    private DesktopHostSettings Settings => _rig.Host.Settings;

    /// <summary>A battle ends and its end panel has been read: the full-size ad comes, and takes clicks once its
    /// input guard has passed.</summary>
    private void EndPanelRead()
    {
        _rig.EndPanelRead();
        Assert.True(_full.IsShowing, "the end panel's ad");
        _rig.PastTheGuard();
    }

    /// <summary>A dialog closes and, a moment later, an icon ad (every other close).</summary>
    private void DialogCloses()
    {
        ScreenEvent.Send("108");
        _rig.Seconds(Settings.adDelay + 0.1f);
    }

    [Fact]
    public void A_screen_event_brings_a_full_size_ad_with_its_picture_from_the_host_and_every_report_reaches_the_host()
    {
        EndPanelRead();
        Assert.True(_full.NativeAd!.ActiveSelf);
        Assert.Equal(("金矿大亨：挖出你的第一桶金", "黄金工作室", "立即下载"), (_full.AdTitle!.Value, _full.AdSourceText!.Value, _full.AdBtnText!.Value));
        Assert.True(_full.AdImageGroup!.ActiveSelf);

        _rig.FramesUntil(() => AdFeedRig.HasPicture(_full.AdImage), "The picture download");
        Assert.Equal((600, 220), (_full.AdImage!.Sprite!.Texture.Width, _full.AdImage.Sprite.Texture.Height));
        Assert.Equal(new[] { "103 (test)", "103" }, _rig.Host.Events);

        _rig.Click(_full.AdImage.RectTransform);
        _rig.Click(_full.AdBtn!.RectTransform!);
        _rig.Click(_full.AdCloseBtn!);
        Assert.False(_full.NativeAd.ActiveSelf);
        Assert.Equal(new[] { "reportAdShow gl-101", "reportAdClick gl-101", "startDownload gl-101", "reportAdclose gl-101" }, _rig.Reports);
        Assert.True(_rig.T.Logged("宿主收到广告回报 reportAdclose gl-101"));
    }

    [Fact]
    public void The_video_ad_plays_the_hosts_clip_in_its_slot()
    {
        EndPanelRead();
        _full.onNativeClose();
        EndPanelRead();
        Assert.True(_full.AdVideoGroup!.ActiveSelf);
        var player = _full.Advideo!.GetComponent<VideoPlayer>()!;
        _rig.FramesUntil(() => player.IsPlaying, "The clip");
        Assert.Equal(24, player.FrameCount);

        int first = player.Frame;
        _rig.Frames(20);
        Assert.NotEqual(first, player.Frame);
        Assert.Same(player.TargetImage!.Sprite, _full.Advideo.Sprite);

        _full.onNativeClose();
        _rig.Frame();
        Assert.False(player.IsPlaying);
        Assert.Equal(new[] { "reportAdShow gl-101", "reportAdclose gl-101", "reportAdShow gl-102", "reportAdclose gl-102" }, _rig.Reports);
    }

    [Fact]
    public void Dialog_closes_and_the_entry_bring_icon_ads_at_their_edges_and_the_player_closes_them()
    {
        DialogCloses();
        Assert.True(_icon.Icon_NativeAd!.GameObject.ActiveSelf);
        Assert.Equal("矿工快跑", _icon.Icon_AdTitle!.Value);
        _rig.FramesUntil(() => AdFeedRig.HasPicture(_icon.Icon_AdImage), "The card's picture");
        // The top card: anchored to the top edge, below it by its margin.
        Assert.Equal(0f, _icon.Icon_NativeAd.AnchorMin.Y);

        // The next dialog close takes it away; the menu's entry asks for the next one: the mini icon.
        ScreenEvent.Send("108");
        _rig.Frames(2);
        Assert.False(_icon.Icon_NativeGroup!.ActiveSelf);
        ClientIdeSystem.Control(ClientIde.iconNative, "");
        _rig.Frames(2);
        Assert.True(_icon.Icon_miniAD!.GameObject.ActiveSelf); // asked for: at once
        Assert.Equal(1f, _icon.Icon_miniAD.AnchorMin.X);
        _rig.FramesUntil(() => AdFeedRig.HasPicture(_icon.Icon_miniAdImage), "The mini icon's picture");
        Assert.Equal((200, 200), (_icon.Icon_miniAdImage!.Sprite!.Texture.Width, _icon.Icon_miniAdImage.Sprite.Texture.Height));
        _rig.PastTheGuard();

        _rig.Click(_icon.Icon_miniAD);
        _rig.Click(_icon.Icon_miniAdCloseBtn!);
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        Assert.Equal(new[] { "icon_reportAdShow gl-201", "icon_reportAdShow gl-202", "icon_reportAdClick gl-202", "icon_reportAdclose gl-202" }, _rig.Reports);
        Assert.True(_rig.T.Logged("宿主收回广告 gl-201（对话框已关闭）"));
    }

    [Fact]
    public void One_ad_at_a_time_and_each_is_taken_away_after_its_time()
    {
        DialogCloses();
        Assert.True(_icon.Icon_NativeGroup!.ActiveSelf);

        // A full-size ad takes the icon ad away, and no icon ad comes while it is up.
        EndPanelRead();
        Assert.True(_full.NativeAd!.ActiveSelf);
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        Assert.True(_rig.T.Logged("宿主收回广告 gl-201（对局结束）"));
        ClientIdeSystem.Control(ClientIde.iconNative, "");
        _rig.Frames(2);
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        Assert.True(_rig.T.Logged("宿主：全屏广告还在展示，这次不出图标广告"));

        // The host's time is real time: it takes the ad away without a close report.
        _rig.Seconds(Settings.adSeconds);
        Assert.False(_full.NativeAd.ActiveSelf);
        Assert.True(_rig.T.Logged("宿主收回广告 gl-101（展示时间到）"));
        Assert.Equal(new[] { "icon_reportAdShow gl-201", "reportAdShow gl-101" }, _rig.Reports);

        // Once it is gone, icon ads come again.
        ClientIdeSystem.Control(ClientIde.iconNative, "");
        _rig.Frames(2);
        Assert.True(_icon.Icon_NativeGroup.ActiveSelf);
    }

    [Fact]
    public void A_battle_of_dialogs_brings_an_icon_ad_now_and_then_not_at_every_other_close()
    {
        // A purchase or an order every few seconds: the first close brings an ad, the next takes it away, and the
        // closes after that bring none until the gap has passed since the last one came.
        float end = Settings.iconAdGap + 10f;
        var shown = new List<float>();
        for (float t = 0f; t < end; t += 4f)
        {
            bool up = _icon.IsShowing;
            DialogCloses();
            if (!up && _icon.IsShowing) shown.Add(t);
            _rig.Seconds(4f - Settings.adDelay - 0.1f);
        }
        Assert.Equal(2, shown.Count);
        Assert.InRange(shown[1] - shown[0], Settings.iconAdGap - 4f, Settings.iconAdGap + 4f);
    }

    /// <summary>Which screens get a full-size ad, and when: the events of a short session, then how long after
    /// the last one the ad came (null: none came within 30 s).</summary>
    [Theory]
    [InlineData("105", null)]                 // the difficulty choice: the player is about to choose
    [InlineData("101", null)]                 // the settings, the battle paused: the player came to press something
    [InlineData("101 108", null)]
    [InlineData("103", "end")]                // the end panel, once it has been read
    [InlineData("103 108", null)]             // "再来一局" before it came: the new battle is not interrupted
    [InlineData("103 106", "menu")]           // back to the menu before it came: it comes there, a moment later
    [InlineData("103 106 105", null)]         // ...unless the player is already choosing the next battle
    [InlineData("106", null)]                 // the menu after giving a battle up in the settings
    public void Full_size_ads_come_only_at_the_break_after_a_battle(string events, string? after)
    {
        foreach (var id in events.Split(' '))
        {
            ScreenEvent.Send(id);
            _rig.Seconds(0.5f);
        }
        float expected = after switch { "end" => Settings.endAdDelay, "menu" => Settings.adDelay, _ => 30f };
        float waited = 0f;
        while (!_full.IsShowing && waited < 30f)
        {
            _rig.Frame();
            waited += _rig.T.FrameSeconds;
        }
        if (after is null)
        {
            Assert.False(_full.IsShowing);
            Assert.DoesNotContain(_rig.Reports, r => r.StartsWith("reportAdShow", StringComparison.Ordinal));
        }
        else
        {
            Assert.InRange(waited + 0.5f, expected - 0.05f, expected + 0.1f);
            _rig.Frames(2); // the report reaches the host on its next frame
            Assert.Contains("reportAdShow gl-101", _rig.Reports);
        }
    }

    /// <summary>An ad waits while the pointer is pressed and until it has rested a moment after, and while a
    /// host page covers the game.</summary>
    [Theory]
    [InlineData("held")]
    [InlineData("clicking")]
    [InlineData("page")]
    public void An_ad_never_opens_while_the_player_is_pressing_or_has_just_pressed(string busy)
    {
        ScreenEvent.Send("103");
        // Busy through the ad's delay and well past it.
        float busyFor = Settings.endAdDelay + 2f;
        if (busy == "page") ClientIdeSystem.Control(ClientIde.Yscl, "");
        for (float s = 0f; s < busyFor; s += _rig.T.FrameSeconds)
        {
            if (busy == "held") _rig.T.Input.SetMouseButton(0, true);
            if (busy == "clicking") _rig.T.Input.SetMouseButton(0, (int)(s / 0.25f) % 2 == 0); // a click every half second
            _rig.Frame();
            Assert.False(_full.IsShowing, $"an ad opened {s:0.00} s in, while the player was busy ({busy})");
        }
        if (busy != "page")
        {
            // The last press, let go.
            _rig.T.Input.SetMouseButton(0, true);
            _rig.Frame();
            _rig.T.Input.SetMouseButton(0, false);
        }
        else
        {
            _rig.T.Input.SetKey(Engine.Key.Escape, true); // the player closes the page
            _rig.Frames(2);
            _rig.T.Input.SetKey(Engine.Key.Escape, false);
        }
        _rig.Seconds(AdFeed.PointerRestSeconds - 0.1f);
        Assert.False(_full.IsShowing);
        _rig.Seconds(0.2f);
        Assert.True(_full.IsShowing);
    }

    [Fact]
    public void The_full_size_view_lies_over_the_icon_view_and_both_under_the_hosts_pages()
    {
        int full = _full.GetComponent<Canvas>()!.SortOrder, icon = _icon.GetComponent<Canvas>()!.SortOrder;
        _rig.Host.Overlay.MakeCurrent();
        int host = EngineObject.FindObjectOfType<Canvas>()!.SortOrder;
        _rig.T.World.MakeCurrent();
        Assert.True(icon < full && full < host, $"icon {icon}, full {full}, host {host}");
    }
}
