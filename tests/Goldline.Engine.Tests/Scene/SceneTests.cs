/*
 * Covers scene loading, persistence, lookup and the order of root objects. Scenes are builder
 * callbacks registered in a build list; LoadScene only asks for one, and the switch happens at the
 * end of a Step, so tests request, step and then inspect. WithScenes supplies the three scenes
 * most tests share. Objects moved out by DontDestroyOnLoad live in a separate persistent scene,
 * which loads leave alone and searches include.
 */
using System.Collections;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.SceneGraph;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public int starts;
        protected override void Start() => starts++;
    }

    /// <summary>
    /// The order of registration gives the build indexes: Boot 0, Main 1, Game 2. Nothing is loaded
    /// yet, so each test picks its first scene. The caller must dispose the returned world.
    /// </summary>
    private static TestWorld WithScenes()
    {
        var t = new TestWorld();
        var sm = t.World.SceneManager;
        sm.AddToBuildList("Boot", _ => new GameObject("boot").AddComponent<Marker>());
        sm.AddToBuildList("Main", _ =>
        {
            // Tag is set through the component but applies to its object: the tag searches return
            // "main" for it.
            new GameObject("main").AddComponent<Marker>().Tag = "Red";
            var hidden = new GameObject("hidden");
            hidden.AddComponent<Marker>();
            hidden.SetActive(false);
        });
        sm.AddToBuildList("Game", _ => new GameObject("game").AddComponent<Marker>());
        return t;
    }

    /// <summary>
    /// Both rows must reach the same scene: by name, where the index is ignored, and by index 1,
    /// where the name is null.
    /// </summary>
    [Theory]
    [InlineData("Main", -1)]
    [InlineData(null, 1)]
    public void A_load_by_name_or_index_completes_at_the_end_of_the_frame(string? name, int index)
    {
        using var t = WithScenes();
        var sm = t.World.SceneManager;
        sm.LoadScene("Boot");
        t.Step();
        var boot = t.World.FindGameObject("boot")!;

        if (name is not null) sm.LoadScene(name); else sm.LoadScene(index);
        // Right after the request the old scene is still whole and active; only the step below
        // swaps it.
        Assert.True(boot.IsAlive());
        Assert.Equal("Boot", sm.ActiveScene.Name);
        t.Step();
        Assert.False(boot.IsAlive());
        Assert.Equal("Main", sm.ActiveScene.Name);
        Assert.Equal(1, sm.ActiveScene.BuildIndex);
        var main = t.World.FindGameObject("main")!;
        // The scene is built at the end of the frame, after that frame's callbacks, so its
        // behaviours exist but start in the following step.
        Assert.Equal(0, main.GetComponent<Marker>()!.starts);
        t.Step();
        Assert.Equal(1, main.GetComponent<Marker>()!.starts);
    }

    private sealed class Keeper : Behaviour
    {
        public int ticks;
        public readonly List<string> loaded = new();
        /// <summary>
        /// Awake runs as soon as the component is added, so the object is already persistent before
        /// the test asks for its first load.
        /// </summary>
        protected override void Awake() => DontDestroyOnLoad(this);
        protected override void Start() => StartCoroutine(Count());
        private IEnumerator Count() { while (true) { ticks++; yield return null; } }
        /// <summary>
        /// Notes the progress on each resumption and, once the operation is done, adds the active
        /// scene's name as the last entry. Readers of the list must therefore treat the last entry
        /// apart from the numbers. It yields the progress value itself, so it relies on a plain
        /// number being accepted as a wait.
        /// </summary>
        public IEnumerator LoadInBackground(string scene)
        {
            var op = GameObject.World.SceneManager.LoadSceneAsync(scene);
            while (!op.IsDone) { loaded.Add($"{op.Progress:0.00}"); yield return op.Progress; }
            loaded.Add(GameObject.World.SceneManager.ActiveScene.Name);
        }
    }

    [Fact]
    public void Persistent_objects_their_children_and_coroutines_survive_loads()
    {
        using var t = WithScenes();
        var sm = t.World.SceneManager;
        sm.LoadScene("Boot");
        t.Step();
        var keeper = new GameObject("keeper").AddComponent<Keeper>();
        var child = new GameObject("child");
        // Only the keeper asked to persist; the child joins the persistent scene by being parented
        // to it.
        child.Transform.SetParent(keeper.Transform);
        t.Step(2);

        sm.LoadScene("Main");
        t.Step();
        sm.LoadScene("Game");
        t.Step();
        Assert.True(keeper.IsAlive());
        Assert.True(child.IsAlive());
        Assert.Same(sm.PersistentScene, child.Scene);
        int ticks = keeper.ticks;
        t.Step(2);
        // Exactly one tick per frame after two loads: the coroutine was neither stopped nor
        // started a second time.
        Assert.Equal(ticks + 2, keeper.ticks);
        Assert.Same(keeper, EngineObject.FindObjectOfType<Keeper>());
    }

    [Fact]
    public void A_background_load_reports_progress_over_frames_then_completes_once()
    {
        using var t = WithScenes();
        var sm = t.World.SceneManager;
        sm.LoadScene("Boot");
        t.Step();
        var keeper = new GameObject("keeper").AddComponent<Keeper>();
        int completions = 0;
        sm.SceneLoaded += s => { if (s.Name == "Game") completions++; };
        keeper.StartCoroutine(keeper.LoadInBackground("Game"));
        var boot = t.World.FindGameObject("boot")!;

        // One frame short of the full background load, so the old scene must still be there. The
        // three further steps cover the completion and the coroutine's last entry.
        t.Step(SceneManager.BackgroundLoadFrames - 1);
        Assert.True(boot.IsAlive());
        t.Step(3);
        Assert.False(boot.IsAlive());
        Assert.Equal(1, completions);
        // Drops the scene name at the end. Formatting and parsing both use the current culture, so
        // the decimal separator agrees.
        var progress = keeper.loaded.SkipLast(1).Select(double.Parse).ToList();
        Assert.True(progress.Count >= 3);
        // Equal to its own sorted copy means the progress never falls; the next line rules out a
        // constant value.
        Assert.Equal(progress.Order(), progress);
        Assert.True(progress[^1] > progress[0]);
        Assert.Equal("Game", keeper.loaded[^1]);
    }

    [Fact]
    public void An_unknown_scene_is_logged_fails_its_operation_and_keeps_the_loaded_scene()
    {
        using var t = WithScenes();
        var sm = t.World.SceneManager;
        sm.LoadScene("Boot");
        t.Step();
        var op = sm.LoadSceneAsync("Nowhere");
        // Valid indexes run from 0 to 2 here. A bad index is logged like a bad name and does not
        // throw.
        sm.LoadScene(17);
        t.Step(6);
        // A failed operation still counts as done, so a coroutine waiting on IsDone ends; Failed
        // is what tells the two outcomes apart.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        Assert.Equal("Boot", sm.ActiveScene.Name);
        Assert.True(t.World.FindGameObject("boot").IsAlive());
        Assert.True(t.Log.Has(LogLevel.Error, "Nowhere"));
        Assert.True(t.Log.Has(LogLevel.Error, "17"));
    }

    private sealed class LoadsInAwake : Behaviour
    {
        /// <summary>
        /// Runs while the load of Boot is being completed, so the new request arrives in the middle
        /// of another load.
        /// </summary>
        protected override void Awake() => GameObject.World.SceneManager.LoadScene("Main");
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_happens_on_the_next_frame()
    {
        using var t = new TestWorld();
        var sm = t.World.SceneManager;
        sm.AddToBuildList("Boot", _ => new GameObject("boot").AddComponent<LoadsInAwake>());
        sm.AddToBuildList("Main", _ => new GameObject("main"));
        sm.LoadScene("Boot");
        t.Step();
        // Boot must be fully in place first: the nested request is kept, not dropped, and is
        // served by the next step.
        Assert.Equal("Boot", sm.ActiveScene.Name);
        t.Step();
        Assert.Equal("Main", sm.ActiveScene.Name);
    }

    [Fact]
    public void Finding_searches_the_active_and_the_persistent_scene_and_skips_inactive_objects()
    {
        using var t = WithScenes();
        t.World.SceneManager.LoadScene("Main");
        t.Step();
        var kept = new GameObject("kept");
        kept.Tag = "Red";
        EngineObject.DontDestroyOnLoad(kept);

        Assert.Equal("main", EngineObject.FindObjectOfType<Marker>()!.Name);
        // The scene holds two Markers, but the one on "hidden" is skipped because its object is
        // inactive.
        Assert.Single(EngineObject.FindObjectsOfType<Marker>());
        Assert.Null(GameObject.Find("hidden"));
        Assert.Same(kept, GameObject.Find("kept"));
        // Results from the active scene come before those of the persistent one, which is also why
        // FindWithTag below gives "main".
        Assert.Equal(["main", "kept"], GameObject.FindGameObjectsWithTag("Red").Select(g => g.Name));
        Assert.Equal("main", GameObject.FindWithTag("Red")!.Name);
        Assert.Null(GameObject.FindWithTag("Blue"));
    }

    [Fact]
    public void The_roots_keep_their_order_through_clones_parenting_destruction_moves_and_persistence()
    {
        using var t = new TestWorld();
        var scene = t.World.SceneManager.ActiveScene;
        // Reads the scene's roots afresh on each call, so every assert sees the order at that
        // moment.
        string Roots() => string.Join(" ", scene.RootObjects.Select(g => g.Name));
        var objects = "a b c d e".Split(' ').Select(n => new GameObject(n)).ToDictionary(g => g.Name);
        new GameObject("part").Transform.SetParent(objects["c"].Transform, false);

        // A clone's parts are roots only for a moment; its root goes last.
        EngineObject.Instantiate(objects["c"]).Name = "c2";
        Assert.Equal("a b c d e c2", Roots());

        objects["b"].Transform.SetParent(objects["a"].Transform);
        EngineObject.Destroy(objects["d"]);
        t.Step();
        Assert.Equal("a c e c2", Roots());
        // Becoming a root again appends b at the end: a c e c2 b. Moving a under b then removes it
        // from the roots, leaving c e c2 b.
        objects["b"].Transform.SetParent(null);
        objects["a"].Transform.SetParent(objects["b"].Transform);
        Assert.Equal("c e c2 b", Roots());

        objects["e"].Transform.SetAsFirstSibling();
        // With e moved to the front the order is e c c2 b; taking c to index 2 puts it behind c2,
        // which gives e c2 c b.
        objects["c"].Transform.SetSiblingIndex(2);
        Assert.Equal("e c2 c b", Roots());
        Assert.Equal([0, 2, 3], new[] { "e", "c", "b" }.Select(n => objects[n].Transform.GetSiblingIndex()));

        // Leaving for the persistent scene closes the gap, so f joins as the fourth root with
        // index 3.
        EngineObject.DontDestroyOnLoad(GameObject.Find("c2"));
        var f = new GameObject("f");
        Assert.Equal("e c b f", Roots());
        Assert.Equal(3, f.Transform.GetSiblingIndex());
        Assert.Equal(["c2"], t.World.SceneManager.PersistentScene.RootObjects.Select(g => g.Name));
    }
}
