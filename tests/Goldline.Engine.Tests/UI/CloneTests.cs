/*
 * Checks which listeners of a UI event survive when a panel is cloned, and whom they call.
 * Persistent listeners are copied and turned to the clone's own components, while run-time
 * listeners stay with the instance they were added to. The first test registers a template, makes
 * two instances of it and later clones one of those; the second destroys a listener's target and
 * clicks. PanelScript logs its calls with its object's name, so the log tells which copy was
 * reached.
 */
using System.Numerics;
using Goldline.Engine.UI;

namespace Goldline.Engine.Tests.UI;

public class CloneTests
{
    /// <summary>A panel script with button operations, like a menu screen's.</summary>
    private sealed class PanelScript : Behaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Points at a component inside the same panel, so a clone must get its own slider here and
        /// not the template's.
        /// </summary>
        public Slider? slider;

        public void Close() => Calls.Add("close:" + GameObject.Name);

        public void OnVolume(float v) => Calls.Add("volume:" + v);

        /// <summary>
        /// Bound through its name as a string and not through a delegate; nameof keeps the two in
        /// step when the method is renamed.
        /// </summary>
        public void ByName() => Calls.Add("byname:" + GameObject.Name);
    }

    [Fact]
    public void A_cloned_panel_keeps_its_authored_listeners_pointing_at_its_own_components()
    {
        using var k = new UiTestKit();
        var world = k.T.World;
        world.Resources.RegisterTemplate("Prefab/UI/Dialog", () =>
        {
            var root = UiFactory.CreateRect("Dialog", null);
            root.Stretch();
            var script = root.GameObject.AddComponent<PanelScript>();
            var close = UiFactory.CreateButton("Close", root, "x", new Vector2(100, 60));
            // The static lambda cannot capture script and receives its target as an argument,
            // which lets the same delegate serve a clone's script.
            close.OnClick.AddPersistentListener(script, static s => s.Close());
            close.OnClick.AddPersistentListener(script, nameof(PanelScript.ByName));
            var slider = UiFactory.CreateSlider("Volume", root, new Vector2(300, 30));
            slider.RectTransform.AnchoredPosition = new Vector2(0, 100);
            slider.OnValueChanged.AddPersistentListener(script, static (s, v) => s.OnVolume(v));
            script.slider = slider;
            // A run-time listener on the template is not part of the authored content.
            close.OnClick.AddListener(() => throw new InvalidOperationException("template listener ran"));
            return root.GameObject;
        });

        var template = world.Resources.Load<GameObject>("Prefab/UI/Dialog")!;
        var a = EngineObject.Instantiate(template, k.Root);
        var b = EngineObject.Instantiate(template, k.Root);
        b.Name = "Second";
        // Both panels lie in the same place, so the second is hidden to let the click reach the
        // first.
        b.SetActive(false);
        k.Step();

        var scriptA = a.GetComponent<PanelScript>()!;
        var scriptB = b.GetComponent<PanelScript>()!;
        var closeA = a.Transform.Find("Close")!.GameObject.GetComponent<Button>()!;
        Assert.Same(scriptA, closeA.OnClick.GetPersistentTarget(0));
        Assert.Equal(0, closeA.OnClick.RuntimeListenerCount);
        Assert.NotSame(scriptA.slider, template.GetComponent<PanelScript>()!.slider);

        k.Click(640, 360);
        // The listeners run in the order they were added, and the name shows that the clone was
        // called.
        Assert.Equal(new[] { "close:Dialog(Clone)", "byname:Dialog(Clone)" }, scriptA.Calls);
        Assert.Empty(scriptB.Calls);

        scriptA.slider!.Value = 0.5f;
        Assert.Equal("volume:0.5", scriptA.Calls[^1]);

        // Runtime listeners belong to their instance only.
        int extra = 0;
        closeA.OnClick.AddListener(() => extra++);
        // Cloned from a live instance that now has one run-time listener: the copy gets the two
        // persistent ones and not that one.
        var c = EngineObject.Instantiate(a, k.Root);
        var closeC = c.Transform.Find("Close")!.GameObject.GetComponent<Button>()!;
        Assert.Equal(0, closeC.OnClick.RuntimeListenerCount);
        Assert.Equal(2, closeC.OnClick.PersistentListenerCount);
        // Removes only what was added at run time; the authored pair remains.
        closeA.OnClick.RemoveAllListeners();
        Assert.Equal(2, closeA.OnClick.PersistentListenerCount);
    }

    [Fact]
    public void A_listener_whose_target_was_destroyed_is_skipped()
    {
        using var k = new UiTestKit();
        var button = UiFactory.CreateButton("B", k.Root, "x", new Vector2(100, 60));
        // The target sits on an object of its own, so destroying it leaves the button and its
        // other listener in place.
        var other = new GameObject("Other").AddComponent<PanelScript>();
        button.OnClick.AddPersistentListener(other, static s => s.Close());
        int runtime = 0;
        button.OnClick.AddListener(() => runtime++);
        EngineObject.Destroy(other.GameObject);
        k.Step();
        button.Click();
        Assert.Equal(1, runtime);
        // The script's list can still be read after its object is destroyed, and it shows that
        // Close did not run.
        Assert.Empty(other.Calls);
    }
}
