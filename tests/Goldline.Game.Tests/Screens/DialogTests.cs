/*
 * Plays battles in a fresh `BattleFixture` for each test, presses buttons and keys, and checks the
 * level, the open panels and what the host was asked. Videos take two steps: the click only
 * records a request in `f.Host`, and the reward or refusal follows when `Answer` delivers
 * `callMsg` or `callFail`. Panels are looked up by name, so a null lookup is how a test sees that
 * a dialog has closed. Time scale 0 is how a test sees that the battle is paused.
 */
using Goldline.Engine;
using Goldline.Engine.UI;
using Goldline.Game.Battle;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Screens;

/// <summary>The HUD's buttons, the order confirmation and the reward dialogs, pressed with the mouse.</summary>
public sealed class DialogTests
{
    /// <summary>
    /// Looks the panel up again on each call, so after a restart it returns the new battle's HUD
    /// and not the destroyed one.
    /// </summary>
    private static GameObject Hud() => BattleFixture.Panel("GameInfoUI")!;

    /// <summary>
    /// The order buttons sit under `RigControls`, not in the HUD panel.
    /// </summary>
    private static void OpenOrder(BattleFixture f, string button)
        => f.Click(BattleFixture.ButtonIn(f.World.FindGameObject("RigControls")!, button));

    [Fact]
    public void The_hud_starts_with_the_gold_and_the_empty_army()
    {
        using var f = new BattleFixture();
        var hud = Hud().GetComponent<GameInfoUI>()!;
        Assert.Equal("50", hud.coin_Txt!.Value);
        Assert.Equal("0/" + f.Level.MaxSoilderNum, hud.population_Txt!.Value);
        // 19 differs from the level's own cap, so the label can only have taken it from the
        // arguments.
        hud.RefreshPP(0, 19);
        Assert.Equal("0/19", hud.population_Txt.Value);
    }

    [Theory]
    [InlineData("callMsg", true)]
    [InlineData("callFail", false)]
    public void The_gold_video_grants_50_gold_or_reports_the_failure(string answer, bool granted)
    {
        using var f = new BattleFixture();
        f.Click(BattleFixture.ButtonIn(Hud(), "AddCoinBtn"));
        // The request is recorded before any answer exists; the gold is checked only after the
        // answer.
        Assert.Contains("TestADShowVideo:buy", f.Host.CallTexts);

        f.Host.Answer(answer, "ok");

        // A granted video adds 50 to the starting 50; a failed one leaves the gold as it was.
        Assert.Equal(granted ? 100 : 50, f.Level.GetCurrency());
        Assert.Equal(granted ? "100" : "50", Hud().GetComponent<GameInfoUI>()!.coin_Txt!.Value);
        Assert.Contains(granted ? "ADShowTost:奖励已发放" : "ADShowTost:广告播放失败", f.Host.CallTexts);
    }

    [Fact]
    public void The_population_video_raises_the_cap_until_18_and_is_not_offered_past_that()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        var button = BattleFixture.ButtonIn(Hud(), "AddPopulationBtn");
        var caption = button.GetComponentInChildren<Text>()!;
        // Each turn is one click and one answer, taking the cap from 12 to 14, 16 and 18. The loop
        // ends only if every answer raises the cap.
        while (level.CanRaiseCap)
        {
            int before = level.MaxSoilderNum;
            Assert.True(button.IsInteractable());
            Assert.Equal("+2 人口", caption.Value);
            f.Click(button);
            f.Host.Answer("callMsg", "ok");
            Assert.Equal(before + 2, level.MaxSoilderNum);
        }
        Assert.Equal(18, level.MaxSoilderNum);
        int granted = f.Host.CallTexts.FindAll(t => t == "ADShowTost:奖励已发放").Count;
        int videos = f.Host.CallTexts.FindAll(t => t == "TestADShowVideo:buy").Count;
        // Three rewards of 2 cover the way from 12 to 18.
        Assert.Equal(3, granted);

        // At the top the button is disabled and says why: a click asks for no video and grants nothing.
        Assert.False(button.IsInteractable());
        Assert.Equal("人口已达上限", caption.Value);
        f.Click(button);
        // Calls the handler directly, past the disabled button, so the handler must refuse by
        // itself as well.
        Hud().GetComponent<GameInfoUI>()!.AddPopulation();
        Assert.Equal(videos, f.Host.CallTexts.FindAll(t => t == "TestADShowVideo:buy").Count);
        Assert.Equal(18, level.MaxSoilderNum);
    }

    [Fact]
    public void A_population_video_answered_after_the_cap_topped_out_grants_nothing_and_says_so()
    {
        using var f = new BattleFixture();
        var hud = Hud().GetComponent<GameInfoUI>()!;
        hud.AddPopulation();                                  // asked for at 12…
        while (f.Level.CanRaiseCap) f.Level.AddMaxSoliderNum(true); // …the cap tops out meanwhile
        // The cap is checked again when the answer arrives: the request was valid at 12, but by
        // now there is no room for 2 more.
        f.Host.Answer("callMsg", "ok");
        Assert.Equal(18, f.Level.MaxSoilderNum);
        Assert.DoesNotContain("ADShowTost:奖励已发放", f.Host.CallTexts);
        Assert.Contains("ADShowTost:人口已达上限", f.Host.CallTexts);
    }

    [Fact]
    public void The_help_button_pauses_the_battle_and_reports_101()
    {
        using var f = new BattleFixture();
        f.Click(BattleFixture.ButtonIn(Hud(), "InfoBtn"));
        Assert.Equal(0f, Time.TimeScale);
        // One click makes two host calls that carry 101; the next line checks that the first of
        // them is the native ad.
        Assert.Equal(["101", "101"], f.Host.Calls.FindAll(c => c.Parameter == "101").ConvertAll(c => c.Parameter));
        Assert.Equal("TestADShowNative", f.Host.Calls.Find(c => c.Parameter == "101").Name);
    }

    [Fact]
    public void A_total_attack_without_fighters_is_refused_in_place()
    {
        using var f = new BattleFixture();
        OpenOrder(f, "AttackBtn");
        var order = BattleFixture.Panel("AttackInfoUI")!.GetComponent<AttackInfoUI>()!;
        Assert.Equal("是否要发起总攻", order.info_Txt!.Value);

        f.Click(order.confirm_Btn!);

        // The refusal reuses the open dialog: its text changes, the attack group is hidden and the
        // close group takes its place. No order is given, so `isTotal` stays false.
        Assert.NotNull(BattleFixture.Panel("AttackInfoUI"));
        Assert.Equal("当前没有士兵请去制造士兵", order.info_Txt.Value);
        Assert.False(order.attackObj!.ActiveSelf);
        Assert.True(order.closeObj!.ActiveSelf);
        Assert.False(f.Level.isTotal);
        f.Click(BattleFixture.ButtonIn(order.closeObj, "CloseBtn"));
        Assert.Null(BattleFixture.Panel("AttackInfoUI"));
        Assert.Contains("108", f.Host.Events);
    }

    [Fact]
    public void Confirmed_orders_reach_the_army()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        var melee = f.Spawn<Melee>(1002, new System.Numerics.Vector3(60, 0, 0), level.GetSoliderPos(1002));
        // An attack order is refused while the army is empty, so the fighter has to be in the
        // level's list before the dialog is confirmed.
        level.solider.Add(melee.GameObject);

        OpenOrder(f, "AttackBtn");
        f.Click(BattleFixture.Panel("AttackInfoUI")!.GetComponent<AttackInfoUI>()!.confirm_Btn!);
        Assert.True(level.isTotal);
        Assert.Null(BattleFixture.Panel("AttackInfoUI"));

        OpenOrder(f, "DefenseBtn");
        var order = BattleFixture.Panel("AttackInfoUI")!.GetComponent<AttackInfoUI>()!;
        Assert.Equal("是否要回基地防御", order.info_Txt!.Value);
        f.Click(order.confirm_Btn!);
        Assert.False(level.isTotal);
        // Defence clears the total attack and also sends the fighter back to its parent's
        // position, so both the flag and the target are checked.
        Assert.Equal(melee.Transform.Parent!.Position, melee.targetPos);
    }

    [Fact]
    public void A_second_order_dialog_replaces_the_first_with_one_confirm_action()
    {
        using var f = new BattleFixture();
        var rig = EngineObject.FindObjectOfType<PlayerCtrl>()!;
        // Calls both order handlers directly, with no confirm or cancel in between, so the second
        // has to deal with a dialog that is still open.
        rig.AttackBtn();
        var first = BattleFixture.Panel("AttackInfoUI");
        rig.DefenseBtn();
        f.Step();
        var second = BattleFixture.Panel("AttackInfoUI")!;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        // A second listener would make one press of the confirm button carry out two orders.
        Assert.Equal(1, second.GetComponent<AttackInfoUI>()!.confirm_Btn!.OnClick.RuntimeListenerCount);
    }

    [Fact]
    public void The_gold_offer_closes_itself_after_a_watched_video_and_stays_after_a_failed_one()
    {
        using var f = new BattleFixture();
        // Opens the offer through the manager, so the test need not run out of gold first.
        UiManager.instance.CreatUi("CoinLackUI");
        f.Step();
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel("CoinLackUI")!, "AdBtn"));
        f.Host.Answer("callFail", "cancelled");
        f.Step();
        // After a failure the same offer stays open and can be used again, which the second click
        // below relies on.
        Assert.NotNull(BattleFixture.Panel("CoinLackUI"));
        Assert.Equal(50, f.Level.GetCurrency());

        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel("CoinLackUI")!, "AdBtn"));
        f.Host.Answer("callMsg", "ok");
        f.Step();
        Assert.Null(BattleFixture.Panel("CoinLackUI"));
        Assert.Equal(100, f.Level.GetCurrency());
    }

    [Fact]
    public void Closing_the_unlock_offer_reports_no_event()
    {
        using var f = new BattleFixture();
        UiManager.instance.CreatUi("UnLockArcherUI");
        f.Step();
        // Counted once the offer is open, so only events caused by closing it could change the
        // number.
        int events = f.Host.Events.Count;
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel("UnLockArcherUI")!, "CloseBtn"));
        Assert.Null(BattleFixture.Panel("UnLockArcherUI"));
        Assert.Equal(events, f.Host.Events.Count);
    }

    [Fact]
    public void The_end_panel_opens_once_however_often_the_tower_falls()
    {
        using var f = new BattleFixture();
        var tower = f.Tower(red: false);
        // The fall of the tower that is not red opens `GameWin`; the red one's would open
        // `GameOver`.
        tower.GameOver();
        var panel = BattleFixture.Panel("GameWin");
        Assert.NotNull(panel);
        tower.GameOver();
        // The first fall decides the battle. A later fall of the other tower neither turns the win
        // into a loss nor opens a second panel.
        f.Tower(red: true).GameOver();
        Assert.True(f.Level.isBattleOver);
        Assert.Same(panel, BattleFixture.Panel("GameWin"));
        Assert.Null(BattleFixture.Panel("GameOver"));
    }

    [Fact]
    public void Restart_starts_a_fresh_battle_in_the_scene_named_3()
    {
        using var f = new BattleFixture();
        // Raises the gold to 550, so the old battle can be told from a new one, which starts with
        // 50.
        f.Level.AddCurrency(500);
        var oldLevel = f.Level;
        f.Click(BattleFixture.ButtonIn(Hud(), "ReStartBtn"));
        Assert.Same(oldLevel, f.Level); // it asks first
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel(ConfirmUI.PanelName)!, "ConfirmBtn"));
        f.Step(2);

        Assert.Equal("3", f.World.SceneManager.ActiveScene.Name);
        Assert.False(oldLevel.IsAlive());
        Assert.Equal(50, f.Level.GetCurrency());
        Assert.Equal("50", Hud().GetComponent<GameInfoUI>()!.coin_Txt!.Value);
        // The list is filtered by `IsAlive` so that an entry for a destroyed panel would not count
        // as a second HUD.
        Assert.Single(UiManager.instance.UiObj.FindAll(p => p.IsAlive() && p.Name == "GameInfoUI(Clone)"));
    }

    [Fact]
    public void Restart_cancelled_or_escaped_keeps_the_battle()
    {
        using var f = new BattleFixture();
        f.Level.AddCurrency(500);
        var level = f.Level;
        f.Click(BattleFixture.ButtonIn(Hud(), "ReStartBtn"));
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel(ConfirmUI.PanelName)!, "CancelBtn"));
        Assert.Null(BattleFixture.Panel(ConfirmUI.PanelName));
        f.Click(BattleFixture.ButtonIn(Hud(), "ReStartBtn"));
        f.Press(Key.Escape);
        Assert.Null(BattleFixture.Panel(ConfirmUI.PanelName));
        f.Step(3);
        Assert.Same(level, f.Level);
        // A lower bound is enough, since the battle runs on for a few steps and a restarted one
        // would show about 50.
        Assert.True(f.Level.GetCurrency() >= 550);
        Assert.Null(BattleFixture.Panel("GameSettingUI")); // that Esc closed the question, nothing more
    }

    [Fact]
    public void Return_to_the_menu_from_the_battle_settings_asks_first_and_cancelling_keeps_the_paused_battle()
    {
        using var f = new BattleFixture();
        f.Level.AddCurrency(500);
        var level = f.Level;
        f.Press(Key.Escape); // the paused settings
        var settings = BattleFixture.Panel("GameSettingUI")!;
        // Drops the calls made while the settings were opened, so that they do not mix with the
        // events compared below.
        f.Host.Calls.Clear();

        // Cancelled with its button, then with Esc: the question goes, the paused settings and the battle stay.
        foreach (bool escape in new[] { false, true })
        {
            f.Click(BattleFixture.ButtonIn(settings, "ReturnBtn"));
            var question = BattleFixture.Panel(ConfirmUI.PanelName)!;
            Assert.Equal("返回主菜单", question.GetComponent<ConfirmUI>()!.title_Txt!.Value);
            Assert.Equal(Goldline.Game.Content.Scenes.GameScenes.Game, f.World.SceneManager.ActiveScene.Name);
            if (escape) f.Press(Key.Escape);
            else f.Click(BattleFixture.ButtonIn(question, "CancelBtn"));
            f.Step(2);
            Assert.Null(BattleFixture.Panel(ConfirmUI.PanelName));
            Assert.True(settings.IsAlive());
            Assert.Equal(0f, Time.TimeScale);
            Assert.Same(level, f.Level);
            // The gold can be compared exactly here because the battle is paused throughout.
            Assert.Equal(550, f.Level.GetCurrency());
        }
        // Each cancelled question reports one 108, whether it was closed by its button or by Esc.
        Assert.Equal(new[] { "108", "108" }, f.Host.Events);

        // Confirmed: back on the main menu, as the button did before it asked.
        f.Click(BattleFixture.ButtonIn(settings, "ReturnBtn"));
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel(ConfirmUI.PanelName)!, "ConfirmBtn"));
        f.Step(2);
        Assert.Equal("Main", f.World.SceneManager.ActiveScene.Name);
        Assert.False(level.IsAlive());
        // The list must hold the main menu alone, so the settings, the question and the HUD have
        // to leave it too.
        Assert.Equal(new[] { "MainUI(Clone)" }, UiManager.instance.UiObj.ConvertAll(p => p.Name));
        Assert.Equal(1f, Time.TimeScale);
        // Confirming adds 106 and no third 108.
        Assert.Equal(new[] { "108", "108", "106" }, f.Host.Events);
    }

    [Fact]
    public void Esc_closes_the_topmost_dialog_and_with_none_open_pauses_in_the_settings()
    {
        using var f = new BattleFixture();
        UiManager.instance.CreatUi("CoinLackUI");
        f.Step();
        // One press closes one thing: the offer takes this Esc, so the settings must not open on
        // the same press.
        f.Press(Key.Escape);
        Assert.Null(BattleFixture.Panel("CoinLackUI"));
        Assert.Null(BattleFixture.Panel("GameSettingUI"));

        f.Press(Key.Escape);
        Assert.NotNull(BattleFixture.Panel("GameSettingUI"));
        Assert.Equal(0f, Time.TimeScale);
        f.Press(Key.Escape);
        Assert.Null(BattleFixture.Panel("GameSettingUI"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Restart_leaves_the_time_scale_and_the_other_open_panels_alone()
    {
        using var f = new BattleFixture();
        UiManager.instance.CreatUi("CoinLackUI");
        f.Step();
        // 0.5 is neither the paused 0 nor the normal 1, so a restart that set either value would
        // be noticed.
        Time.TimeScale = 0.5f;

        Hud().GetComponent<GameInfoUI>()!.ReStartGame();
        BattleFixture.Panel(ConfirmUI.PanelName)!.GetComponent<ConfirmUI>()!.Confirm();
        f.Step(3);

        Assert.Equal("3", f.World.SceneManager.ActiveScene.Name);
        Assert.Equal(0.5f, Time.TimeScale);
        // A restart keeps this panel open across the scene change, unlike the return to the menu,
        // which leaves only `MainUI`.
        Assert.NotNull(BattleFixture.Panel("CoinLackUI"));
    }
}
