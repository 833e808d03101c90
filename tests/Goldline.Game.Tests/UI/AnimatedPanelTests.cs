/*
 * Drives a UIManagerNox through Show and Hide on a manual clock and compares opacity, position,
 * scale, active state and mask colour at chosen moments. The constructor builds a canvas with a
 * mask and a content box, binds both through Init and runs one frame; xUnit repeats this for each
 * test. Assertions straight after Show or Hide check start values, those after Seconds check the
 * progress or the end.
 */
using Goldline.Engine.Tweening;
using Goldline.Engine.UI;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.UI;

/// <summary>The animated panel base: each transition's start values, its curve, where it ends, and the mask,
/// on frames of 50 ms.</summary>
public sealed class AnimatedPanelTests : IDisposable
{
    /// <summary>
    /// Waits in the tests are whole multiples of this frame: 0.15 s is three frames.
    /// </summary>
    private readonly GameTestWorld _t = new(frameSeconds: 0.05f);
    private readonly UIManagerNox _panel;
    private readonly RectTransform _content;
    private readonly CanvasGroup _group;
    private readonly Image _mask;

    /// <summary>
    /// Content and mask are switched off before Init, so a test that finds them active knows Show
    /// did it.
    /// </summary>
    public AnimatedPanelTests()
    {
        _t.World.ScreenWidth = 1920;
        _t.World.ScreenHeight = 1080;
        var canvas = UiFactory.CreateCanvas("Canvas");
        var root = UiFactory.CreatePanel("Panel", canvas.Transform);
        _panel = root.GameObject.AddComponent<UIManagerNox>();
        _mask = UiFactory.CreateImage("Mask", root, Color.Black);
        _mask.RectTransform.Stretch();
        _mask.GameObject.SetActive(false);
        _content = UiFactory.CreateRect("Content", root, new Vector2(600, 400));
        _group = _content.GameObject.AddComponent<CanvasGroup>();
        _content.GameObject.SetActive(false);
        _panel.Init(_content.GameObject, _mask);
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private bool Shown => _content.GameObject.ActiveSelf;

    private float Scale => _content.LocalScale.X;

    private void Seconds(double s) => _t.StepSeconds(s);

    [Fact]
    public void Fading_in_and_out_goes_through_the_opacity_and_leaves_it_at_1()
    {
        _panel.Show(Jtran.Fade);
        Assert.True(Shown);
        Assert.Equal(0f, _group.Alpha);
        Seconds(0.1);
        // The wide range only proves that the fade is under way; it does not pin the curve.
        Assert.InRange(_group.Alpha, 0.3f, 0.9f);
        Seconds(0.15);
        Assert.Equal(1f, _group.Alpha);

        _panel.Hide(Jtran.Fade);
        Seconds(0.15);
        Assert.True(Shown);
        Assert.InRange(_group.Alpha, 0.01f, 0.6f);
        Seconds(0.1);
        Assert.False(Shown);
        // Opacity must return to 1 once hidden, or a later entry that does not animate it could
        // stay invisible.
        Assert.Equal(1f, _group.Alpha);
    }

    [Fact]
    public void Moving_in_springs_up_from_1000_below_and_moving_out_drops_there_then_comes_back_hidden()
    {
        _panel.Show(Jtran.Move);
        Assert.Equal(new Vector2(0, 1000), _content.AnchoredPosition);
        Assert.Equal(0f, _group.Alpha);
        // Positive Y lies below the rest position, so the highest point reached is the smallest Y.
        // Sixteen frames cover 0.8 s, and a minimum under 0 proves the overshoot.
        float highest = float.MaxValue;
        for (int i = 0; i < 16; i++)
        {
            _t.Step();
            highest = MathF.Min(highest, _content.AnchoredPosition.Y);
        }
        Assert.True(highest < 0f, "the elastic curve overshoots the rest position");
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
        Assert.Equal(1f, _group.Alpha);

        _panel.Hide(Jtran.Move);
        Seconds(0.15);
        Assert.InRange(_content.AnchoredPosition.Y, 100f, 900f);
        Assert.InRange(_group.Alpha, 0.05f, 0.95f);
        Seconds(0.15);
        Assert.False(Shown);
        Assert.Equal(1f, _group.Alpha);
        // The content drops towards 1000 but is put back at zero once hidden, so entries that do
        // not move it still appear in place.
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);

        // The next entry of another kind shows the content where it belongs.
        _panel.Show(Jtran.Zoom);
        Seconds(0.4);
        Assert.Equal(Vector2.Zero, _content.AnchoredPosition);
    }

    [Fact]
    public void Zooming_in_overshoots_to_1_1_settles_through_0_95_and_zooming_out_resets_the_scale()
    {
        _panel.Show(Jtran.Zoom);
        Assert.True(Shown);
        Assert.Equal(0f, Scale);
        Seconds(0.2);
        // The last argument compares to three decimals. The key points are 1.1 at 0.2 s, 0.95 at
        // 0.3 s and 1 at 0.35 s.
        Assert.Equal(1.1f, Scale, 3);
        Seconds(0.1);
        Assert.Equal(0.95f, Scale, 3);
        Seconds(0.05);
        Assert.Equal(1f, Scale, 3);

        _panel.Hide(Jtran.Zoom);
        Seconds(0.1);
        Assert.True(Shown);
        Assert.InRange(Scale, 0.01f, 0.9f);
        Seconds(0.05);
        Assert.False(Shown);
        Assert.Equal(Vector3.One, _content.LocalScale);
    }

    [Fact]
    public void The_mask_darkens_to_half_black_and_clears_then_hides_even_while_the_game_is_frozen()
    {
        // With the time scale at 0, scaled time stands still, so the transitions finish only if
        // they run on unscaled time.
        Time.TimeScale = 0f;
        _panel.Show(Jtran.Zoom);
        Assert.True(_mask.GameObject.ActiveSelf);
        Assert.Equal(Color.Black with { A = 0f }, _mask.Color);
        Seconds(0.2);
        Assert.Equal(0.5f, _mask.Color.A, 3);
        Seconds(0.2);
        Assert.Equal(1f, Scale, 3);

        // A deliberately wrong opacity shows that Hide restarts the mask from 0.5 instead of
        // continuing from its current colour.
        _mask.Color = Color.Black with { A = 0.2f };
        _panel.Hide(Jtran.Zoom);
        Assert.Equal(0.5f, _mask.Color.A);
        Seconds(0.1);
        // The mask outlasts the content's zoom: it is still active at 0.1 s and gone by 0.2 s.
        Assert.True(_mask.GameObject.ActiveSelf);
        Seconds(0.1);
        Assert.False(_mask.GameObject.ActiveSelf);
        Assert.False(Shown);
    }

    [Fact]
    public void A_zoom_right_after_a_fade_out_is_visible_and_an_exit_still_running_hides_a_new_entry()
    {
        _panel.Show(Jtran.Fade);
        Seconds(0.3);
        _panel.Hide(Jtran.Fade);
        Seconds(0.3);
        _panel.Show(Jtran.Zoom);
        Seconds(0.4);
        Assert.True(Shown);
        Assert.Equal(1f, _group.Alpha);

        // Entering while the exit is under way: when the exit ends, its completion hides the content.
        _panel.Hide(Jtran.Zoom);
        // The zoom exit ends by 0.15 s. The fade starts 0.05 s into it, and 0.15 s more passes
        // that end, so the old completion hides the content although Show came later.
        Seconds(0.05);
        _panel.Show(Jtran.Fade);
        Seconds(0.15);
        Assert.False(Shown);
    }

    [Fact]
    public void Without_a_canvas_group_only_the_mask_moves_and_an_unknown_kind_only_fades_the_mask()
    {
        // A value without a content transition leaves the content inactive, yet the mask is still
        // switched on.
        _panel.Show((Jtran)7);
        Assert.False(Shown);
        Assert.True(_mask.GameObject.ActiveSelf);
        Seconds(0.3);

        var bare = UiFactory.CreateRect("Bare", _content.Parent, new Vector2(100, 100));
        _panel.Init(bare.GameObject, null);
        // A scale of 0.5 acts as a marker: a zoom would start from 0 and end at 1, so an unchanged
        // value proves that none ran.
        bare.LocalScale = new Vector3(0.5f);
        _panel.Show(Jtran.Zoom);
        _panel.Hide(Jtran.Fade);
        Seconds(0.4);
        Assert.Equal(new Vector3(0.5f), bare.LocalScale);
        Assert.True(bare.GameObject.ActiveSelf);
        // The mask is still active from the first Show; after Init with null, Hide no longer
        // reaches it.
        Assert.True(_mask.GameObject.ActiveSelf, "an unbound mask is left alone");
    }
}
