/*
 * Plays a first battle with key presses and checks the hint step, the card and the stored progress
 * after each action. Step counts up from 0 and reads -1 once no hint is left. Both tests then load
 * the "Game" scene again in the same world, so the second battle starts from the progress the
 * first one stored.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests.Screens;

/// <summary>The first battle of a fresh record: hints that lead through it, once.</summary>
public sealed class FirstBattleHintTests
{
    /// <summary>
    /// Looked up on each call, so that after a scene load the assertions read the panel open then,
    /// not a reference taken before.
    /// </summary>
    private static FirstBattleHints Hints() => BattleFixture.Panel("GameInfoUI")!.GetComponent<FirstBattleHints>()!;

    /// <summary>
    /// Waits 0.1 s longer than PickDelay, so the pick has gone through before the caller presses a
    /// purchase key.
    /// </summary>
    private static void Pick(BattleFixture f)
    {
        f.Press(Key.Space);
        f.StepSeconds(PlayerCtrl.PickDelay + 0.1);
    }

    [Fact]
    public void The_hints_lead_through_a_first_battle_and_never_come_back()
    {
        using var f = new BattleFixture();
        var hints = Hints();
        f.Level.AddCurrency(1000);
        Assert.Equal(0, hints.Step);
        Assert.True(hints.card!.ActiveSelf);
        Assert.Equal(FirstBattleHints.Hints[0].Render(), hints.hint_Txt!.Value);

        Pick(f);                       // a point picked: the purchase dialog is open
        f.Step();
        Assert.Equal(1, hints.Step);
        f.Press(Key.D1);               // a miner
        f.Step();
        Assert.Equal(2, hints.Step);
        // The hint moves on only after FightersWanted purchases, and each purchase needs a pick of
        // its own.
        for (int i = 0; i < FirstBattleHints.FightersWanted; i++)
        {
            Pick(f);
            f.Press(Key.D2);
        }
        f.Step();
        Assert.Equal(3, hints.Step);
        f.Level.TotalAttack();
        f.Step();
        Assert.Equal(-1, hints.Step);
        Assert.False(hints.card.ActiveSelf);
        Assert.Equal(FirstBattleHints.Hints.Length, Prefs.GetInt(FirstBattleHints.PrefsKey));

        // The next battle shows none.
        f.World.SceneManager.LoadScene("Game");
        f.Step(3);
        Assert.Equal(-1, Hints().Step);
        Assert.False(Hints().card!.ActiveSelf);
    }

    [Fact]
    public void A_dismissed_hint_counts_as_done_and_a_later_battle_goes_on_from_there()
    {
        using var f = new BattleFixture();
        f.Click(BattleFixture.ButtonIn(BattleFixture.Panel("GameInfoUI")!, "HintOkBtn"));
        Assert.Equal(1, Hints().Step);

        f.World.SceneManager.LoadScene("Game");
        f.Step(3);
        Assert.Equal(1, Hints().Step);
        Assert.Equal(FirstBattleHints.Hints[1].Render(), Hints().hint_Txt!.Value);
    }
}
