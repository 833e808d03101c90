using Goldline.Engine.Scheduling;

namespace Goldline.Engine;

/// <summary>
/// One running game: its scenes and objects, its clock, its schedulers and its systems. The frame loop
/// (<see cref="Step"/>) runs, in this order: input and UI events; as many fixed steps as the scaled time
/// allows (<c>FixedUpdate</c>, then navigation and physics); <c>Update</c>; delayed calls and coroutines;
/// animation; <c>LateUpdate</c>; tweens; end-of-frame destruction and scene loads. Drawing is the
/// backend's, after the step, handed the world it draws. The static facades for game code (<see cref="Time"/>,
/// <see cref="Resources"/>, <see cref="Input"/>, <see cref="Storage.Prefs"/> …) read the world of the current
/// thread, <see cref="Current"/>, which a world makes itself while it steps; inside the engine a component's world
/// is its object's world, and nothing else asks which world is running.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? s_current;

    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private readonly List<AsyncOperation> _polled = new();
    private int _assetDepth;
    private Scene? _buildingScene;
    private bool _quitting;
    private int _droppedStepWarnings;
    private IWorkDispatcher? _workers;
    private WorkerGang? _ownWorkers;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        var previous = s_current;
        s_current = this;
        try
        {
            Time = new TimeState();
            Lifecycle = new Lifecycle(this);
            Coroutines = new CoroutineScheduler(this);
            Invokes = new InvokeScheduler(this);
            SceneManager = new SceneManager(this);
            Resources = new ResourceCatalog(this, Options.DataDirectory);
            Random = Options.Seed is { } seed ? new Random(seed) : new Random();
            UserDataDirectory = Storage.UserDataFolder.Resolve(Options.UserDataDirectory);
            if (Options.SharedPreferences is { } shared) Preferences = shared;
            else
            {
                Preferences = new Storage.PreferenceStore(Path.Combine(UserDataDirectory, "prefs.json"));
                Preferences.Load();
            }
        }
        finally
        {
            s_current = previous ?? this;
        }
    }

    /// <summary>The world of the calling thread (the last one created, stepped or made current on it): for the
    /// shorthands of game code only.</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => s_current;

    /// <summary>Makes this world the current one of the calling thread.</summary>
    public void MakeCurrent() => s_current = this;

    public WorldOptions Options { get; }

    public TimeState Time { get; }

    public SceneManager SceneManager { get; }

    public ResourceCatalog Resources { get; }

    /// <summary>The folder with the player's data (preferences, log).</summary>
    public string UserDataDirectory { get; }

    /// <summary>The persisted key-value store of the player's data.</summary>
    public Storage.PreferenceStore Preferences { get; }

    /// <summary>The world's seeded random source (the <c>--seed</c> flag).</summary>
    public Random Random { get; }

    /// <summary>The helper threads the world's systems share their large passes with: the dispatcher of
    /// <see cref="WorldOptions.Workers"/>, else the world's own, whose threads start when a round first asks for them
    /// and end with the world.</summary>
    public IWorkDispatcher Workers => _workers ??= Options.Workers ?? (_ownWorkers = new WorkerGang("World helper"));

    internal Lifecycle Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal InvokeScheduler Invokes { get; }

    /// <summary>Screen size in pixels, as the backend reports it.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>The window fills the screen, as the backend reports it.</summary>
    public bool FullScreen { get; set; }

    private bool? _fullScreenRequest;

    /// <summary>Asks the backend to fill the screen (true) or return to a window (false) before the next frame.</summary>
    public void RequestFullScreen(bool fullScreen) => _fullScreenRequest = fullScreen;

    /// <summary>The switch asked for since the last call, if any (the runner hands it to the backend).</summary>
    public bool TakeFullScreenRequest(out bool fullScreen)
    {
        fullScreen = _fullScreenRequest ?? FullScreen;
        bool asked = _fullScreenRequest.HasValue;
        _fullScreenRequest = null;
        return asked;
    }

    /// <summary>True when the application is paused (in the background); the loop does not advance then.</summary>
    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to quit at the end of this frame (through the normal quit path).</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---- systems ------------------------------------------------------------------------------

    /// <summary>The world's instance of a system, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        sys.World = this;
        _systemsByType[typeof(T)] = sys;
        int i = 0;
        while (i < _systems.Count && _systems[i].Order <= sys.Order) i++;
        _systems.Insert(i, sys);
        sys.OnCreated();
        return sys;
    }

    public T? FindSystem<T>() where T : WorldSystem
        => _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public IReadOnlyList<WorldSystem> Systems => _systems;

    // ---- creation modes -----------------------------------------------------------------------

    /// <summary>Objects created inside this scope are templates (assets): never updated, only cloned.</summary>
    public IDisposable BuildingTemplates()
    {
        _assetDepth++;
        return new Scope(() => _assetDepth--);
    }

    internal bool CreatingTemplates => _assetDepth > 0;

    internal void OnGameObjectCreated(GameObject go)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(World), $"'{go.Name}' cannot be made in a world that has been disposed.");
        if (_assetDepth > 0)
        {
            go.IsTemplate = true;
            return;
        }
        var scene = _buildingScene ?? SceneManager.ActiveScene;
        go.Scene = scene;
        scene.AddRoot(go);
    }

    internal void BuildScene(Scene scene, Action<Scene> build)
    {
        var previous = _buildingScene;
        _buildingScene = scene;
        Lifecycle.BeginDefer();
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"Building the scene '{scene.Name}' failed");
        }
        finally
        {
            _buildingScene = previous;
            Lifecycle.EndDefer();
        }
    }

    // ---- queries ------------------------------------------------------------------------------

    internal void Destroy(EngineObject obj, float delay) => Lifecycle.MarkForDestroy(obj, delay);

    public T? FindObjectOfType<T>() where T : Component
    {
        var scenes = SceneManager.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindIn<T>(roots[r]);
                if (found is not null) return found;
            }
        }
        return null;
    }

    private static T? FindIn<T>(GameObject go) where T : Component
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !t.IsDestroyed && t.IsSwitchedOn) return t;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindIn<T>(children[i].GameObject);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every active, enabled component of type T in the loaded scenes, in hierarchy order.</summary>
    public List<T> FindObjectsOfType<T>() where T : Component
    {
        var result = new List<T>();
        var scenes = SceneManager.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++) CollectAll(roots[r], result);
        }
        return result;
    }

    private static void CollectAll<T>(GameObject go, List<T> into) where T : Component
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !t.IsDestroyed && t.IsSwitchedOn) into.Add(t);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectAll(children[i].GameObject, into);
    }

    /// <summary>The first active object called <paramref name="name"/> in the loaded scenes.</summary>
    public GameObject? FindGameObject(string name) => FindObject(name, byTag: false, null);

    /// <summary>The first active object with the tag in the loaded scenes.</summary>
    public GameObject? FindGameObjectWithTag(string tag) => FindObject(tag, byTag: true, null);

    /// <summary>Every active object with the tag in the loaded scenes, in hierarchy order.</summary>
    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var result = new List<GameObject>();
        FindObject(tag, byTag: true, result);
        return result;
    }

    private GameObject? FindObject(string key, bool byTag, List<GameObject>? all)
    {
        var scenes = SceneManager.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindObjectIn(roots[r], key, byTag, all);
                if (found is not null) return found;
            }
        }
        return null;
    }

    /// <summary>Depth-first search; with <paramref name="all"/> every match is collected and null returned.</summary>
    private static GameObject? FindObjectIn(GameObject go, string key, bool byTag, List<GameObject>? all)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return null;
        if (byTag ? go.CompareTag(key) : string.Equals(go.Name, key, StringComparison.Ordinal))
        {
            if (all is null) return go;
            all.Add(go);
        }
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindObjectIn(children[i].GameObject, key, byTag, all);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Blocks until the background work of every pending operation has ended, or the timeout passed;
    /// true when nothing is left running. For tests: the next frame then publishes the results.</summary>
    internal bool WaitForBackgroundWork(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        for (int i = 0; i < _polled.Count; i++)
        {
            var work = _polled[i].BackgroundWork;
            if (work is null || work.IsCompleted) continue;
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero) return false;
            try { if (!work.Wait(left)) return false; }
            catch (AggregateException) { } // a failed task is an ended task; its operation reports the error
        }
        return true;
    }

    /// <summary>Registers an operation whose <see cref="AsyncOperation.Poll"/> runs every frame until it is done.</summary>
    internal void Poll(AsyncOperation op) => _polled.Add(op);

    // ---- the frame loop -----------------------------------------------------------------------

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> seconds of real time.
    /// Does nothing while the application is paused.</summary>
    public void Step(float unscaledDelta)
    {
        MakeCurrent();
        if (IsPaused || _quitting) return;
        var time = Time;
        if (!(unscaledDelta > 0f)) unscaledDelta = 0f; // also NaN
        time.FrameCount++;
        time.UnscaledDeltaTime = unscaledDelta;
        time.UnscaledTime += unscaledDelta;
        float scaled = (time.ManualClock ? unscaledDelta : Math.Min(unscaledDelta, time.MaximumDeltaTime)) * time.TimeScale;
        time.FrameDeltaTime = scaled;
        // The frame's clock moves on before anything of the frame runs, so an input or UI event is stamped
        // with the same time as the Update that follows it.
        double frameTime = time.FrameTime + scaled;
        time.FrameTime = frameTime;

        // Input and UI events.
        RunPhase(Phase.BeginFrame, 0f);

        // Fixed steps: the fixed clock follows the frame clock one whole step at a time, so the scaled
        // time not yet simulated is always frameTime - fixedTime (less than one step). A real clock caps the
        // catch-up; a manual one runs every step that is due.
        int steps = 0;
        float fixedDt = time.FixedDeltaTime;
        while (fixedDt > 0f && frameTime - time.FixedTime >= fixedDt - 1e-6)
        {
            if (steps == time.MaxFixedStepsPerFrame && !time.ManualClock)
            {
                // Too far behind to catch up: skip the backlog rather than spiral.
                if (_droppedStepWarnings++ < 3)
                    Debug.LogWarning($"The loop fell behind: {frameTime - time.FixedTime:0.###} s of fixed steps were skipped.");
                time.FixedTime = frameTime;
                break;
            }
            time.FixedTime += fixedDt;
            time.InFixedStep = true;
            try
            {
                Lifecycle.FlushStarts();
                Lifecycle.FixedList.Walk(static b => b.CallFixedUpdate());
                RunPhase(Phase.FixedStep, fixedDt);
            }
            finally
            {
                time.InFixedStep = false;
            }
            steps++;
        }
        time.FixedStepsThisFrame = steps;

        Lifecycle.FlushStarts();
        Lifecycle.UpdateList.Walk(static b => b.CallUpdate());
        RunPhase(Phase.AfterUpdate, 0f);

        Invokes.Tick();
        Coroutines.Tick();
        Lifecycle.TickDelayedDestroys();

        RunPhase(Phase.Animate, 0f);

        Lifecycle.FlushStarts();
        Lifecycle.LateList.Walk(static b => b.CallLateUpdate());
        RunPhase(Phase.AfterLateUpdate, 0f);

        PollOperations();
        SceneManager.TickBackgroundLoads();

        // End of frame: destruction, then scene loads.
        Lifecycle.ProcessDestroyQueue();
        if (SceneManager.HasDueLoads)
        {
            SceneManager.CompleteDueLoads();
            RunPhase(Phase.SceneLoaded, 0f);
            Lifecycle.ProcessDestroyQueue();
        }
        RunPhase(Phase.EndFrame, 0f);
    }

    private void PollOperations()
    {
        for (int i = 0; i < _polled.Count; i++)
        {
            bool done;
            try { done = _polled[i].Poll(); }
            catch (Exception e) { Debug.LogException(e, "An asynchronous operation failed"); done = true; }
            if (done) _polled.RemoveAt(i--);
        }
    }

    private enum Phase { BeginFrame, FixedStep, AfterUpdate, Animate, AfterLateUpdate, SceneLoaded, EndFrame, Quit, Dispose }

    private void RunPhase(Phase phase, float dt)
    {
        var systems = _systems;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case Phase.BeginFrame: s.BeginFrame(); break;
                    case Phase.FixedStep: s.FixedStep(dt); break;
                    case Phase.AfterUpdate: s.AfterUpdate(); break;
                    case Phase.Animate: s.Animate(); break;
                    case Phase.AfterLateUpdate: s.AfterLateUpdate(); break;
                    case Phase.SceneLoaded: s.OnSceneLoaded(); break;
                    case Phase.EndFrame: s.EndFrame(); break;
                    case Phase.Quit: s.OnQuit(); break;
                    case Phase.Dispose: s.Dispose(); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e, $"{s.GetType().Name} failed in {phase}");
            }
        }
    }

    /// <summary>The application goes to the background (true) or comes back (false). Every live behaviour
    /// hears it; while paused, <see cref="Step"/> does nothing.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        MakeCurrent();
        IsPaused = paused;
        BroadcastPause(paused);
    }

    // Apart, so that the runner's call every frame does not build the callback's closure for nothing.
    private void BroadcastPause(bool paused) => Lifecycle.Broadcast(b => b.CallOnApplicationPause(paused));

    /// <summary>The normal quit path: <c>OnApplicationQuit</c> reaches every live behaviour once.</summary>
    public void Quit()
    {
        if (_quitting) return;
        MakeCurrent();
        _quitting = true;
        Lifecycle.Broadcast(static b => b.CallOnApplicationQuit());
        RunPhase(Phase.Quit, 0f);
    }

    public bool HasQuit => _quitting;

    /// <summary>True once <see cref="Dispose"/> has run: nothing is made in this world any more.</summary>
    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (IsDisposed) return;
        RunPhase(Phase.Dispose, 0f);
        IsDisposed = true;
        _ownWorkers?.Dispose();
        if (s_current == this) s_current = null;
    }

    private sealed class Scope(Action onDispose) : IDisposable
    {
        private Action? _onDispose = onDispose;

        public void Dispose()
        {
            _onDispose?.Invoke();
            _onDispose = null;
        }
    }
}

/// <summary>Settings of a world, from the command line or a test.</summary>
public sealed class WorldOptions
{
    /// <summary>Folder with the game's data files (configuration, fonts, music); defaults to "data" next to the binaries.</summary>
    public string DataDirectory { get; init; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Folder where the player's data (preferences, log) is kept.</summary>
    public string? UserDataDirectory { get; init; }

    public int? Seed { get; init; }

    /// <summary>The preference store of another world to use instead of loading one: two stores on one file
    /// would overwrite each other's saves (an overlay world shares the game's).</summary>
    public Storage.PreferenceStore? SharedPreferences { get; init; }

    /// <summary>Helper threads to share the world's large passes with (several worlds may share one); by default the
    /// world starts its own when first needed.</summary>
    public IWorkDispatcher? Workers { get; init; }
}

/// <summary>
/// A piece of the engine that takes part in the frame loop (input, UI events, navigation, physics,
/// animation, tweens, audio). Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class WorldSystem : IDisposable
{
    public World World { get; internal set; } = null!;

    /// <summary>Position among the systems within each phase (lower first).</summary>
    public virtual int Order => 0;

    protected internal virtual void OnCreated() { }

    /// <summary>Start of the frame, before the fixed steps: input, UI events.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Once per fixed step, after the behaviours' <c>FixedUpdate</c>.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After the behaviours' <c>Update</c>.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After coroutines and delayed calls: animation evaluation and its events.</summary>
    protected internal virtual void Animate() { }

    /// <summary>After <c>LateUpdate</c>: tweens.</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>After a scene load completed at the end of the frame.</summary>
    protected internal virtual void OnSceneLoaded() { }

    /// <summary>Last thing of the frame, after destruction.</summary>
    protected internal virtual void EndFrame() { }

    protected internal virtual void OnQuit() { }

    public virtual void Dispose() { }
}
