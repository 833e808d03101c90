/*
 * Drives the player's camera rig in a stepped battle world and checks how the view turns, how the
 * rig moves, where it may go and when a pick opens a dialog. Input set on the fixture takes effect
 * only when the fixture steps, so each test sets mouse or key state, steps, and then reads the rig
 * or looks for a panel by name. Picks resolve after PlayerCtrl.PickDelay, so those tests step a
 * little past it before they look.
 */
using System.Numerics;
using Goldline.Engine;
using Goldline.Game.Battle;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Battle;

public sealed class PlayerCtrlTests
{
    private static PlayerCtrl Rig() => EngineObject.FindObjectOfType<PlayerCtrl>()!;

    /// <summary>Drags the mouse from an empty spot of the screen by <paramref name="step"/> pixels per frame.</summary>
    private static void Drag(BattleFixture f, Vector2 step, int frames)
    {
        var at = new Vector2(f.World.ScreenWidth * 0.5f, f.World.ScreenHeight * 0.3f);
        // The pointer is placed and stepped once with the button up, so the press that follows
        // begins at this spot and brings no jump from the old mouse position into the drag.
        f.Input.MousePosition = at;
        f.Step();
        f.Input.SetMouseButton(0, true);
        f.Step();
        for (int i = 0; i < frames; i++)
        {
            at += step;
            f.Input.MousePosition = at;
            f.Step();
        }
        f.Input.SetMouseButton(0, false);
        f.Step();
    }

    [Fact]
    public void Dragging_up_without_end_holds_the_pitch_at_its_limit_while_the_yaw_turns_freely()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        // Sixty frames of 40 pixels make 2400 pixels of upward travel, far more than the pitch
        // range takes. The exact comparison works because a held pitch is the limit value itself.
        Drag(f, new Vector2(0f, -40f), 60);
        Assert.Equal(rig.yRotationMaxLimit, rig.Pitch);

        float yaw = rig.Yaw;
        Drag(f, new Vector2(60f, 0f), 120);
        // A drop of more than 360 shows that the yaw is neither clamped nor wrapped back into a
        // single turn during the 7200 pixel drag.
        Assert.True(rig.Yaw < yaw - 360f, $"the yaw went from {yaw} to {rig.Yaw}");
        Assert.Equal(rig.yRotationMaxLimit, rig.Pitch);
        // Pitch and Yaw run opposite to the camera's Euler angles, so both are negated before the
        // rotations are compared.
        var expected = MathX.Euler(-rig.Pitch, -rig.Yaw, 0f);
        Assert.True(MathX.Angle(expected, rig.cameObj!.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_does_not_turn_the_view()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        float yaw = rig.Yaw, pitch = rig.Pitch;
        var button = BattleFixture.ButtonIn(f.World.FindGameObject("RigControls")!, "AttackBtn");
        var at = button.RectTransform.ScreenRect.Center;
        f.Input.MousePosition = at;
        f.Step();
        f.Input.SetMouseButton(0, true);
        // The pointer travels 600 pixels left and 400 up, well away from the button. The view must
        // still hold, because the place where the press began decides, not where the pointer is
        // now.
        for (int i = 0; i < 20; i++) { at += new Vector2(-30, -20); f.Input.MousePosition = at; f.Step(); }
        f.Input.SetMouseButton(0, false);
        f.Step();
        Assert.Equal(yaw, rig.Yaw);
        Assert.Equal(pitch, rig.Pitch);
    }

    [Fact]
    public void The_keys_move_the_rig_along_its_own_axes_at_its_speed_and_keep_its_height()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        var start = rig.Transform.Position;
        f.Input.SetKey(Key.W, true);
        f.StepSeconds(1.5);
        var body = rig.m_Rigidbody!;
        Assert.Equal(rig.MoveSpeed, body.Velocity.Length(), 0.01f);
        f.Input.SetKey(Key.W, false);
        var moved = rig.Transform.Position - start;
        // A dot product above 0.999 allows about 2.5 degrees between the path and the rig's
        // forward axis.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), rig.Transform.Forward) > 0.999f);
        Assert.Equal(start.Y, rig.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void A_key_overrides_the_joystick_on_its_own_axis_only()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        var stick = rig.fixedJoystick!;
        var well = (stick.Background ?? stick.RectTransform).ScreenRect;
        // An offset of 0.4 of the width is 80 percent of the way from the centre to the right
        // edge, with no vertical part.
        f.Input.MousePosition = well.Center + new Vector2(well.Size.X * 0.4f, 0f);
        f.Step();
        f.Input.SetMouseButton(0, true);
        f.StepSeconds(0.5);
        // Projects the world velocity onto the rig's right and forward axes and divides by
        // MoveSpeed, so 1 means full speed on that axis.
        Vector2 Move()
        {
            var v = rig.m_Rigidbody!.Velocity;
            return new Vector2(Vector3.Dot(v, rig.Transform.Right), Vector3.Dot(v, rig.Transform.Forward)) / rig.MoveSpeed;
        }
        Assert.Equal(stick.Horizontal, Move().X, 0.01f);
        Assert.True(stick.Horizontal > 0.5f);
        Assert.Equal(0f, Move().Y, 0.01f);

        f.Input.SetKey(Key.W, true);
        f.StepSeconds(1);
        Assert.Equal(stick.Horizontal, Move().X, 0.01f);
        // Forward reaches a full 1 while the stick still adds its sideways share, so the two axes
        // are not normalised together.
        Assert.Equal(1f, Move().Y, 0.01f);

        f.Input.SetKey(Key.A, true);
        f.StepSeconds(1);
        Assert.Equal(-1f, Move().X, 0.01f);
        Assert.Equal(1f, Move().Y, 0.01f);
        Assert.True(stick.Horizontal > 0.5f, "the stick is still held to the right");
        f.Input.ReleaseAll();
        f.Step();
    }

    [Fact]
    public void The_rig_stays_over_the_field()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        float y = rig.Transform.Position.Y;
        // Both axes are pushed out at once, past the upper X limit and the lower Z limit, and each
        // must come back to its own limit with the height untouched.
        rig.Transform.Position = new Vector3(rig.maxX + 50f, y, rig.minZ - 50f);
        f.Step(2);
        Assert.Equal(new Vector3(rig.maxX, y, rig.minZ), rig.Transform.Position);
    }

    [Fact]
    public void A_pick_at_the_sky_opens_nothing()
    {
        using var f = new BattleFixture();
        Drag(f, new Vector2(0f, -60f), 60);
        f.Press(Key.Space);
        f.StepSeconds(PlayerCtrl.PickDelay + 0.1);
        Assert.Null(Rig().LastPick);
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        // A miss is not a refusal either, so the failure panel stays away too.
        Assert.Null(BattleFixture.Panel("InitFailedUI"));
    }

    [Fact]
    public void A_pick_outside_the_spawn_area_is_refused()
    {
        using var f = new BattleFixture();
        var rig = Rig();
        rig.Transform.Position = new Vector3(-40f, rig.Transform.Position.Y, 0f);
        f.Step();
        f.Press(Key.F);
        f.StepSeconds(PlayerCtrl.PickDelay + 0.1);
        Assert.NotNull(rig.LastPick);
        // LastPick is recorded even when the point is refused, which lets the test check that the
        // place was the cause.
        Assert.False(PlayerCtrl.InSpawnArea(rig.LastPick!.Value));
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        Assert.True(f.Game.Logged("不可生成"));
    }

    [Fact]
    public void The_pick_key_does_nothing_while_a_dialog_lies_over_the_pick_button()
    {
        using var f = new BattleFixture();
        UiManager.instance.CreatUi("CoinLackUI");
        f.Step();
        f.Press(Key.Space);
        f.StepSeconds(PlayerCtrl.PickDelay + 0.1);
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));

        // The second half repeats the same key press without the dialog, which proves that the
        // dialog alone blocked the first one.
        UiManager.instance.CloseUiByName("CoinLackUI");
        f.Step(2);
        f.Press(Key.Space);
        f.StepSeconds(PlayerCtrl.PickDelay + 0.1);
        Assert.NotNull(BattleFixture.Panel("SoliderInitUI"));
    }

    [Fact]
    public void The_pick_waits_half_a_second_of_game_time()
    {
        using var f = new BattleFixture();
        f.Press(Key.Space);
        f.StepSeconds(PlayerCtrl.PickDelay - 0.15);
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        // The wait is 0.15 s short when time freezes. Two frozen seconds must add nothing, and the
        // last 0.25 s then carries it 0.1 s past the delay.
        Time.TimeScale = 0f;
        f.StepSeconds(2);
        Assert.Null(BattleFixture.Panel("SoliderInitUI"));
        Time.TimeScale = 1f;
        f.StepSeconds(0.25);
        Assert.NotNull(BattleFixture.Panel("SoliderInitUI"));
    }
}
