using System.Numerics;
using Goldline.Engine.Tests.Animation;
using Goldline.Engine.Tests.Support;

// Not ".Input": a namespace of that name would hide the Input class from every test namespace beside it.
namespace Goldline.Engine.Tests.InputDevices;

public class InputAxesTests
{
    [Theory]
    [InlineData("Horizontal", Key.D, 1f)]
    [InlineData("Horizontal", Key.Right, 1f)]
    [InlineData("Horizontal", Key.A, -1f)]
    [InlineData("Horizontal", Key.Left, -1f)]
    [InlineData("Vertical", Key.W, 1f)]
    [InlineData("Vertical", Key.Up, 1f)]
    [InlineData("Vertical", Key.S, -1f)]
    [InlineData("Vertical", Key.Down, -1f)]
    public void Key_axes_ease_in_while_held_and_fall_back_when_released(string axis, Key key, float sign)
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        t.Input.SetKey(key, true);
        t.Step();
        Assert.Equal(sign, Input.GetAxisRaw(axis));
        Assert.Equal(0.3f * sign, Input.GetAxis(axis), 4);
        t.Step(2);
        Assert.Equal(0.9f * sign, Input.GetAxis(axis), 4);
        t.Step();
        Assert.Equal(sign, Input.GetAxis(axis));
        t.Input.SetKey(key, false);
        t.Step();
        Assert.Equal(0f, Input.GetAxisRaw(axis));
        Assert.Equal(0.7f * sign, Input.GetAxis(axis), 4);
        t.Step(3);
        Assert.Equal(0f, Input.GetAxis(axis));
    }

    [Fact]
    public void Reversing_snaps_through_zero_and_opposite_keys_cancel()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        t.Input.SetKey(Key.D, true);
        t.Step(5);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
        t.Input.SetKey(Key.D, false);
        t.Input.SetKey(Key.A, true);
        t.Step();
        Assert.Equal(-0.3f, Input.GetAxis("Horizontal"), 4);
        t.Input.SetKey(Key.Right, true);
        t.Step();
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }

    [Fact]
    public void Key_axes_run_on_real_time_so_a_paused_battle_still_reads_them()
    {
        using var t = new TestWorld(frameSeconds: 0.1f);
        t.World.Time.TimeScale = 0f;
        t.Input.SetKey(Key.W, true);
        t.Step();
        Assert.Equal(0.3f, Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Mouse_axes_are_this_frames_movement_scaled_with_y_up()
    {
        using var t = new TestWorld();
        t.Input.MousePosition = new Vector2(100, 100);
        t.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        t.Input.MousePosition = new Vector2(110, 80); // right 10, up 20
        t.Step();
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(2f, Input.GetAxisRaw("Mouse Y"), 4);
        t.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));
    }

    [Fact]
    public void An_unknown_axis_reads_zero_and_is_logged()
    {
        using var t = new TestWorld();
        using var log = new LogCapture();
        t.Step();
        Assert.Equal(0f, Input.GetAxis("Jump"));
        Assert.Equal(0f, Input.GetAxisRaw("Jump"));
        Assert.Single(log.Errors, m => m.Contains("'Jump'"));
    }

    [Fact]
    public void The_left_button_is_touch_zero_through_its_phases()
    {
        using var t = new TestWorld();
        t.Input.MousePosition = new Vector2(600, 300);
        t.Step();
        Assert.Equal(0, Input.TouchCount);

        t.Input.SetMouseButton(0, true);
        t.Step();
        Assert.Equal(1, Input.TouchCount);
        var touch = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Began, touch.Phase);
        Assert.Equal(0, touch.FingerId);
        Assert.Equal(new Vector2(600, 300), touch.Position);
        Assert.Equal(Vector2.Zero, touch.DeltaPosition);

        t.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        t.Input.MousePosition = new Vector2(640, 290);
        t.Step();
        touch = Input.GetTouch(0);
        Assert.Equal(TouchPhase.Moved, touch.Phase);
        Assert.Equal(new Vector2(40, -10), touch.DeltaPosition);
        Assert.Equal(new Vector2(640, 290), touch.Position);

        t.Input.SetMouseButton(0, false);
        t.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        t.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void Other_buttons_make_no_touch_and_the_screen_reports_the_world_size()
    {
        using var t = new TestWorld();
        t.Input.SetMouseButton(1, true);
        t.Step();
        Assert.Equal(0, Input.TouchCount);
        t.World.ScreenWidth = 1024;
        t.World.ScreenHeight = 576;
        Assert.Equal(1024, Screen.Width);
        Assert.Equal(576, Screen.Height);
    }
}
