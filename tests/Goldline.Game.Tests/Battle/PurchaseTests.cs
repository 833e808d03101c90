/*
 * Checks unit purchases from the pick on the field through the dialog to the gold, the unit counts
 * and the slots. Most tests call Pick, which presses the key and steps until the purchase dialog
 * is due, and then click a card's button or press a number key. The level holds the state they
 * compare: currency, fighter and miner counts, and slot transforms whose child is the occupant.
 * Refusals, the archer lock and the HUD texts are checked against that same state.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.UI;
using Goldline.Game.Battle;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Battle;

/// <summary>Buying units the way a player does: pick a point, choose in the dialog.</summary>
public sealed class PurchaseTests
{
    /// <summary>
    /// Prices come from the loaded configuration, so a changed price does not break the tests. The
    /// game manager must exist first, so call this only after a BattleFixture has been created.
    /// </summary>
    private static SoliderCfg Cfg(int id) => GameManager.instance.configMag.GetSoliderInfoByID(id)!;

    /// <summary>Picks with the key and waits for the pick to resolve; returns where the crosshair landed.</summary>
    private static Vector3 Pick(BattleFixture f)
    {
        f.Press(Key.Space);
        f.StepSeconds(PlayerCtrl.PickDelay + 0.1);
        var rig = EngineObject.FindObjectOfType<PlayerCtrl>()!;
        // A null pick fails here with a clear message, so the callers can rely on a real point.
        return rig.LastPick ?? throw new Xunit.Sdk.XunitException("The pick hit nothing.");
    }

    [Fact]
    public void A_pick_inside_the_spawn_area_opens_the_purchase_dialog_and_a_melee_purchase_fills_the_first_slot()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        // Adding the full price makes the purchase affordable whatever the opening balance is.
        level.AddCurrency(Cfg(1002).cost);
        int gold = level.GetCurrency();

        var point = Pick(f);
        Assert.True(PlayerCtrl.InSpawnArea(point), $"the crosshair starts at {point}");
        var dialog = BattleFixture.Panel("SoliderInitUI");
        Assert.NotNull(dialog);
        Assert.Equal(Cfg(1002).cost.ToString(), dialog!.GetComponent<SoliderInitUI>()!.meleeCost_Txt!.Value);

        f.Click(BattleFixture.ButtonIn(BattleFixture.Find(dialog, "Melee"), "BuyBtn"));

        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        Assert.Equal(gold - Cfg(1002).cost, level.GetCurrency());
        var slot = level.SoliderSlots[0];
        // The unit becomes a child of its slot at once, although it still stands at the picked
        // point. The slot is therefore taken from the moment of purchase, before the walk ends.
        var unit = slot.GetChild(0).GetComponent<Melee>()!;
        Assert.Contains(unit.GameObject, level.solider);
        Assert.Equal(1, level.CurrentSoliderNum);
        Assert.Equal(slot.Position, unit.targetPos);
        Assert.Contains("108", f.Host.Events);
        Assert.Equal("1/" + level.MaxSoilderNum, UiManager.instance.GetUiByName("GameInfoUI")!.GetComponent<GameInfoUI>()!.population_Txt!.Value);

        // It appears at the picked point and walks to its slot, where it stands idle.
        Assert.True(MathX.FlatDistance(point, unit.Transform.Position) < 1f);
        // Arrival needs both conditions: within the agent's stopping distance plus 0.05 on the
        // ground plane, and the idle request raised. Distance alone would also accept a unit that
        // is still running.
        f.StepSecondsUntil(() => MathX.FlatDistance(unit.Transform.Position, slot.Position) <= unit.agent!.StoppingDistance + 0.05f
            && BattleFixture.Bool(unit, "ToIdle"), 40, "the melee fighter's walk to its slot");
        Assert.False(BattleFixture.Bool(unit, "ToRun"));
    }

    [Fact]
    public void A_miner_walks_to_its_mine_and_earns_gold_there()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        Pick(f);
        f.Click(BattleFixture.ButtonIn(BattleFixture.Find(BattleFixture.Panel("SoliderInitUI")!, "Miner"), "BuyBtn"));
        var miner = level.minerPos[0].GetChild(0).GetComponent<Miner>()!;
        // No gold was added before this purchase, so a balance of zero means the opening purse
        // pays for exactly one miner.
        Assert.Equal(0, level.GetCurrency());

        f.StepSecondsUntil(() => BattleFixture.Bool(miner, "ToAttack"), 60, "the miner at work");
        Assert.True(MathX.FlatDistance(miner.Transform.Position, level.minerPos[0].Position) < Miner.ArrivalBox * 1.5f);
        int gold = level.GetCurrency();
        level.xx = float.NegativeInfinity;
        f.StepSeconds(6);
        // Six seconds of work must bring at least two yields, each being attackDamage cut to whole
        // gold. The lower bound leaves room for further income.
        Assert.True(level.GetCurrency() >= gold + 2 * (int)miner.attackDamage, $"gold went from {gold} to {level.GetCurrency()}");
    }

    /// <summary>The unit ids of the three cards and keys, in their order.</summary>
    private static readonly string[] s_cards = ["Miner", "Melee", "Archer"];

    [Theory]
    [InlineData("Melee", "gold", CoinLackUI.GoldShortTitle, true)]
    [InlineData("Miner", "gold", CoinLackUI.GoldShortTitle, true)]
    [InlineData("Melee", "army", CoinLackUI.ArmyFullTitle, false)]
    [InlineData("Archer", "army", CoinLackUI.ArmyFullTitle, false)]
    [InlineData("Miner", "miners", CoinLackUI.MinersFullTitle, false)]
    public void A_refused_purchase_says_why_charges_nothing_and_offers_gold_only_when_gold_is_short(string card, string full, string title, bool video)
    {
        using var f = new BattleFixture();
        var level = f.Level;
        // Archers are unlocked first, so that the Archer row is refused for the full army and not
        // for the lock.
        level.ADUnLockArcher(true);
        // Adding 10 minus the balance lands on exactly 10 from either side: a balance of 50 gets
        // -40, and a balance of 0 gets 10.
        if (full == "gold") level.AddCurrency(10 - level.GetCurrency()); // short of every price, even after an income payment
        else level.AddCurrency(2000); // plenty: gold is not the cause
        // A price of 0 lets GetIsBuy count a unit without touching the gold, so the cap is reached
        // through the level's own bookkeeping.
        if (full == "army") FillSlots(level.SoliderSlots, level.MaxSoilderNum, () => level.GetIsBuy(0, 1002));
        if (full == "miners") FillSlots(level.minerPos, level.MaxMinerNum, () => level.GetIsBuy(0, 1001));
        // The snapshot is taken after the filling, so any later difference comes from the refused
        // purchase.
        int gold = level.GetCurrency(), fighters = level.CurrentSoliderNum, miners = level.CurrentMinerNum;

        Pick(f);
        var dialog = BattleFixture.Panel("SoliderInitUI")!;
        // The cards get one more frame to bring their shade and reason up to date before they are
        // read.
        f.Step();
        // The card says it before it is pressed: greyed, with the reason on it.
        var ui = dialog.GetComponent<SoliderInitUI>()!;
        // The dialog's card arrays follow the order of s_cards, so "Melee" reads index 1 in both
        // the reasons and the shades.
        int index = Array.IndexOf(s_cards, card);
        Assert.Equal(GameText.Get(title), ui.cardReason_Txt[index]!.Value);
        Assert.True(ui.cardReason_Txt[index]!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(ui.cardShade[index]!.Alpha < 1f);

        f.Click(BattleFixture.ButtonIn(BattleFixture.Find(dialog, card), "BuyBtn"));

        var lack = BattleFixture.Panel("CoinLackUI")!;
        var offer = lack.GetComponent<CoinLackUI>()!;
        Assert.Equal(GameText.Get(title), offer.title_Txt!.Value);
        Assert.Equal(video, offer.adBtn!.ActiveInHierarchy);
        Assert.Equal((gold, fighters, miners), (level.GetCurrency(), level.CurrentSoliderNum, level.CurrentMinerNum));
        if (!video)
        {
            Assert.Contains("/", offer.info_Txt!.Value); // the count against the cap
            // Calling the handler directly goes past the hidden button. Even then no video may be
            // requested, because gold would not help against a full cap.
            offer.AdGetCoin();
            Assert.DoesNotContain("TestADShowVideo:buy", f.Host.CallTexts);
        }
        f.Click(BattleFixture.ButtonIn(lack, "CloseBtn"));
        Assert.Null(BattleFixture.Panel("CoinLackUI"));
    }

    /// <summary>Counts <paramref name="count"/> purchases and puts a stand-in in as many slots.</summary>
    private static void FillSlots(IReadOnlyList<Transform> slots, int count, Func<bool> charge)
    {
        for (int i = 0; i < count; i++)
        {
            Assert.True(charge());
            // The child is what marks a slot as taken; the count alone does not occupy it. Both
            // are filled so that they agree, as after real purchases.
            new GameObject("occupant").Transform.SetParent(slots[i], false);
        }
    }

    [Fact]
    public void The_cards_clear_as_soon_as_the_gold_arrives()
    {
        using var f = new BattleFixture();
        Pick(f);
        var ui = BattleFixture.Panel("SoliderInitUI")!.GetComponent<SoliderInitUI>()!;
        f.Step();
        // The opening purse does not cover the swordsman, so card 1 shows a reason before any gold
        // is added.
        Assert.True(ui.cardReason_Txt[1]!.Transform.Parent!.GameObject.ActiveSelf);
        f.Level.AddCurrency(Cfg(1002).cost);
        // One frame is enough with the dialog left open, so the cards follow the balance and are
        // not fixed when the dialog opens.
        f.Step();
        Assert.False(ui.cardReason_Txt[1]!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(1f, ui.cardShade[1]!.Alpha);
    }

    [Theory]
    [InlineData(Key.D1, 1001)]
    [InlineData(Key.D2, 1002)]
    [InlineData(Key.D3, 1003)]
    public void The_keys_1_2_3_buy_the_miner_the_swordsman_and_the_archer(Key key, int id)
    {
        using var f = new BattleFixture();
        f.Level.ADUnLockArcher(true);
        f.Level.AddCurrency(500);
        Pick(f);
        f.Press(key);
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        // Miners are counted apart and are not looked up in level.solider, so this case checks the
        // miner count. The other two expect exactly one fighter in the list, with the matching id.
        if (id == 1001) Assert.Equal(1, f.Level.CurrentMinerNum);
        else
        {
            var unit = Assert.Single(f.Level.solider).GetComponent<SoliderBase>()!;
            Assert.Equal(id, unit.id);
        }
    }

    [Fact]
    public void Key_3_on_locked_archers_offers_the_unlock()
    {
        using var f = new BattleFixture();
        Pick(f);
        f.Press(Key.D3);
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        Assert.NotNull(BattleFixture.Panel("UnLockArcherUI"));
    }

    [Fact]
    public void The_hud_counts_the_miners_against_their_cap()
    {
        using var f = new BattleFixture();
        var hud = UiManager.instance.GetUiByName("GameInfoUI")!.GetComponent<GameInfoUI>()!;
        Assert.Equal("0/" + f.Level.MaxMinerNum, hud.miner_Txt!.Value);
        f.Level.AddCurrency(Cfg(1001).cost);
        Pick(f);
        f.Press(Key.D1);
        // The HUD reference was taken before the purchase, so the standing panel itself must have
        // changed its text.
        Assert.Equal("1/" + f.Level.MaxMinerNum, hud.miner_Txt.Value);
    }

    [Fact]
    public void A_purchase_with_every_slot_taken_keeps_the_gold()
    {
        using var f = new BattleFixture();
        var level = f.Level;
        level.AddCurrency(1000);
        // The slots are filled without counting any purchase, so the count is still 0 while no
        // slot is free. The cap check alone would let this purchase through, and only the search
        // for a slot can stop it.
        foreach (var slot in level.SoliderSlots) new GameObject("occupant").Transform.SetParent(slot, false);
        int gold = level.GetCurrency();
        var dialog = UiManager.instance.CreatUi("SoliderInitUI")!.GetComponent<SoliderInitUI>()!;
        dialog.Init(new Vector3(50, 0, 0));

        dialog.MeleeInit();

        // Gold, count and unit list must all be as before; a charge or a count left behind would
        // mean paying for a unit that never appears.
        Assert.Equal(gold, level.GetCurrency());
        Assert.Equal(0, level.CurrentSoliderNum);
        Assert.Empty(level.solider);
    }

    /// <summary>
    /// The first four points lie exactly on a bound, X at 1.5 or 96 and Z at 21 or -21, with the
    /// other coordinate inside. An inclusive comparison would accept them and fail here. X at -30
    /// is plainly outside.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(96f, 0f)]
    [InlineData(50f, 21f)]
    [InlineData(50f, -21f)]
    [InlineData(-30f, 0f)]
    public void The_spawn_area_excludes_its_bounds(float x, float z)
        => Assert.False(PlayerCtrl.InSpawnArea(new Vector3(x, 3f, z)));

    [Fact]
    public void The_lock_covers_the_archer_button_until_the_unlock_video_is_watched()
    {
        using var f = new BattleFixture();
        Pick(f);
        var dialog = BattleFixture.Panel("SoliderInitUI")!;
        Assert.True(dialog.GetComponent<SoliderInitUI>()!.LockUI!.ActiveSelf);

        f.Click(BattleFixture.ButtonIn(dialog, "UnLockBtn"));
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        var offer = BattleFixture.Panel("UnLockArcherUI")!;
        f.Click(BattleFixture.ButtonIn(offer, "AdBtn"));
        Assert.Null(BattleFixture.Panel("UnLockArcherUI"));
        Assert.Contains("TestADShowVideo:buy", f.Host.CallTexts);
        // Asking for the video does not unlock anything yet. The lock opens only when the host
        // answers "ok" below, which also brings the reward notice.
        Assert.True(f.Level.isLock);

        f.Host.Answer("callMsg", "ok");
        Assert.False(f.Level.isLock);
        Assert.Contains("ADShowTost:奖励已发放", f.Host.CallTexts);

        // The first dialog was closed by the unlock click, so a new pick is needed to see the lock
        // gone from the card.
        Pick(f);
        Assert.False(BattleFixture.Panel("SoliderInitUI")!.GetComponent<SoliderInitUI>()!.LockUI!.ActiveSelf);
    }
}
