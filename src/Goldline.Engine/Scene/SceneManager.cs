namespace Goldline.Engine;

/// <summary>
/// The build list of named scenes and the loader. A load replaces every object that is not persistent:
/// a synchronous load completes at the end of the frame it was asked in; a background load reports
/// progress over a few frames and then completes the same way. Scene content comes from builders that
/// the game registers (<see cref="AddToBuildList"/>); a builder creates the scene's objects, whose
/// <c>Awake</c> runs once the whole scene has been built.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames a background load takes before it completes.</summary>
    public const int BackgroundLoadFrames = 4;

    private readonly World _world;
    private readonly List<(string Name, Action<Scene> Build)> _buildList = new();
    private readonly List<PendingLoad> _pending = new();

    internal SceneManager(World world)
    {
        _world = world;
        PersistentScene = new Scene("DontDestroyOnLoad", -1, persistent: true);
        ActiveScene = new Scene("Untitled", -1);
        _loaded = [ActiveScene, PersistentScene];
    }

    private readonly Scene[] _loaded;

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Raised after a scene has been built and its objects awakened.</summary>
    public event Action<Scene>? SceneLoaded;

    public int BuildListCount => _buildList.Count;

    /// <summary>Scenes built so far (a count that a frame's end raises when it loads one).</summary>
    public int ScenesBuilt { get; private set; }

    /// <summary>A load was asked for and has not been carried out yet.</summary>
    public bool IsLoading => _pending.Count > 0;

    /// <summary>Appends a scene to the build list; its position is its build index.</summary>
    public int AddToBuildList(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new InvalidOperationException($"The scene \"{name}\" is already in the build list.");
        _buildList.Add((name, build));
        return _buildList.Count - 1;
    }

    public string GetSceneName(int buildIndex) => _buildList[buildIndex].Name;

    public int IndexOf(string name)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == name) return i;
        return -1;
    }

    /// <summary>Loads a scene by name at the end of this frame. An unknown name is logged and ignored.</summary>
    public void LoadScene(string name) => Queue(IndexOf(name), name, null);

    public void LoadScene(int buildIndex) => Queue(buildIndex, buildIndex.ToString(), null);

    /// <summary>Starts a background load; the returned operation reports progress and completes a few frames later.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        Queue(IndexOf(name), name, op);
        return op;
    }

    public AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        Queue(buildIndex, buildIndex.ToString(), op);
        return op;
    }

    private void Queue(int index, string label, AsyncOperation? op)
    {
        if (index < 0 || index >= _buildList.Count)
        {
            Debug.LogError($"Scene '{label}' is not in the build list.");
            op?.Fail();
            return;
        }
        _pending.Add(new PendingLoad(index, op, op is null ? 0 : BackgroundLoadFrames));
    }

    /// <summary>Advances background loads; called once per frame.</summary>
    internal void TickBackgroundLoads()
    {
        foreach (var p in _pending)
        {
            if (p.Operation is null || p.FramesLeft <= 0) continue;
            p.FramesLeft--;
            p.Operation.SetProgress(0.9f * (BackgroundLoadFrames - p.FramesLeft) / BackgroundLoadFrames);
        }
    }

    /// <summary>Completes the loads that are due: synchronous ones, and background ones whose frames have passed.</summary>
    /// <remarks>A load asked for while a scene is being built or awakened waits for the next frame.</remarks>
    internal void CompleteDueLoads()
    {
        int count = _pending.Count;
        for (int i = 0; i < count; i++)
        {
            var p = _pending[i];
            if (p.FramesLeft > 0) continue;
            _pending.RemoveAt(i);
            i--;
            count--;
            Load(p.Index);
            ScenesBuilt++;
            p.Operation?.Complete();
        }
    }

    internal bool HasDueLoads
    {
        get
        {
            foreach (var p in _pending) if (p.FramesLeft <= 0) return true;
            return false;
        }
    }

    private void Load(int index)
    {
        var (name, build) = _buildList[index];
        var old = ActiveScene;
        _world.Lifecycle.DestroySceneNow(old);
        old.IsLoaded = false;

        var scene = new Scene(name, index);
        ActiveScene = scene;
        _loaded[0] = scene;
        _world.BuildScene(scene, build);
        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            Debug.LogException(e, $"A handler of the load of '{name}' failed");
        }
    }

    internal void MakePersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == PersistentScene || root.IsTemplate) return;
        root.Scene?.RemoveRoot(root);
        PersistentScene.AddRoot(root);
        SetSceneRecursive(root, PersistentScene);
    }

    internal void MoveHierarchy(GameObject go, Scene? scene) => SetSceneRecursive(go, scene);

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var c in go.Transform.ChildList) SetSceneRecursive(c.GameObject, scene);
    }

    /// <summary>Every loaded scene: the active one first, then the persistent one.</summary>
    internal IReadOnlyList<Scene> LoadedScenes => _loaded;

    private sealed class PendingLoad(int index, AsyncOperation? operation, int framesLeft)
    {
        public int Index { get; } = index;
        public AsyncOperation? Operation { get; } = operation;
        public int FramesLeft { get; set; } = framesLeft;
    }
}
