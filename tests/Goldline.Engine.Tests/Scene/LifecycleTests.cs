/*
 * Fixes the order and number of lifecycle callbacks. Recorder behaviours write each call to the
 * thread's Journal, and tests compare its lines after creating, enabling, deactivating, pausing or
 * stepping. Journal.Clear marks where the observed span begins, so its place among the calls is
 * part of each test. Awake and OnEnable come at once when an active object gets a behaviour; Start
 * and the update calls need a Step. Scene building is the exception: there, Awake waits until the
 * whole scene exists.
 */
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.SceneGraph;

public class LifecycleTests
{
    public LifecycleTests() => Journal.Clear();

    // Frames of exactly one fixed step, so every frame reads FixedUpdate, Update, LateUpdate.
    private const float OneStep = 0.02f;

    /// <summary>
    /// Deactivation comes before AddComponent on purpose: on an active object Awake and OnEnable
    /// run inside AddComponent, so a Recorder added first would already be awoken.
    /// </summary>
    private static GameObject Make(string name, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        go.AddComponent<Recorder>();
        return go;
    }

    [Fact]
    public void Object_made_before_the_first_frame_awakes_at_once_and_starts_before_its_first_step()
    {
        using var t = new TestWorld(OneStep);
        Journal.Clear();
        Make("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal.Lines);
        t.Step(2);
        Assert.Equal(
            ["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate"],
            Journal.Lines);
    }

    private sealed class SpawnInUpdate : Recorder
    {
        private bool _done;
        protected override void Update()
        {
            base.Update();
            // Spawns once only; without the flag the second step would make another "n" and mix
            // its lines with those of the first.
            if (_done) return;
            _done = true;
            Make("n");
        }
    }

    [Fact]
    public void Object_made_in_update_starts_before_late_update_of_that_frame_and_updates_from_the_next()
    {
        using var t = new TestWorld(OneStep);
        new GameObject("s").AddComponent<SpawnInUpdate>();
        Journal.Clear();
        t.Step();
        // "n" is created inside s.Update, too late for this frame's FixedUpdate and Update, but it
        // is started before the LateUpdate pass and takes part in that. It has its first full
        // frame in the next step.
        Assert.Equal(["s.Start", "s.FixedUpdate", "s.Update", "n.Awake", "n.OnEnable", "n.Start", "s.LateUpdate", "n.LateUpdate"], Journal.Lines);
        Journal.Clear();
        t.Step();
        Assert.Equal(["n.FixedUpdate", "n.Update", "n.LateUpdate"], Journal.Of("n"));
    }

    private sealed class SpawnInAwake : Recorder
    {
        protected override void Awake()
        {
            // The outer line is written before the inner object is made, so the inner Awake runs
            // nested inside the outer one. Neither may lose or repeat a callback because of that.
            base.Awake();
            Make("inner");
        }
    }

    [Fact]
    public void Object_made_in_awake_gets_its_own_awake_and_starts_before_its_first_update()
    {
        using var t = new TestWorld(OneStep);
        Journal.Clear();
        new GameObject("outer").AddComponent<SpawnInAwake>();
        t.Step();
        Assert.Equal(["inner.Awake", "inner.OnEnable", "inner.Start", "inner.FixedUpdate", "inner.Update", "inner.LateUpdate"], Journal.Of("inner"));
        Assert.Equal(["outer.Awake", "outer.OnEnable", "outer.Start", "outer.FixedUpdate", "outer.Update", "outer.LateUpdate"], Journal.Of("outer"));
    }

    private sealed class ReadsPeerInAwake : Behaviour
    {
        public Peer? peer;
        public int seen = -1;
        /// <summary>
        /// Peer is assigned only after AddComponent returns, so an Awake run inside AddComponent
        /// would meet a null peer and leave seen at -1.
        /// </summary>
        protected override void Awake() => seen = peer!.value;
    }

    private sealed class Peer : Behaviour
    {
        public int value;
    }

    [Fact]
    public void Scene_objects_awake_after_the_whole_scene_is_built()
    {
        using var t = new TestWorld();
        ReadsPeerInAwake? reader = null;
        t.World.SceneManager.AddToBuildList("S", _ =>
        {
            reader = new GameObject("reader").AddComponent<ReadsPeerInAwake>();
            var peer = new GameObject("peer").AddComponent<Peer>();
            reader.peer = peer;
            peer.value = 7; // set after both exist: Awake must not have run yet
        });
        t.World.SceneManager.LoadScene("S");
        t.Step();
        Assert.Equal(7, reader!.seen);
    }

    [Fact]
    public void Inactive_object_awakes_when_first_activated_and_only_then()
    {
        using var t = new TestWorld(OneStep);
        Journal.Clear();
        var go = Make("a", active: false);
        t.Step();
        Assert.Empty(Journal.Lines);

        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], Journal.Lines);
        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Journal.Lines);
    }

    [Fact]
    public void Child_of_an_inactive_parent_awakes_with_the_parent()
    {
        using var t = new TestWorld(OneStep);
        var parent = new GameObject("p");
        parent.SetActive(false);
        // "c" is active when made, so it has already had its Awake, and the parenting disables it.
        // Those lines are cleared away below, which is why activating the parent later yields only
        // OnEnable for both children.
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        Journal.Clear();
        Make("c2").Transform.SetParent(parent.Transform); // awoken at creation, disabled by the parenting
        Assert.Equal(["c2.Awake", "c2.OnEnable", "c2.OnDisable"], Journal.Lines);

        Journal.Clear();
        parent.SetActive(true);
        // Children are enabled in child order, and there is no second Awake, as both had theirs at
        // creation.
        Assert.Equal(["c.OnEnable", "c2.OnEnable"], Journal.Lines);
    }

    [Fact]
    public void Disabled_behaviour_awakes_but_neither_enables_nor_starts_until_enabled()
    {
        using var t = new TestWorld(OneStep);
        var go = Make("a", active: false);
        var r = go.GetComponent<Recorder>()!;
        // Switched off while the object is still inactive, so the activation below meets a
        // behaviour that is disabled from the start. Awake depends on the object being active,
        // OnEnable and Start also on Enabled.
        r.Enabled = false;
        Journal.Clear();
        go.SetActive(true);
        t.Step(2);
        Assert.Equal(["a.Awake"], Journal.Lines);

        r.Enabled = true;
        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Journal.Lines);
    }

    [Fact]
    public void Deactivating_and_reactivating_disables_and_enables_without_a_second_awake_or_start()
    {
        using var t = new TestWorld(OneStep);
        var go = Make("a");
        t.Step();
        Journal.Clear();
        go.SetActive(false);
        // The frame spent inactive must add nothing: the expected list goes straight from
        // OnDisable to OnEnable.
        t.Step();
        go.SetActive(true);
        t.Step();
        Assert.Equal(["a.OnDisable", "a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Journal.Lines);
    }

    [Fact]
    public void Behaviour_disabled_before_its_first_frame_starts_only_once_it_is_enabled_again()
    {
        using var t = new TestWorld(OneStep);
        var r = Make("a").GetComponent<Recorder>()!;
        r.Enabled = false;
        t.Step();
        // Enabled twice before the next frame, so the behaviour becomes due for Start twice. It
        // must still get a single one.
        r.Enabled = true;
        r.Enabled = false;
        r.Enabled = true;
        t.Step();
        Assert.Single(Journal.Of("a"), "a.Start");
    }

    [Fact]
    public void Pause_and_quit_reach_every_live_behaviour_also_disabled_inactive_and_persistent_ones()
    {
        using var t = new TestWorld();
        Make("active");
        Make("disabled").GetComponent<Recorder>()!.Enabled = false;
        Make("inactive").SetActive(false); // awoken, then deactivated
        var kept = Make("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var gone = Make("gone");
        // Has no Awake behind it, so it must hear nothing, unlike "inactive", which was awoken
        // first and switched off afterwards.
        Make("never", active: false); // never awoken: not live
        EngineObject.Destroy(gone);
        t.Step();
        Journal.Clear();

        t.World.SetPaused(true);
        t.World.SetPaused(false);
        t.World.Quit();

        // Enable and disable lines are dropped because only pause and quit matter here, and both
        // sides are sorted because the order between objects is left open. Four live objects with
        // three calls each make twelve lines; any line from "gone" or "never" would break the
        // match.
        var heard = Journal.Lines.Where(l => !l.EndsWith("Enable") && !l.EndsWith("Disable")).Order().ToList();
        string[] live = ["active", "disabled", "inactive", "kept"];
        Assert.Equal(live.SelectMany(n => new[] { $"{n}.Pause(False)", $"{n}.Pause(True)", $"{n}.Quit" }).Order(), heard);
    }

    [Fact]
    public void Paused_world_runs_no_frames()
    {
        using var t = new TestWorld(OneStep);
        Make("a");
        // Paused before the journal is cleared, since pausing itself records a Pause(True) line.
        t.World.SetPaused(true);
        Journal.Clear();
        t.Step(3);
        Assert.Empty(Journal.Lines);
        Assert.Equal(0, t.World.Time.FrameCount);
    }

    private sealed class Throws : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var t = new TestWorld(OneStep);
        // Made before "good", so its exception comes earlier in the same pass. Two updates of
        // "good" in two steps show that neither the pass nor the next frame is cut short.
        new GameObject("bad").AddComponent<Throws>();
        Make("good");
        Journal.Clear();
        t.Step(2);
        Assert.Equal(2, Journal.Of("good").Count(l => l == "good.Update"));
        Assert.True(t.Log.Has(LogLevel.Error, "bad", "boom"));
    }

    [Fact]
    public void Behaviours_switched_off_and_on_between_frames_are_called_in_the_order_they_were_last_switched_on()
    {
        using var t = new TestWorld(OneStep);
        var objects = "a b c d e".Split(' ').Select(n => Make(n)).ToArray();
        t.Step();
        // Between frames, outside every walk: each removal leaves a hole that the next walk closes.
        objects[1].SetActive(false);
        objects[3].GetComponent<Recorder>()!.Enabled = false;
        objects[0].SetActive(false);
        objects[1].SetActive(true);
        objects[0].SetActive(true);
        Journal.Clear();
        t.Step();
        // From a b c d e, switching off b, d and a leaves c e; switching on b and then a appends
        // them, giving c e b a. Taking the first character of a line works because the names have
        // one letter.
        Assert.Equal(["c", "e", "b", "a"], Journal.Lines.Where(l => l.EndsWith(".Update")).Select(l => l[..1]));
        objects[3].GetComponent<Recorder>()!.Enabled = true;
        objects[2].SetActive(false);
        Journal.Clear();
        t.Step();
        // Continues from c e b a: d is appended and c removed, giving e b a d. FixedUpdate is read
        // this time, so the rule is checked on a second kind of call.
        Assert.Equal(["e", "b", "a", "d"], Journal.Lines.Where(l => l.EndsWith(".FixedUpdate")).Select(l => l[..1]));
    }
}
