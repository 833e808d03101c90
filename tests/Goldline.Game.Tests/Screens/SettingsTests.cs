/*
 * Checks that the settings panel's sliders and whole-screen switch reach the music manager, the
 * preference file and the screen. A restart is played by copying prefs.json out of one
 * BattleFixture and starting a second one on the copy. The fixtures must follow one another, since
 * UiManager and the music manager are reached through static instances.
 */
using Goldline.Engine;
using Goldline.Engine.UI;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.Tests.Battle;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Screens;

/// <summary>The settings panel: both volumes kept for the next start, the whole-screen switch.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void The_volumes_chosen_are_restored_at_the_next_start()
    {
        string copy = Path.Combine(Path.GetTempPath(), "goldline-game-tests", Guid.NewGuid().ToString("N"));
        using (var f = new BattleFixture())
        {
            var panel = UiManager.instance.CreatUi("GameSettingUI")!;
            f.Step();
            var settings = panel.GetComponent<SettingUI>()!;
            settings.audioSlider!.Value = 0.3f;
            settings.soundSlider!.Value = 0.55f;
            f.Step();
            f.Click(BattleFixture.ButtonIn(panel, "CloseBtn"));
            f.Step();
            Directory.CreateDirectory(copy);
            // Copied only after the panel is closed and a step has run, so the file holds the
            // values left on the sliders.
            File.Copy(Path.Combine(f.Game.UserData, "prefs.json"), Path.Combine(copy, "prefs.json"));
        }

        using var again = new BattleFixture(userData: copy);
        var music = BaseManager<MusicManager>.GetInstance();
        Assert.Equal(0.3f, music.GetBkValue(), 3);
        Assert.Equal(0.55f, music.yxValue, 3);
        // The volumes were set in the battle's settings and are read here in the menu's, which
        // shows that both panels share them.
        var reopened = UiManager.instance.CreatUi("MainSettingUI")!;
        again.Step();
        Assert.Equal(0.3f, reopened.GetComponent<SettingUI>()!.audioSlider!.Value, 3);
    }

    /// <summary>
    /// One value below the range, one above it and NaN, which needs a case of its own because every
    /// ordered comparison with it is false.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(7f)]
    [InlineData(float.NaN)]
    public void A_stored_volume_out_of_range_plays_at_full_volume(float stored)
    {
        using var f = new BattleFixture();
        Prefs.SetFloat(VolumeSettings.MusicKey, stored);
        var music = BaseManager<MusicManager>.GetInstance();
        VolumeSettings.Restore(music);
        Assert.Equal(1f, music.bkValue);
    }

    [Fact]
    public void The_whole_screen_switch_asks_for_it_and_follows_the_screen()
    {
        using var f = new BattleFixture();
        var panel = UiManager.instance.CreatUi("GameSettingUI")!;
        f.Step();
        var toggle = panel.GetComponentInChildren<Toggle>()!;
        Assert.False(toggle.IsOn);
        // Pointer move, press and release each get a step, so that the UI sees them in separate
        // frames and counts a click.
        f.Input.MousePosition = toggle.RectTransform.ScreenRect.Center;
        f.Step();
        f.Input.SetMouseButton(0, true);
        f.Step();
        f.Input.SetMouseButton(0, false);
        f.Step();
        // Taking the request gives two answers: whether there was one, and whether it asked for
        // the whole screen.
        Assert.True(f.World.TakeFullScreenRequest(out bool asked) && asked);

        // The platform said no (headless): the switch shows what the screen is.
        f.Step();
        Assert.False(toggle.IsOn);
        f.World.FullScreen = true; // F11 pressed meanwhile
        f.Step();
        Assert.True(toggle.IsOn);
    }
}
