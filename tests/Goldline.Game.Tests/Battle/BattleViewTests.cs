/*
 * Plays short stretches of a loaded battle and checks what the player sees: tower figures and the
 * hit warning, health bars over units, and the camera rig's movement. Each test builds its own
 * BattleFixture, changes the battle through direct damage, spawned units or scripted keys and
 * clicks, and steps the world before reading the result. Red is the player's side and its tower
 * stands at the higher x, so advancing means a falling x.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Physics;
using Goldline.Engine.Rendering;
using Goldline.Engine.UI;
using Goldline.Game.Battle;
using Goldline.Game.Screens;

namespace Goldline.Game.Tests.Battle;

/// <summary>Watching the fight: both towers on the HUD, the warning when ours is hit, bars over hurt units,
/// the front-line and home keys, and the rig kept on the field.</summary>
public sealed class BattleViewTests
{
    private static GameInfoUI Hud() => BattleFixture.Panel("GameInfoUI")!.GetComponent<GameInfoUI>()!;

    private static PlayerCtrl Rig() => EngineObject.FindObjectOfType<PlayerCtrl>()!;

    [Fact]
    public void The_hud_shows_both_towers_and_warns_at_most_every_few_seconds_when_ours_is_hit()
    {
        using var f = new BattleFixture();
        var hud = Hud();
        f.Step();
        Assert.Equal("5000", hud.redTower_Txt!.Value);
        Assert.Equal("5000", hud.blueTower_Txt!.Value);
        Assert.False(hud.towerAlert!.GameObject.ActiveSelf);

        f.Tower(red: false).SoliderHurt(1000f);
        f.Step();
        Assert.Equal("4000", hud.blueTower_Txt.Value);
        // 1000 of 5000 health is gone, so the bar shows 4000 / 5000 = 0.8.
        Assert.Equal(0.8f, hud.blueTower_Img!.FillAmount, 3);
        Assert.False(hud.towerAlert.GameObject.ActiveSelf); // the enemy's tower: no warning

        f.Tower(red: true).SoliderHurt(40f);
        f.Step();
        Assert.Equal("4960", hud.redTower_Txt.Value);
        Assert.True(hud.towerAlert.GameObject.ActiveSelf);
        double first = hud.AlertedAt;

        // Hits that follow within the interval do not announce again; the warning goes after its time.
        f.StepSeconds(1);
        f.Tower(red: true).SoliderHurt(40f);
        // The second hit lands about 1 s after the first warning, and this wait takes the clock
        // past AlertSeconds, so the warning has gone. An unchanged AlertedAt shows that the hit
        // did not restart it.
        f.StepSeconds(GameInfoUI.AlertSeconds);
        Assert.Equal(first, hud.AlertedAt);
        Assert.False(hud.towerAlert.GameObject.ActiveSelf);

        // More than AlertInterval has now passed since the first warning, so the next hit may
        // announce again.
        f.StepSeconds(GameInfoUI.AlertInterval);
        Assert.Equal(first, hud.AlertedAt); // no hit since: nothing to say
        f.Tower(red: true).SoliderHurt(40f);
        f.Step();
        Assert.True(hud.AlertedAt > first);
        Assert.True(hud.towerAlert.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_shows_its_bar_only_while_it_is_hurt_and_alive()
    {
        using var f = new BattleFixture();
        var unit = f.Spawn<Melee>(1002, new Vector3(40f, 0f, 0f));
        var bar = unit.GetComponent<UnitHealthBar>()!;
        f.Step();
        Assert.False(bar.bar!.ActiveSelf);

        // Losing a quarter of full health leaves 0.75 on the bar. The later hit of a whole
        // maxHealth exceeds what is left and kills the unit.
        unit.SoliderHurt(unit.maxHealth / 4f);
        f.Step();
        Assert.True(bar.bar.ActiveSelf);
        Assert.Equal(0.75f, bar.fill!.FillAmount, 3);

        unit.SoliderHurt(unit.maxHealth);
        f.Step();
        Assert.False(bar.bar.ActiveSelf);
    }

    [Fact]
    public void Q_takes_the_rig_to_our_most_advanced_fighter_and_E_brings_it_home()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        var home = rig.Transform.Position;
        // Each unit's target is its own spawn point, which gives it nowhere to march while the rig
        // glides. The lead stands at x = -40 against 20, nearer the enemy's tower.
        var behind = f.Spawn<Melee>(1002, new Vector3(20f, 0f, 4f), target: new Vector3(20f, 0f, 4f));
        var lead = f.Spawn<Melee>(1002, new Vector3(-40f, 0f, 10f), target: new Vector3(-40f, 0f, 10f));
        // Enters the units in the level's list by hand, so that they count as our army.
        f.Level.solider.Add(behind.GameObject);
        f.Level.solider.Add(lead.GameObject);

        f.Press(Key.Q);
        f.StepSecondsUntil(() => !rig.IsGliding, 10, "the glide to the front");
        var p = rig.Transform.Position;
        // The rig stops 5 to 40 units short of the fighter on our side: with the lead at x = -40,
        // between -35 and 0.
        Assert.InRange(p.X, lead.Transform.Position.X + 5f, lead.Transform.Position.X + 40f);
        // The front is in view: the crosshair's ray lands near it.
        var camera = Camera.Main!;
        var ray = camera.ScreenPointToRay(new Vector2(f.World.ScreenWidth / 2, f.World.ScreenHeight / 2));
        Assert.True(Physics3D.Raycast(ray, out var hit, 1000f));
        Assert.True(MathX.FlatDistance(hit.Point, lead.Transform.Position) < 12f, $"the view centres on {hit.Point}, the front is at {lead.Transform.Position}");

        f.Press(Key.E);
        f.StepSecondsUntil(() => !rig.IsGliding, 10, "the glide home");
        Assert.True(Vector3.Distance(home, rig.Transform.Position) < 0.2f);
    }

    [Fact]
    public void The_front_line_button_works_without_any_army()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        f.Click(BattleFixture.ButtonIn(f.World.FindGameObject("RigControls")!, "FrontBtn"));
        // No unit was added, so there is no fighter to glide to and the rig settles in the field
        // between x 0 and 40.
        f.StepSecondsUntil(() => !rig.IsGliding, 10, "the glide to the middle of the field");
        Assert.InRange(rig.Transform.Position.X, 0f, 40f);
    }

    [Theory]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    [InlineData(Key.A)]
    [InlineData(Key.D)]
    public void The_rig_stays_between_the_towers_and_inside_the_walls(Key key)
    {
        using var f = new BattleFixture();
        var rig = Rig();
        f.Input.SetKey(key, true);
        // Holding the key for 30 s gives the rig time to run up against its limit. Both axes are
        // checked afterwards, whichever key was held.
        f.StepSeconds(30);
        f.Input.SetKey(key, false);
        var p = rig.Transform.Position;
        Assert.InRange(p.X, f.Tower(red: false).Transform.Position.X + 2f, f.Tower(red: true).Transform.Position.X - 2f);
        Assert.InRange(MathF.Abs(p.Z), 0f, 31f);
    }
}
