/*
 * Covers when and how objects, components and their pending work go away. Destroy only marks its
 * target; the world that owns it carries the destruction out at the end of a frame, so tests look
 * at the state right after the call and again after a Step. Recorder writes callbacks to the
 * shared Journal where their order or number matters, while small private behaviours cover timers,
 * coroutines and objects spawned during an unload.
 */
using System.Collections;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.SceneGraph;

public class DestructionTests
{
    /// <summary>
    /// The journal belongs to the thread and outlives a test, while xUnit builds a new instance of
    /// the class for each test. Clearing here keeps lines of an earlier test on the same thread out
    /// of the asserts.
    /// </summary>
    public DestructionTests() => Journal.Clear();

    private sealed class DestroysInUpdate : Recorder
    {
        public GameObject? target;
        public bool aliveRightAfter;
        protected override void Update()
        {
            base.Update();
            if (target is null) return;
            // Samples the target straight after the call, within the same Update, to show that
            // destruction waits. Setting target to null afterwards keeps later frames from
            // destroying it again.
            EngineObject.Destroy(target);
            aliveRightAfter = target.IsAlive();
            target = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        using var t = new TestWorld(0.02f);
        var victim = new GameObject("v");
        var rec = victim.AddComponent<Recorder>();
        var killer = new GameObject("k").AddComponent<DestroysInUpdate>();
        killer.target = victim;
        t.Step();
        Assert.True(killer.aliveRightAfter);
        Assert.False(victim.IsAlive());
        Assert.False(rec.IsAlive());
        // Still updated in the frame it was marked in; gone right after it.
        Assert.Equal(["v.Awake", "v.OnEnable", "v.Start", "v.FixedUpdate", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy"], Journal.Of("v"));
        Journal.Clear();
        t.Step();
        Assert.Empty(Journal.Of("v"));
    }

    [Fact]
    public void Destroying_an_object_destroys_its_children_and_detaches_it()
    {
        using var t = new TestWorld();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.AddComponent<Recorder>();
        child.Transform.SetParent(parent.Transform);
        var root = new GameObject("root");
        parent.Transform.SetParent(root.Transform);

        EngineObject.Destroy(parent);
        t.Step();
        Assert.False(child.IsAlive());
        Assert.Contains("c.OnDestroy", Journal.Lines);
        // The destroyed parent has to leave its own parent's child list too, while that parent
        // lives on.
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.True(root.IsAlive());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        Assert.Same(r, go.GetComponent<Recorder>());
        t.Step();
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(go.IsAlive());
        Assert.False(r.IsAlive());
    }

    /// <summary>
    /// The delay is 0.5 of scaled time, so what counts is real seconds times scale: 1 x 0.5 = 0.5
    /// just reaches it, 1 x 0.4 = 0.4 does not, 0 x 5 stays 0, and 2 x 0.26 = 0.52 passes it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5, true)]
    [InlineData(1f, 0.4, false)]
    [InlineData(0f, 5.0, false)] // time scale 0: the delay never runs out
    [InlineData(2f, 0.26, true)]
    public void Delayed_destroy_counts_scaled_time(float timeScale, double realSeconds, bool destroyed)
    {
        using var t = new TestWorld(0.01f);
        var go = new GameObject("a");
        t.World.Time.TimeScale = timeScale;
        EngineObject.Destroy(go, 0.5f);
        t.StepSeconds(realSeconds);
        Assert.Equal(destroyed, !go.IsAlive());
    }

    [Fact]
    public void Null_destroyed_and_repeated_destroys_are_harmless()
    {
        using var t = new TestWorld();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        EngineObject.Destroy(null);
        EngineObject.Destroy(go);
        EngineObject.Destroy(go);
        t.Step();
        // The third kind of repeat: the first two calls fall in one frame, this one comes after
        // the object is already gone.
        EngineObject.Destroy(go);
        t.Step();
        // With an expected value, Single counts only the matching lines; the journal also holds
        // the Awake and other lines of "a".
        Assert.Single(Journal.Of("a"), "a.OnDestroy");
        Assert.False(((GameObject?)null).IsAlive());
    }

    private sealed class Busy : Behaviour
    {
        public int ticks, routineSteps;
        public bool cleanedUp;
        protected override void Start()
        {
            InvokeRepeating(nameof(Tick), 0f, 0.05f);
            StartCoroutine(Routine());
        }
        private void Tick() => ticks++;
        private IEnumerator Routine()
        {
            // The loop has no exit of its own, so the finally block runs only when the iterator is
            // disposed while suspended at the yield. A true cleanedUp therefore shows that the
            // coroutine was disposed, not merely dropped.
            try { while (true) { routineSteps++; yield return null; } }
            finally { cleanedUp = true; }
        }
    }

    [Fact]
    public void A_destroyed_behaviour_gets_no_more_delayed_calls_and_its_coroutines_end()
    {
        using var t = new TestWorld();
        var b = new GameObject("a").AddComponent<Busy>();
        t.Step(10);
        Assert.True(b.ticks > 0 && b.routineSteps > 0);
        EngineObject.Destroy(b.GameObject);
        t.Step();
        // Taken after the frame that carries out the destruction, since the behaviour may still
        // run during that frame. From here on both counters must stand still.
        int ticks = b.ticks, steps = b.routineSteps;
        t.Step(30);
        Assert.Equal(ticks, b.ticks);
        Assert.Equal(steps, b.routineSteps);
        Assert.True(b.cleanedUp);
    }

    [Fact]
    public void An_object_is_destroyed_by_its_own_world_whichever_world_is_running()
    {
        using var game = new TestWorld();
        var unit = new GameObject("unit");
        using var overlay = new TestWorld(); // now the current world, as while a host page runs
        EngineObject.Destroy(unit);
        // Stepping the current world must not touch an object of the other one; only a step of the
        // unit's own world finishes the destruction.
        overlay.Step();
        Assert.True(unit.IsAlive());
        game.Step();
        Assert.False(unit.IsAlive());
    }

    private sealed class SpawnsOnDestroy : Behaviour
    {
        /// <summary>
        /// Static because the spawner is itself destroyed with its scene, and the test holds no
        /// reference to it.
        /// </summary>
        public static GameObject? spawned;
        protected override void OnDestroy() => spawned = new GameObject("late");
    }

    [Fact]
    public void Objects_made_in_on_destroy_during_a_scene_unload_go_with_the_scene()
    {
        using var t = new TestWorld();
        t.World.SceneManager.AddToBuildList("A", _ => new GameObject("x").AddComponent<SpawnsOnDestroy>());
        t.World.SceneManager.AddToBuildList("B", _ => { });
        t.World.SceneManager.LoadScene("A");
        t.Step();
        // Loading B unloads A during the next step, which runs OnDestroy and creates "late" in the
        // middle of the unload. It must neither stay alive nor end up in scene B.
        t.World.SceneManager.LoadScene("B");
        t.Step();
        Assert.False(SpawnsOnDestroy.spawned.IsAlive());
        Assert.Null(t.World.FindGameObject("late"));
    }
}
