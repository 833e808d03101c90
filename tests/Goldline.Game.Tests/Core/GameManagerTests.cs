/*
 * Takes the game manager through boot, pause, resume and quit, and checks the player record in
 * Prefs, the update actions and the tick counter. Each test has its own world with content and
 * calls Boot before it uses GameManager.instance. Log lines serve as evidence that a pause or a
 * quit was noticed, and Prefs as evidence of what was stored.
 */
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameTestWorld _t = new(withContent: true);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_first_start_without_a_record_makes_a_new_one_and_loads_every_table()
    {
        _t.Boot();

        var manager = GameManager.instance;
        Assert.True(_t.Logged("未找到本地玩家数据------>新建"));
        Assert.Equal(new DateTime(2023, 8, 14), manager.playerData.palyerUpdateTime);
        Assert.Empty(manager.configMag.LoadErrors);
        Assert.NotNull(manager.configMag.GetLevelInfoByLevelId(manager.level));
        Assert.Equal((1, 1), (manager.level, manager.aI_Difficulty));
        // Making a new record does not store it; the key appears only once something saves.
        Assert.False(Prefs.HasKey("PlayerData"));
        Assert.True(manager.GameObject.Scene!.IsPersistent);
    }

    [Fact]
    public void Pausing_saves_resuming_does_not_and_quitting_saves_again()
    {
        _t.Boot();

        _t.World.SetPaused(true);
        string stored = Prefs.GetString("PlayerData");
        Assert.StartsWith("{\"isSave\":true,", stored);
        Assert.Contains("\"palyerUpdateTime\":\"08/14/2023 00:00:00\"", stored);
        Assert.True(_t.Logged("切屏感知"));

        // The key is removed so that finding it later can only mean a new write: none on resuming,
        // one on quitting.
        Prefs.DeleteKey("PlayerData");
        _t.World.SetPaused(false);
        Assert.False(Prefs.HasKey("PlayerData"));

        _t.World.Quit();
        Assert.True(Prefs.HasKey("PlayerData"));
        Assert.True(_t.Logged("退出感知"));
        // Quitting also has to bring the preferences to disk, not just into memory.
        Assert.Contains("\"PlayerData\"", File.ReadAllText(_t.World.Preferences.FilePath));
    }

    [Fact]
    public void The_next_run_reads_the_record_the_last_one_saved()
    {
        _t.Boot();
        GameManager.instance.playerData.playerAudio1 = true;
        _t.World.Quit();
        string folder = _t.UserData;

        // The singletons are static and would carry the first run's data over. After the reset,
        // the flag can only come from the folder both worlds share.
        SingletonRegistry.ResetAll();
        using var next = new World(new WorldOptions { UserDataDirectory = folder });
        next.MakeCurrent();
        Assert.True(PlayerData.GetLocalData().playerAudio1);
        // The first world becomes current again before the second is disposed and before Dispose
        // takes down the first.
        _t.World.MakeCurrent();
    }

    [Fact]
    public void After_CleraPlayerData_a_pause_writes_nothing()
    {
        _t.Boot();
        // Saving first gives the clearing something to remove. The pause and the quit, which would
        // normally save, must then leave the key absent.
        GameManager.instance.SaveGame();
        GameManager.instance.CleraPlayerData();

        _t.World.SetPaused(true);
        _t.World.Quit();

        Assert.False(Prefs.HasKey("PlayerData"));
    }

    [Fact]
    public void Each_registration_of_an_update_action_runs_once_per_frame()
    {
        _t.Boot();
        int calls = 0;
        Action count = () => calls++;
        GameManager.instance.AddUpdateListener(count);
        GameManager.instance.AddUpdateListener(count);

        _t.Step(3);

        // Two registrations of the same delegate over three frames make six calls; if duplicates
        // were merged it would be three.
        Assert.Equal(6, calls);
    }

    [Fact]
    public void An_update_action_that_fails_does_not_stop_the_others()
    {
        _t.Boot();
        int calls = 0;
        // The failing action is registered ahead of the counting one and throws in both frames,
        // yet the count must still reach 2.
        GameManager.instance.AddUpdateListener(() => throw new InvalidOperationException("boom"));
        GameManager.instance.AddUpdateListener(() => calls++);

        _t.Step(2);

        Assert.Equal(2, calls);
    }

    [Fact]
    public void CheckTime_ticks_at_once_and_then_every_tenth_of_a_second_of_game_time()
    {
        _t.FrameSeconds = 0.05f;
        _t.Boot();
        int start = GameManager.instance.Ticks;
        _t.Step(20);
        // Twenty frames of 0.05 seconds are one second, or ten ticks. One more or less is allowed
        // for where the interval starts and for float rounding.
        Assert.InRange(GameManager.instance.Ticks - start, 9, 11);

        // Frames go on at a time scale of zero but game time does not, so no tick may be added.
        Time.TimeScale = 0f;
        int frozen = GameManager.instance.Ticks;
        _t.Step(20);
        Assert.Equal(frozen, GameManager.instance.Ticks);
    }

    [Fact]
    public void The_diagnostic_switch_silences_the_core_lines()
    {
        // Set before Boot, because the line about the missing record is written during the boot.
        // Saving must go on regardless of the switch.
        GameManager.isDbugLog = false;
        _t.Boot();
        _t.World.SetPaused(true);
        Assert.False(_t.Logged("未找到本地玩家数据"));
        Assert.False(_t.Logged("切屏感知"));
        Assert.True(Prefs.HasKey("PlayerData"));
    }
}
