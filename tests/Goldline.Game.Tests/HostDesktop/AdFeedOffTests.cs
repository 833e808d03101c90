using Goldline.Game.Bridge;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests.HostDesktop;

/// <summary>With <c>adFeed: false</c> in the host's settings the desktop host only records the screen events, as
/// it did before it had a feed: no picture server, no advertisements, no icon entry.</summary>
public sealed class AdFeedOffTests : IDisposable
{
    private readonly AdFeedRig _rig = new(hostSettings: "{\"adFeed\": false, \"showAdIcon\": true}");

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_host_records_the_events_and_answers_none_of_them_with_an_ad()
    {
        ChannelObj? channel = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => channel = c);
        foreach (var id in new[] { "101", "105", "108", "108" }) ScreenEvent.Send(id);
        ClientIdeSystem.Control(ClientIde.iconNative, "");
        _rig.Seconds(1f);

        Assert.Null(_rig.Host.Feed);
        Assert.Equal(new[] { "101 (test)", "101", "105 (test)", "105", "108 (test)", "108", "108 (test)", "108" }, _rig.Host.Events);
        Assert.False(_rig.Full.NativeAd!.ActiveSelf);
        Assert.False(_rig.Icon.Icon_NativeGroup!.ActiveSelf);
        Assert.False(_rig.T.Logged("接受到调用命令"));
        Assert.False(_rig.T.Logged("广告图片服务"));
        // Without the feed there is nothing behind the icon entry, whatever the setting says.
        Assert.False(channel!.showAdIcon);

        // A report that comes anyway is only logged.
        _rig.Full.onNativeClose();
        _rig.Frame();
        Assert.True(_rig.T.Logged("宿主收到广告回报 reportAdclose （广告已关闭）"));
    }
}
