namespace Goldline.Engine;

/// <summary>
/// Resources by path: authored content registered in code (templates, generated clips) and files under the
/// data folder, found by path without extension ("GameCfg/LevelCfg" is data/GameCfg/LevelCfg.json; text from
/// .json/.txt/.bytes, audio clips from .wav, textures and sprites from .png/.jpg/.bmp/.tga). A damaged file
/// gives null and a log line that names it.
/// Each path is built or read once and then served from memory. A missing path, or a resource of another
/// kind than asked, gives null, never an exception.
/// </summary>
public sealed class ResourceCatalog
{
    private readonly World _world;
    private readonly Dictionary<string, Entry> _registered = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> _fileCache = new();
    private readonly List<(string Extension, Type Kind, Func<string, Type, object?> Load)> _fileLoaders = new();

    internal ResourceCatalog(World world, string dataDirectory)
    {
        _world = world;
        DataDirectory = dataDirectory;
        AddFileLoader(".json", typeof(TextAsset), static (f, _) => new TextAsset(File.ReadAllText(f), Path.GetFileNameWithoutExtension(f)));
        AddFileLoader(".txt", typeof(TextAsset), static (f, _) => new TextAsset(File.ReadAllText(f), Path.GetFileNameWithoutExtension(f)));
        AddFileLoader(".bytes", typeof(TextAsset), static (f, _) => new TextAsset(File.ReadAllText(f), Path.GetFileNameWithoutExtension(f)));
        AddFileLoader(".wav", typeof(Audio.AudioClip), static (f, _) => Audio.WavFile.Load(f));
        foreach (var ext in ImageExtensions)
        {
            AddFileLoader(ext, typeof(Texture2D), (f, _) => LoadTextureFile(f));
            AddFileLoader(ext, typeof(Sprite), (f, _) => Sprite.Create(LoadTextureFile(f)));
        }
    }

    /// <summary>Image files that load as <see cref="Texture2D"/> and as <see cref="Sprite"/> (a sprite over the
    /// whole picture, sharing the texture).</summary>
    public static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg", ".bmp", ".tga"];

    private readonly Dictionary<string, Texture2D> _texturesByFile = new(StringComparer.Ordinal);

    /// <summary>One texture per image file, whichever kind asked first.</summary>
    private Texture2D LoadTextureFile(string file)
    {
        if (_texturesByFile.TryGetValue(file, out var texture)) return texture;
        texture = Texture2D.Decode(File.ReadAllBytes(file), Path.GetFileNameWithoutExtension(file));
        _texturesByFile[file] = texture;
        return texture;
    }

    public string DataDirectory { get; }

    /// <summary>How many times <see cref="Load{T}"/> was asked (tests check that callers cache).</summary>
    public int RequestCount { get; private set; }

    /// <summary>Registers authored content under a path; <paramref name="build"/> runs on the first load.
    /// With <paramref name="threadSafe"/>, background loads may run it on a worker thread.</summary>
    public void Register<T>(string path, Func<T> build, bool threadSafe = false) where T : class
        => _registered[path] = new Entry(typeof(T), () => build(), threadSafe);

    /// <summary>Registers a template: <paramref name="build"/> creates its root and hierarchy, which are
    /// templates (never updated; cloned by Instantiate). The root is named after the last path segment.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        string name = path[(path.LastIndexOf('/') + 1)..];
        _registered[path] = new Entry(typeof(GameObject), () =>
        {
            using (_world.BuildingTemplates())
            {
                var root = build();
                root.Name = name;
                return root;
            }
        }, threadSafe: false);
    }

    public bool IsRegistered(string path) => _registered.ContainsKey(path);

    public IEnumerable<string> RegisteredPaths => _registered.Keys;

    /// <summary>Teaches the catalog to read files with an extension as assets of a kind.</summary>
    public void AddFileLoader(string extension, Type kind, Func<string, Type, object?> load)
        => _fileLoaders.Add((extension, kind, load));

    /// <summary>The resource at <paramref name="path"/> as a T, or null when there is none of that kind.</summary>
    public T? Load<T>(string path) where T : class
    {
        RequestCount++;
        return LoadUncounted(path, typeof(T)) as T;
    }

    public object? Load(string path, Type kind)
    {
        RequestCount++;
        return LoadUncounted(path, kind);
    }

    private object? LoadUncounted(string path, Type kind)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_registered.TryGetValue(path, out var entry))
        {
            var value = entry.Get(path);
            return kind.IsInstanceOfType(value) ? value : null;
        }
        return LoadFile(path, kind);
    }

    private object? LoadFile(string path, Type kind)
    {
        if (_fileCache.TryGetValue((path, kind), out var cached)) return cached;
        object? result = null;
        if (IsSafeRelativePath(path))
        {
            foreach (var (ext, loaderKind, load) in _fileLoaders)
            {
                if (!kind.IsAssignableFrom(loaderKind) && !loaderKind.IsAssignableFrom(kind)) continue;
                var file = Path.Combine(DataDirectory, path + ext);
                if (!File.Exists(file)) continue;
                try
                {
                    result = load(file, kind);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
                {
                    Debug.LogError($"Cannot read the resource file {file}: {e.Message}");
                    result = null;
                }
                if (result is not null && kind.IsInstanceOfType(result)) break;
                result = null;
            }
        }
        _fileCache[(path, kind)] = result;
        return result;
    }

    /// <summary>Resource paths are relative and stay inside the data folder.</summary>
    private static bool IsSafeRelativePath(string path)
        => !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    /// <summary>Loads in the background: authored content marked thread-safe is built on a worker thread;
    /// anything else is loaded at the next frame. The request completes on the main loop.</summary>
    public ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public ResourceRequest LoadAsync(string path, Type kind)
    {
        RequestCount++;
        var request = new ResourceRequest(kind);
        if (_registered.TryGetValue(path, out var entry) && entry.ThreadSafe && !entry.IsBuilt)
        {
            request.Task = Task.Run(() => entry.Get(path));
        }
        else
        {
            request.Immediate = () => LoadUncounted(path, kind);
        }
        _world.Poll(request);
        return request;
    }

    private sealed class Entry(Type kind, Func<object?> build, bool threadSafe)
    {
        private readonly object _lock = new();
        private object? _value;

        public Type Kind { get; } = kind;
        public bool ThreadSafe { get; } = threadSafe;
        public bool IsBuilt { get; private set; }

        public object? Get(string path)
        {
            lock (_lock)
            {
                if (IsBuilt) return _value;
                try
                {
                    _value = build();
                }
                catch (Exception e)
                {
                    Debug.LogException(e, $"Building the resource '{path}' failed");
                    _value = null;
                }
                IsBuilt = true;
                return _value;
            }
        }
    }
}

/// <summary>A background resource load; <see cref="Asset"/> is set when it is done.</summary>
public sealed class ResourceRequest : AsyncOperation
{
    private readonly Type _kind;
    internal Task<object?>? Task;
    internal Func<object?>? Immediate;
    private bool _firstPoll = true;

    internal ResourceRequest(Type kind) => _kind = kind;

    internal override Task? BackgroundWork => IsDone ? null : Task;

    public object? Asset { get; private set; }

    protected internal override bool Poll()
    {
        if (IsDone) return true;
        if (Immediate is not null)
        {
            // Like a real background load, the result arrives on a later frame, never within the call.
            if (_firstPoll) { _firstPoll = false; return false; }
            Asset = Immediate();
            Complete();
            return true;
        }
        if (Task is null || !Task.IsCompleted) return false;
        var value = Task.IsCompletedSuccessfully ? Task.Result : null;
        Asset = _kind.IsInstanceOfType(value) ? value : null;
        Complete();
        return true;
    }
}
