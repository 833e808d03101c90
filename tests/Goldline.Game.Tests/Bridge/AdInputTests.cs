using Goldline.Engine.UI;
using Goldline.Game.Bridge;
using Goldline.Game.Content.Panels;
using Goldline.Game.Core;
using Goldline.Game.Tests.Battle;

namespace Goldline.Game.Tests.Bridge;

/// <summary>
/// How the advertisement views take the player's input in a battle: a newly shown advertisement takes no click
/// that began before the player could see it, and Esc closes the topmost advertisement before it reaches any
/// panel, one press for each.
/// </summary>
public sealed class AdInputTests : IDisposable
{
    private readonly BattleFixture _f = new();
    private readonly ADCanvasInfo _full;
    private readonly ADCanvasIconInfo _icon;

    public AdInputTests()
    {
        AdViewTemplates.Register(_f.World);
        var manager = GameManager.instance.Transform;
        _full = EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Full)!, manager).GetComponent<ADCanvasInfo>()!;
        _icon = EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Icon)!, manager).GetComponent<ADCanvasIconInfo>()!;
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    private static string Ad(string id, int creativeType = 2, string icon = "{}")
        => $"{{\"code\":200,\"adList\":[{{\"adId\":\"{id}\",\"title\":\"金币大作战\",\"creativeType\":{creativeType},\"imgUrlList\":[\"http://127.0.0.1:9/a.png\"]}}],\"config\":{{\"closeBtnWidth\":40,\"closeBtnHeight\":40,\"closePosX\":-26,\"closePosY\":26}},\"icon\":{icon}}}";

    private void ShowFull() => _f.Host.Answer("callNaviteData", Ad("ad-1"));

    private List<string> Reports => _f.Host.CallTexts.FindAll(c => c.Contains("report", StringComparison.OrdinalIgnoreCase));

    private GameObject OpenPausedSettings()
    {
        _f.Press(Key.Escape);
        return BattleFixture.Panel("GameSettingUI") ?? throw new Xunit.Sdk.XunitException("Esc did not open the paused settings.");
    }

    /// <summary>The player reaches for "继续游戏" in the paused settings while the host's full-size ad comes
    /// over it: <paramref name="pressAt"/> is when the press begins, in seconds after the ad appeared (negative:
    /// before), and it is held for <paramref name="hold"/> seconds.</summary>
    [Theory]
    [InlineData(-0.1, 0.15, false)] // pressed on the button before the ad appeared, let go over the ad
    [InlineData(0.0, 0.15, false)]  // pressed as the ad appeared (in the frame it was first drawn)
    [InlineData(0.2, 0.1, false)]   // a click while the ad is new
    [InlineData(0.2, 0.5, false)]   // pressed while the ad was new, let go once it takes clicks
    [InlineData(0.5, 0.15, true)]   // the player clicks the ad they see
    public void An_ad_takes_no_click_that_began_before_the_player_could_see_it(double pressAt, double hold, bool adClick)
    {
        var settings = OpenPausedSettings();
        var resume = BattleFixture.ButtonIn(settings, "CloseBtn");
        _f.Input.MousePosition = resume.RectTransform.ScreenRect.Center;
        _f.Step();
        _f.Host.Calls.Clear();

        if (pressAt < 0)
        {
            _f.Input.SetMouseButton(0, true);
            _f.StepSeconds(-pressAt);
            ShowFull();
            _f.StepSeconds(hold + pressAt);
        }
        else
        {
            ShowFull();
            _f.StepSeconds(pressAt);
            _f.Input.SetMouseButton(0, true);
            _f.StepSeconds(hold);
        }
        Assert.True(_full.IsShowing);
        Assert.True(UnderTheAd(_f.Input.MousePosition), "the ad covers the button");
        _f.Input.SetMouseButton(0, false);
        _f.Step(2);

        Assert.Equal(adClick ? new[] { "reportAdShow:ad-1", "reportAdClick:ad-1" } : new[] { "reportAdShow:ad-1" }, Reports);
        // Nor did the click go to the button under the ad: the battle is still paused in its settings.
        Assert.True(settings.IsAlive());
        Assert.Equal(0f, Time.TimeScale);
    }

    private bool UnderTheAd(Vector2 point)
    {
        for (var t = UiSystem.Current.Raycast(point)?.GameObject.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, _full.Transform)) return true;
        return false;
    }

    [Fact]
    public void Esc_closes_the_topmost_ad_as_its_close_button_does_then_the_panel_under_it_on_the_next_press()
    {
        var settings = OpenPausedSettings();
        _f.Host.Answer("callIconNaviteData", Ad("i-1"));
        ShowFull();
        _f.Step();
        _f.Host.Calls.Clear();

        // The full-size ad lies on top, and is closed at once though it is still new.
        _f.Press(Key.Escape);
        Assert.False(_full.IsShowing);
        Assert.True(_icon.IsShowing);
        Assert.True(settings.IsAlive());
        Assert.Equal(new[] { "reportAdclose:ad-1" }, Reports);

        _f.Press(Key.Escape);
        Assert.False(_icon.IsShowing);
        Assert.True(settings.IsAlive());
        Assert.Equal(new[] { "reportAdclose:ad-1", "icon_reportAdclose:i-1" }, Reports);

        _f.Press(Key.Escape);
        Assert.False(settings.IsAlive());
        Assert.Equal(1f, Time.TimeScale);

        // In the running battle, the mini icon takes Esc before the paused settings would open.
        _f.Host.Answer("callIconNaviteData", Ad("i-2", icon: "{\"type\":2,\"horizontal\":\"right\"}"));
        _f.Step();
        Assert.True(_icon.Icon_miniAD!.GameObject.ActiveSelf);
        _f.Press(Key.Escape);
        Assert.False(_icon.IsShowing);
        Assert.Null(BattleFixture.Panel("GameSettingUI"));
        Assert.Equal("icon_reportAdclose:i-2", Reports[^1]);
        _f.Press(Key.Escape);
        Assert.NotNull(BattleFixture.Panel("GameSettingUI"));
    }

    [Fact]
    public void An_icon_view_shown_empty_does_not_take_Esc()
    {
        _f.Host.Answer("IconSetActive", "true");
        _f.Step();
        Assert.True(_icon.Icon_NativeGroup!.ActiveSelf);
        Assert.False(_icon.IsShowing);
        _f.Host.Calls.Clear();
        _f.Press(Key.Escape);
        Assert.NotNull(BattleFixture.Panel("GameSettingUI"));
        Assert.Empty(Reports);
    }
}
