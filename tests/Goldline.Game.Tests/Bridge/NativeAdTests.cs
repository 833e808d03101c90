/*
 * Tests how the host's native-advertisement messages drive the full-size view and the icon view,
 * and what the views report back. The constructor sets up the receiver and one view of each kind;
 * a test then sends JSON built by `Ad` through `Answer` and checks which parts are active and
 * which calls the host got. Reports carry the id of the advertisement last shown, and those of the
 * icon view start with `icon_`. Tests call a view's handlers directly or click on the screen; real
 * clicks must wait for the input guard, direct calls need not.
 */
using Goldline.Engine.UI;
using Goldline.Game.Bridge;
using Goldline.Game.Content.Panels;

namespace Goldline.Game.Tests.Bridge;

/// <summary>The host's native-advertisement calls on the receiver and the two views they drive.</summary>
public sealed class NativeAdTests : IDisposable
{
    private readonly GameTestWorld _t = new(withContent: true);
    private readonly ADCanvasInfo _full;
    private readonly ADCanvasIconInfo _icon;

    public NativeAdTests()
    {
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        _full = EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Full)!).GetComponent<ADCanvasInfo>()!;
        _icon = EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Icon)!).GetComponent<ADCanvasIconInfo>()!;
        _t.Step();
        // Removes the calls made during the setup, such as the receiver's `onReady`, so that
        // `Reports` starts empty.
        _t.Host.Calls.Clear();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The parameters `images`, `config` and `icon` are pasted in as raw JSON and `id` is not
    /// escaped, so a caller must pass pieces that keep the whole text valid.
    /// </summary>
    private static string Ad(int creativeType, string images = "[\"http://127.0.0.1:9/a.png\"]", int code = 200, string id = "ad-1", string config = "{}", string icon = "{}")
        => $"{{\"code\":{code},\"adList\":[{{\"adId\":\"{id}\",\"title\":\"金币大作战\",\"source\":\"黄金工作室\",\"clickBtnTxt\":\"立即下载\",\"creativeType\":{creativeType},\"imgUrlList\":{images}}}],\"config\":{config},\"icon\":{icon}}}";

    /// <summary>
    /// Holds every call to the host, not just advertisement reports, so an exact comparison also
    /// shows that nothing else was sent. Tests clear `Host.Calls` to start a new count.
    /// </summary>
    private List<string> Reports => _t.Host.CallTexts;

    /// <summary>A newly shown advertisement takes clicks once its input guard has passed.</summary>
    private void PastTheGuard() => _t.StepSeconds(AdInputGuard.Seconds + 0.05);

    /// <summary>
    /// In `group`, null means that the view is neither shown nor reported, an empty text that it is
    /// shown with no picture group active, and a name that just this group is active. Without a
    /// first picture, types 2, 8 and 9 stop before showing, while type 7 is still shown but leaves
    /// its group off. An unknown type such as 42 is shown without a group.
    /// </summary>
    [Theory]
    [InlineData(2, true, "AdImageGroup")]
    [InlineData(104, true, "AdImageGroup")]
    [InlineData(6, true, "AdVideoGroup")]
    [InlineData(7, true, "AdSmallGroup")]
    [InlineData(108, true, "AdThreeGroup")]
    [InlineData(5, true, "")]
    [InlineData(105, true, "")]
    [InlineData(2, false, null)]
    [InlineData(9, false, null)]
    [InlineData(7, false, "")]
    [InlineData(8, false, null)]
    [InlineData(42, false, "")]
    public void The_layout_follows_the_creative_type_and_a_missing_first_picture_stops_where_it_must(int type, bool withPicture, string? group)
    {
        // A picture can be missing in two ways: type 8 gets an empty list, the other types a list
        // whose first address is empty.
        _t.Host.Answer("callNaviteData", Ad(type, withPicture ? "[\"http://127.0.0.1:9/a.png\"]" : (type == 8 ? "[]" : "[\"\"]")));
        bool shown = group is not null;
        Assert.Equal(shown, _full.NativeAd!.ActiveSelf);
        Assert.Equal(shown ? new[] { "reportAdShow:ad-1" } : Array.Empty<string>(), Reports);
        foreach (var part in new[] { _full.AdImageGroup, _full.AdVideoGroup, _full.AdSmallGroup, _full.AdThreeGroup })
            Assert.Equal(part!.Name == group, part.ActiveSelf);
        // Holds in the rows that show nothing too, so the texts are filled in before a missing
        // picture stops the work.
        Assert.Equal("金币大作战", _full.AdTitle!.Value);
        Assert.True(_t.Logged("接受到调用命令================>"));
    }

    [Fact]
    public void No_advertisement_or_no_record_shows_and_reports_nothing()
    {
        foreach (var text in new[] { Ad(2, code: 204), "{\"code\":200}", "{\"code\":200,\"adList\":null,\"config\":null}", "not json", "", "[1,2]", "null" })
            _t.Host.Answer("callNaviteData", text);
        Assert.False(_full.NativeAd!.ActiveSelf);
        Assert.Empty(Reports);
        // Only four of the seven texts count as failed loads; the other three end quietly, without
        // this line.
        Assert.Equal(4, _t.CountLogged("原生加载失败"));
        // Three spaces and "at" begin each frame of a .NET stack trace, so this checks that a
        // failure is logged without its trace.
        Assert.DoesNotContain(_t.Log, e => e.Message.Contains("   at "));
    }

    [Theory]
    [InlineData("callNaviteData", "原生加载失败")]
    [InlineData("callIconNaviteData", "原生ICON加载失败")]
    [InlineData("callChannel", "渠道信息不是有效的 JSON")]
    [InlineData("callAbPath", "callAbPath 的内容不是文本数组")]
    public void Host_text_with_half_a_surrogate_pair_is_refused_with_one_line_and_no_exception(string call, string line)
    {
        var answered = new List<object>();
        // Both kinds of request are left waiting, so that a refused message that still ran a
        // callback would show up in `answered`.
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => answered.Add(c));
        ClientIdeSystem.Control(ClientIde.ABPath, (List<string> p) => answered.Add(p));
        // The C# escape puts a real unpaired surrogate into the text itself, which has no valid
        // UTF-8 form. It therefore fails as a whole, whatever the JSON around it says.
        var lone = "{\"code\":200,\"title\":\"\uD800\"}";
        _t.Host.Answer(call, call == "callAbPath" ? "[\"\uDC00\"]" : lone);
        Assert.Equal(1, _t.CountLogged(line));
        Assert.DoesNotContain(_t.Log, e => e.Message.Contains("   at ") || e.Message.Contains("Exception"));
        Assert.Empty(answered);
    }

    /// <summary>
    /// Here the backslash is doubled, so the text is plain ASCII and well-formed JSON. The half
    /// pair appears only when the string value is decoded, which is a later point of failure than
    /// in the test above.
    /// </summary>
    [Theory]
    [InlineData("callNaviteData", "{\"code\":200,\"adList\":[{\"adId\":\"\\ud800\",\"creativeType\":5}]}")]
    [InlineData("callIconNaviteData", "{\"code\":200,\"adList\":[{\"title\":\"x\\udfff\"}]}")]
    [InlineData("callChannel", "{\"mail\":\"\\ud83d\"}")]
    [InlineData("callChannel", "{\"channelName\":\"\\udc00vivo\"}")]
    [InlineData("callAbPath", "[\"a\\ud800\"]")]
    public void An_escaped_half_surrogate_inside_the_json_is_refused_the_same_way(string call, string text)
    {
        var answered = new List<object>();
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => answered.Add(c));
        ClientIdeSystem.Control(ClientIde.ABPath, (List<string> p) => answered.Add(p));
        // Drops the two requests just sent, so that the empty `Reports` below speaks for the
        // advertisement views alone.
        _t.Host.Calls.Clear();
        _t.Host.Answer(call, text);
        Assert.DoesNotContain(_t.Log, e => e.Message.Contains("   at ") || e.Message.Contains("Exception"));
        Assert.Empty(answered);
        Assert.Empty(Reports);
    }

    [Fact]
    public void Clicks_downloads_and_closes_are_reported_as_the_rules_say()
    {
        // No advertisement has been shown yet, so there is no id: the click and the download send
        // nothing, while the close is reported without one.
        _full.clickNativeBtn();
        _full.onNativeDownload();
        _full.onNativeClose();
        Assert.Equal(new[] { "reportAdclose" }, Reports);

        _t.Host.Answer("callNaviteData", Ad(5, id: "a7", config: "{\"closeBgBtn\":true,\"isTextBtn\":false}"));
        // With `closeBgBtn` true this counts as a click on the advertisement, and with `isTextBtn`
        // false the text group below reports nothing. That is why a single `reportAdClick:a7`
        // stands between the show and the download.
        _full.clickNativeCloseBg();
        _full.clickNativeTextGroup();
        _full.onNativeDownload();
        // A hide ordered by the host sends no close report, unlike `onNativeClose`.
        _t.Host.Answer("hideNavite", "");
        Assert.False(_full.NativeAd!.ActiveSelf);
        // After the host's hide, the id stays for later reports.
        _full.clickNativeBtn();
        Assert.Equal(new[] { "reportAdclose", "reportAdShow:a7", "reportAdClick:a7", "startDownload:a7", "reportAdClick:a7" }, Reports);

        _t.Host.Calls.Clear();
        _t.Host.Answer("callIconNaviteData", Ad(5, id: "i3", config: "{\"isTextBtn\":true}"));
        // `isTextBtn` is true this time, so the text group does report a click.
        _icon.clickNativeTextGroup();
        _icon.onNativeDownload();
        _icon.onNativeClose();
        Assert.Equal(new[] { "icon_reportAdShow:i3", "icon_reportAdClick:i3", "icon_startDownload:i3", "icon_reportAdclose:i3" }, Reports);
        Assert.False(_icon.Icon_NativeGroup!.ActiveSelf);
    }

    /// <summary>
    /// `isTest` decides only whether the button can be seen: alpha 1 when true, 0 when false. Its
    /// size, place and effect are the same in both rows.
    /// </summary>
    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_close_button_is_sized_placed_and_coloured_by_the_host_and_closes_even_when_invisible(bool test, float alpha)
    {
        _t.Host.Answer("callNaviteData", Ad(5, config: $"{{\"isTest\":{(test ? "true" : "false")},\"closeBtnWidth\":44,\"closeBtnHeight\":40,\"closePosX\":-30,\"closePosY\":28}}"));
        _t.Step();
        var close = _full.AdCloseBtn!;
        Assert.Equal(new Vector2(44f, 40f), close.SizeDelta);
        Assert.Equal(new Vector2(-30f, 28f), close.AnchoredPosition);
        Assert.Equal(new Color(0f, 1f, 1f, alpha), close.GetComponent<Image>()!.Color);

        _t.Host.Calls.Clear();
        // A click on a view that has just been shown would be ignored, and the advertisement would
        // stay open.
        PastTheGuard();
        _t.Click(close.ScreenRect.Center);
        Assert.False(_full.NativeAd!.ActiveSelf);
        Assert.Equal(new[] { "reportAdclose:ad-1" }, Reports);
    }

    [Fact]
    public void A_tap_beside_the_close_button_is_a_click_only_when_the_host_says_so()
    {
        foreach (var bg in new[] { false, true })
        {
            // Each pass shows the advertisement anew, which starts the guard again and adds a show
            // report; hence the wait and the clearing that follow.
            _t.Host.Answer("callNaviteData", Ad(5, config: $"{{\"closeBgBtn\":{(bg ? "true" : "false")},\"closeBtnWidth\":20,\"closeBtnHeight\":20,\"closePosX\":-30,\"closePosY\":30}}"));
            PastTheGuard();
            _t.Host.Calls.Clear();
            var around = _full.AdCloseIcon!.ScreenRect;
            // The point lies 2 units inside the left edge of the area around the button, at half
            // its height, and so misses the 20 by 20 button itself.
            _t.Click(new Vector2(around.X + 2f, around.Center.Y));
            // Such a tap leaves the advertisement open in both passes, even when it is reported as
            // a click.
            Assert.True(_full.NativeAd!.ActiveSelf);
            Assert.Equal(bg ? new[] { "reportAdClick:ad-1" } : Array.Empty<string>(), Reports);
        }
    }

    /// <summary>
    /// For an icon of 100 by 50, a named edge adds half the size to the offset and points inwards:
    /// "right" with 10 gives -(50 + 10) = -60, "top" with 20 gives -(25 + 20) = -45. Any other
    /// name, or none, anchors at the middle and uses the offset as it is. Too large an offset stops
    /// at the far edge: 1920 - 50 = 1870 across and 1080 - 25 = 1055 up.
    /// </summary>
    [Theory]
    [InlineData("right", "top", 10, 20, 1f, 1f, -60f, -45f)]
    [InlineData("left", "bottom", 10, 20, 0f, 0f, 60f, 45f)]
    [InlineData("centre", "middle", 10, 20, 0.5f, 0.5f, 10f, 20f)]
    [InlineData("", "", -5, 7, 0.5f, 0.5f, -5f, 7f)]
    [InlineData("left", "top", 5000, 0, 0f, 1f, 1870f, -25f)]
    [InlineData("right", "bottom", 5000, 5000, 1f, 0f, -1870f, 1055f)]
    public void Icon_placement_anchors_at_the_named_edge_and_stays_on_the_canvas(string h, string v, int hn, int vn, float ax, float ay, float x, float y)
    {
        var placement = new NoxIconAd { horizontal = h, vertical = v, horizontal_num = hn, vertical_num = vn };
        var (anchor, position) = ADCanvasIconInfo.Placement(new Vector2(100f, 50f), placement, new Vector2(1920f, 1080f));
        Assert.Equal((ax, ay, x, y), (anchor.X, anchor.Y, position.X, position.Y));

        // On the canvas, y grows downwards: the same place with the anchor flipped and y negated.
        var rect = UiFactory.CreateRect("R", _icon.Transform, new Vector2(100f, 50f));
        _icon.positionAssay(rect, placement);
        // For the first row, anchor (1, 1) with position (-60, -45) becomes anchor (1, 0) with
        // position (-60, 45). The rows with 5000 match only if `positionAssay` limits the place to
        // 1920 by 1080 as well.
        Assert.Equal(new Vector2(ax, 1f - ay), rect.AnchorMin);
        Assert.Equal(new Vector2(x, -y), rect.AnchoredPosition);
    }

    [Fact]
    public void The_mini_icon_or_the_card_shows_and_the_host_can_hide_or_show_the_group()
    {
        // The `type` inside `icon` chooses between the mini icon (2) and the card (1). It is
        // separate from `creativeType`, which picks the picture group within the card.
        _t.Host.Answer("callIconNaviteData", Ad(2, icon: "{\"type\":2,\"horizontal\":\"right\",\"vertical\":\"middle\",\"horizontal_num\":20}"));
        Assert.True(_icon.Icon_miniAD!.GameObject.ActiveSelf);
        Assert.False(_icon.Icon_NativeAd!.GameObject.ActiveSelf);
        Assert.True(_icon.Icon_NativeGroup!.ActiveSelf);

        // Only the exact lower-case "true" shows the group; "True" is taken as a request to hide
        // it.
        _t.Host.Answer("IconSetActive", "True");
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        _t.Host.Answer("IconSetActive", "true");
        Assert.True(_icon.Icon_NativeGroup.ActiveSelf);

        _t.Host.Answer("callIconNaviteData", Ad(3, icon: "{\"type\":1,\"horizontal\":\"left\",\"vertical\":\"top\"}"));
        Assert.False(_icon.Icon_miniAD.GameObject.ActiveSelf);
        Assert.True(_icon.Icon_NativeAd.GameObject.ActiveSelf);
        Assert.True(_icon.Icon_AdImageGroup!.ActiveSelf);
        _t.Host.Answer("hideIconNavite", "");
        Assert.False(_icon.Icon_NativeGroup.ActiveSelf);
        // One report for each advertisement received: switching the group off and on, or hiding
        // it, reports nothing.
        Assert.Equal(new[] { "icon_reportAdShow:ad-1", "icon_reportAdShow:ad-1" }, Reports);
    }

    [Fact]
    public void Without_the_views_the_calls_only_log()
    {
        EngineObject.Destroy(_full.GameObject);
        EngineObject.Destroy(_icon.GameObject);
        // The views must really be gone before the host calls, and destruction takes effect in a
        // step.
        _t.Step();
        _t.Host.Answer("callNaviteData", Ad(5));
        _t.Host.Answer("hideNavite", "");
        _t.Host.Answer("callIconNaviteData", Ad(5));
        _t.Host.Answer("hideIconNavite", "");
        _t.Host.Answer("IconSetActive", "true");
        // The message does not tell which view was addressed: only two of the five calls are for
        // the full-size view, yet its text is logged three times and the ICON text once.
        Assert.Equal(3, _t.CountLogged("请添加广告预制体"));
        Assert.Equal(1, _t.CountLogged("请添加ICON广告预制体"));
        Assert.Contains(_t.Log, e => e.Level == LogLevel.Error && e.Message.Contains("IconSetActive"));
        Assert.Empty(Reports);
    }

    [Fact]
    public void The_channel_decides_which_menu_entries_show()
    {
        var menu = new GameObject("Menu");
        // Adding the component asks for the channel information at once, before its entries are
        // assigned. This works because they are used only when the answer comes, so they must be
        // set before `callChannel` is answered.
        var entries = menu.AddComponent<ADEvent>();
        entries.YsclBtn = new GameObject("Privacy");
        entries.MoreGame = new GameObject("More");
        entries.Email = new GameObject("Mail", typeof(RectTransform));
        var mailText = entries.Email.AddComponent<Text>();
        Assert.Equal("onChannelInfo", Assert.Single(Reports));

        _t.Host.Answer("callChannel", "{\"ysclBtn\":true,\"showMail\":true,\"mail\":\"help@goldline.example\",\"showAdIcon\":true}");
        Assert.True(entries.YsclBtn.ActiveSelf);
        // The message has no `moreGames` key, and an absent key counts as false.
        Assert.False(entries.MoreGame.ActiveSelf);
        Assert.True(entries.Email.ActiveSelf);
        Assert.Equal("客服邮箱:help@goldline.example", mailText.Value);

        // The menu handlers send only a name, with no text, and do not ask whether their entry is
        // showing: `MoreGame` is hidden here and `More` still reaches the host.
        entries.More();
        entries.yinsi();
        Assert.Equal(new[] { "onChannelInfo", "ADShowMoreExciting", "YinSiZhengCe" }, Reports);

        // A later entry reads what the host last said.
        var icon = new GameObject("Entry").AddComponent<AdShowIcon>();
        _t.Step();
        Assert.True(icon.GameObject.ActiveSelf);
    }
}
