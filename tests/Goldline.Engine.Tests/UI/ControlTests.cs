/*
 * Exercises the slider, toggle, button and joystick through simulated mouse and keys, and checks
 * both their values and what they show on screen. Each test builds its controls under the kit's
 * root and steps a frame before it reads screen rectangles or sends input. Pointer positions are
 * worked out from those rectangles, in pixels with y pointing down. Fades need time to pass, so
 * tints are read after StepSeconds.
 */
using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Slider_follows_the_mouse_and_the_arrow_keys()
    {
        using var k = new UiTestKit();
        var s = UiFactory.CreateSlider("Volume", k.Root, new Vector2(440, 40));
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        k.Step();
        // The handle travels between the centres of its two end positions: 440 - 40 = 400 px of track.
        var area = s.HandleRect!.Parent as RectTransform;
        var r = area!.ScreenRect;
        Assert.Equal(400f, r.Width, 3);

        // A press on the track moves the handle there: 100 of 400 px gives 0.25.
        k.Click(r.X + r.Width * 0.25f, r.Center.Y);
        Assert.Equal(0.25f, s.Value, 3);
        // The fill and the handle follow the value.
        Assert.Equal(0.25f, s.FillRect!.AnchorMax.X, 3);
        Assert.Equal(r.X + 100f, s.HandleRect.ScreenRect.Center.X, 2);

        // Dragging the handle keeps the grab offset and clamps at the ends.
        var h = s.HandleRect.ScreenRect.Center + new Vector2(5, 0);
        k.Drag(h, h + new Vector2(100, 0));
        Assert.Equal(0.5f, s.Value, 3);
        k.Drag(h + new Vector2(100, 0), new Vector2(2000, r.Center.Y));
        Assert.Equal(1f, s.Value, 3);

        // Selected by the press: arrows step a tenth, whole numbers step one.
        k.Key(Key.Left);
        Assert.Equal(0.9f, s.Value, 3);
        s.MinValue = 0; s.MaxValue = 10; s.WholeNumbers = true;
        s.Value = 4;
        k.Key(Key.Right);
        k.Key(Key.Right);
        // Two presses of one each from 4. On the range 0 to 10 that is 0.6 normalized.
        Assert.Equal(6f, s.Value);
        Assert.Equal(0.6f, s.NormalizedValue, 4);
        Assert.All(seen, v => Assert.InRange(v, 0f, 10f));

        // Holding an arrow repeats after the delay.
        s.Value = 0;
        k.Input.SetKey(Key.Right, true);
        k.T.StepSeconds(1.0);
        k.Input.SetKey(Key.Right, false);
        k.Step();
        Assert.InRange(s.Value, 5f, 7f);
    }

    [Fact]
    public void Slider_value_is_clamped_and_rounded_and_silent_updates_do_not_notify()
    {
        using var k = new UiTestKit();
        var s = UiFactory.CreateSlider("S", k.Root, new Vector2(200, 20), 1, 5, 1);
        int calls = 0;
        s.OnValueChanged.AddListener(_ => calls++);
        s.WholeNumbers = true;
        // 3.6 rounds to 4 and 99 is clamped to 5, one notification each. Setting 5 again changes
        // nothing and so stays silent, which leaves the count at 2.
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        s.Value = 99;
        Assert.Equal(5f, s.Value);
        s.Value = 5;
        Assert.Equal(2, calls);
        s.SetValueWithoutNotify(2);
        Assert.Equal(2f, s.Value);
        Assert.Equal(2, calls);
        s.Direction = SliderDirection.RightToLeft;
        // Value 2 on the range 1 to 5 is a quarter. Filled from the right, the fill covers 0.75 to
        // 1, so its left anchor is 0.75.
        Assert.Equal(0.75f, s.FillRect!.AnchorMin.X, 3);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var k = new UiTestKit();
        var a = UiFactory.CreateToggle("A", k.Root, "a", true, new Vector2(200, 40));
        var b = UiFactory.CreateToggle("B", k.Root, "b", false, new Vector2(200, 40));
        // Moved clear of the first toggle, so that the clicks below hit only this one.
        b.RectTransform.AnchoredPosition = new Vector2(0, 100);
        var log = new List<bool>();
        b.OnValueChanged.AddListener(log.Add);
        k.Step();
        var bc = b.RectTransform.ScreenRect.Center;
        k.Click(bc.X, bc.Y);
        Assert.True(b.IsOn);
        k.Click(bc.X, bc.Y);
        Assert.False(b.IsOn);
        Assert.Equal(new[] { true, false }, log);
        // The checkmark fades, so its tint is read only after time has passed.
        k.T.StepSeconds(0.2);
        Assert.Equal(0f, b.Checkmark!.Tint.A, 3);
        Assert.Equal(1f, a.Checkmark!.Tint.A, 3);

        var group = k.Root.GameObject.AddComponent<ToggleGroup>();
        a.Group = group;
        b.Group = group;
        // When they joined the group only a was on; turning b on from code makes the group switch
        // a off.
        b.IsOn = true;
        Assert.False(a.IsOn);
        Assert.Same(b, group.ActiveToggle);
        k.Click(bc.X, bc.Y);   // the active toggle of a group stays on
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        k.Click(bc.X, bc.Y);
        Assert.False(b.IsOn);
    }

    [Fact]
    public void Colour_transitions_tint_the_target_for_each_state_over_real_time()
    {
        using var k = new UiTestKit();
        var b = UiFactory.CreateButton("B", k.Root, "x", new Vector2(200, 80));
        var colors = ColorBlock.Default;
        colors.NormalColor = new Color(1, 1, 1);
        colors.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        colors.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        colors.SelectedColor = new Color(0.8f, 0.8f, 0.8f);
        colors.DisabledColor = new Color(0.3f, 0.3f, 0.3f, 0.5f);
        // The waits of 0.2 s below are twice the fade, so each state is read after its fade has
        // ended.
        colors.FadeDuration = 0.1f;
        b.Colors = colors;
        var g = b.TargetGraphic!;
        k.T.World.Time.TimeScale = 0f;   // transitions run on real time
        k.Step();
        Assert.Equal(1f, g.Tint.R, 3);

        k.MoveTo(640, 360);
        k.T.StepSeconds(0.2);
        Assert.Equal(0.9f, g.Tint.R, 3);

        k.Press(640, 360);
        k.Step(2);
        // The bounds leave out both the highlighted 0.9 and the pressed 0.5, so a tint that jumps
        // at once would fail.
        Assert.InRange(g.Tint.R, 0.51f, 0.89f);   // on its way
        k.T.StepSeconds(0.2);
        Assert.Equal(0.5f, g.Tint.R, 3);

        k.Release();
        k.T.StepSeconds(0.2);
        Assert.Equal(0.9f, g.Tint.R, 3);   // back to highlighted: a click does not select a button

        b.Select();
        // The pointer has to leave the button for the selected colour to show in place of the
        // highlighted one.
        k.MoveTo(10, 10);
        k.T.StepSeconds(0.2);
        Assert.Equal(0.8f, g.Tint.R, 3);

        // A canvas group that forbids interaction shows the disabled colour and stops clicks.
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The group sits on the root, above the button, so its setting reaches the button from a
        // parent.
        var group = k.Root.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        k.T.StepSeconds(0.2);
        Assert.Equal(0.3f, g.Tint.R, 3);
        Assert.Equal(0.5f, g.Tint.A, 3);
        k.Click(640, 360);
        Assert.Equal(0, clicks);
        // Now the refusal comes from the button itself. Only when both the group and the button
        // allow interaction does a click get through.
        group.Interactable = true;
        b.Interactable = false;
        k.Click(640, 360);
        Assert.Equal(0, clicks);
        b.Interactable = true;
        k.Click(640, 360);
        Assert.Equal(1, clicks);

        // The drawn colour is the image colour times the tint.
        var img = (Image)g;
        img.Color = new Color(0.5f, 1f, 1f);
        k.MoveTo(10, 10);
        k.T.StepSeconds(0.5);
        var quad = k.Draw().Batches[0].Commands.Find(c => c.Kind == Goldline.Engine.Rendering.UiDrawKind.Quad);
        // Image red 0.5 times the normal tint 1. With the selected tint of 0.8 it would be 0.4, so
        // this also requires that the button is no longer selected.
        Assert.Equal(0.5f, quad.Color.R, 3);
    }

    [Theory]
    [InlineData(120, 0, 1f, 0f)]     // right edge of a 240 px stick: full right
    [InlineData(0, -60, 0f, 0.5f)]   // up half the radius: screen y is down, the stick's vertical is up
    [InlineData(500, 500, 0.7071f, -0.7071f)]   // far beyond: clamped to the unit circle
    public void Joystick_reports_its_deflection_and_springs_back(float dx, float dy, float h, float v)
    {
        using var k = new UiTestKit();
        var j = UiFactory.CreateJoystick("Stick", k.Root, 240);
        // Anchored to the bottom left corner with its centre 200 px in from both edges, which
        // leaves room around the stick's 120 px radius.
        j.RectTransform.Place(new Vector2(0, 1), new Vector2(200, -200), new Vector2(240, 240), new Vector2(0.5f, 0.5f));
        k.Step();
        var c = j.RectTransform.ScreenRect.Center;
        k.Press(c.X, c.Y);
        k.MoveTo(c.X + dx, c.Y + dy);
        Assert.Equal(h, j.Horizontal, 3);
        Assert.Equal(v, j.Vertical, 3);
        // The handle shows the clamped deflection and not the pointer: in the third case it stops
        // about 84.85 px from the centre on each axis. The vertical sign turns because screen y
        // points down.
        Assert.Equal(c.X + h * 120, j.Handle!.ScreenRect.Center.X, 2);
        Assert.Equal(c.Y - v * 120, j.Handle.ScreenRect.Center.Y, 2);
        k.Release();
        Assert.Equal(0f, j.Horizontal);
        Assert.Equal(0f, j.Vertical);
        Assert.Equal(c, j.Handle.ScreenRect.Center);
    }

    [Fact]
    public void Joystick_dead_zone_and_single_axis()
    {
        using var k = new UiTestKit();
        var j = UiFactory.CreateJoystick("Stick", k.Root, 200);
        j.DeadZone = 0.2f;
        k.Step();
        var c = j.RectTransform.ScreenRect.Center;
        k.Press(c.X, c.Y);
        // 10 px on a radius of 100 is 0.1, inside the dead zone of 0.2, so nothing is reported.
        k.MoveTo(c.X + 10, c.Y);
        Assert.Equal(0f, j.Horizontal);
        j.AxisOptions = AxisOptions.Horizontal;
        k.MoveTo(c.X + 50, c.Y - 50);
        // Beyond the dead zone the deflection is reported as it is: 50 px gives 0.5, not a value
        // rescaled from the zone's edge (0.375). The equal upward part is dropped by the
        // horizontal axis option.
        Assert.Equal(0.5f, j.Horizontal, 3);
        Assert.Equal(0f, j.Vertical);
        k.Release();
    }
}
