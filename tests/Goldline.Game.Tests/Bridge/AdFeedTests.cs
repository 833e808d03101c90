using Goldline.Engine.UI;
using Goldline.Engine.Video;
using Goldline.Game.Desktop;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests.Bridge;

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

    [Fact]
    public void A_screen_event_brings_a_full_size_ad_with_its_picture_from_the_host_and_every_report_reaches_the_host()
    {
        ScreenEvent.Send("105");
        _rig.Frames(2);
        Assert.True(_full.NativeAd!.ActiveSelf);
        Assert.Equal(("金矿大亨：挖出你的第一桶金", "黄金工作室", "立即下载"), (_full.AdTitle!.Value, _full.AdSourceText!.Value, _full.AdBtnText!.Value));
        Assert.True(_full.AdImageGroup!.ActiveSelf);

        _rig.FramesUntil(() => AdFeedRig.HasPicture(_full.AdImage), "The picture download");
        Assert.Equal((600, 220), (_full.AdImage!.Sprite!.Texture.Width, _full.AdImage.Sprite.Texture.Height));
        Assert.Equal(new[] { "105 (test)", "105" }, _rig.Host.Events);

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
        ScreenEvent.Send("105");
        _rig.Frames(2);
        _full.onNativeClose();
        ScreenEvent.Send("105");
        _rig.Frames(2);
        Assert.True(_full.AdVideoGroup!.ActiveSelf);
        var player = _full.Advideo!.GetComponent<VideoPlayer>()!;
        _rig.FramesUntil(() => player.isPlaying, "The clip");
        Assert.Equal(24, player.frameCount);

        int first = player.frame;
        _rig.Frames(20);
        Assert.NotEqual(first, player.frame);
        Assert.Same(player.targetImage!.Sprite, _full.Advideo.Sprite);

        _full.onNativeClose();
        _rig.Frame();
        Assert.False(player.isPlaying);
        Assert.Equal(new[] { "reportAdShow gl-101", "reportAdclose gl-101", "reportAdShow gl-102", "reportAdclose gl-102" }, _rig.Reports);
    }

    [Fact]
    public void Dialog_closes_and_the_entry_bring_icon_ads_at_their_edges_and_the_player_closes_them()
    {
        ScreenEvent.Send("108");
        _rig.Frames(2);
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
        Assert.True(_icon.Icon_miniAD!.GameObject.ActiveSelf);
        Assert.Equal(1f, _icon.Icon_miniAD.AnchorMin.X);
        _rig.FramesUntil(() => AdFeedRig.HasPicture(_icon.Icon_miniAdImage), "The mini icon's picture");
        Assert.Equal((200, 200), (_icon.Icon_miniAdImage!.Sprite!.Texture.Width, _icon.Icon_miniAdImage.Sprite.Texture.Height));

        _rig.Click(_icon.Icon_miniAD);
        _rig.Click(_icon.Icon_miniAdCloseBtn!);
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        Assert.Equal(new[] { "icon_reportAdShow gl-201", "icon_reportAdShow gl-202", "icon_reportAdClick gl-202", "icon_reportAdclose gl-202" }, _rig.Reports);
        Assert.True(_rig.T.Logged("宿主收回广告 gl-201（对话框已关闭）"));
    }

    [Fact]
    public void One_ad_at_a_time_and_each_is_taken_away_after_its_time()
    {
        ScreenEvent.Send("108");
        _rig.Frames(2);
        Assert.True(_icon.Icon_NativeGroup!.ActiveSelf);

        // A full-size ad takes the icon ad away, and no icon ad comes while it is up.
        ScreenEvent.Send("105");
        _rig.Frames(2);
        Assert.True(_full.NativeAd!.ActiveSelf);
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        ClientIdeSystem.Control(ClientIde.iconNative, "");
        _rig.Frames(2);
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        Assert.True(_rig.T.Logged("宿主：全屏广告还在展示，这次不出图标广告"));

        // The host's time is real time: it takes the ad away without a close report.
        _rig.Seconds(_rig.Host.Settings.adSeconds + 0.5f);
        Assert.False(_full.NativeAd.ActiveSelf);
        Assert.True(_rig.T.Logged("宿主收回广告 gl-101（展示时间到）"));
        Assert.Equal(new[] { "icon_reportAdShow gl-201", "reportAdShow gl-101" }, _rig.Reports);

        // Once it is gone, icon ads come again.
        ClientIdeSystem.Control(ClientIde.iconNative, "");
        _rig.Frames(2);
        Assert.True(_icon.Icon_NativeGroup.ActiveSelf);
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
