using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>
/// Hands out copies of templates (resources by path, or template objects) and takes them back for reuse.
/// Each key has a queue of given-back, inactive copies (reused first, in the order they came back) and the
/// list of copies handed out; copies destroyed elsewhere are dropped lazily: from the queue when dequeued,
/// from the hand-out list once it reaches 256 entries, and after that each time it has twice as many as the last
/// trim kept (so that a key with hundreds of copies out does not walk them all at every hand-out).
/// </summary>
public class ObjPool : Singleton<ObjPool>
{
    /// <summary>The copies of one key.</summary>
    public class PoolItem
    {
        public readonly Queue<GameObject> queueUnused = new();
        public readonly List<GameObject> listUsed = new();

        /// <summary>How many times each copy is in <see cref="queueUnused"/>: a copy given back twice is queued once,
        /// found without a walk over the queue.</summary>
        internal readonly Dictionary<GameObject, int> Queued = new(ReferenceEqualityComparer.Instance);

        /// <summary>The length of <see cref="listUsed"/> at which its destroyed copies are dropped next.</summary>
        internal int TrimAt = TrimThreshold;

        internal void Enqueue(GameObject obj)
        {
            queueUnused.Enqueue(obj);
            Queued[obj] = Queued.GetValueOrDefault(obj) + 1;
        }

        internal GameObject Dequeue()
        {
            var obj = queueUnused.Dequeue();
            int left = Queued.GetValueOrDefault(obj) - 1;
            if (left <= 0) Queued.Remove(obj);
            else Queued[obj] = left;
            return obj;
        }
    }

    private const int TrimThreshold = 256;

    public Dictionary<string, GameObject> prefabCacheDic = new();
    private readonly Dictionary<string, PoolItem> dicObjPool = new();

    public Dictionary<string, PoolItem> DicObjPool => dicObjPool;

    /// <summary>Copies made so far, on demand or ahead of need.</summary>
    internal int CopiesMade { get; private set; }

    /// <summary>Places the queues and hand-out lists have storage for: it grows only when more copies of a key are
    /// out, or back, than ever before (the benchmarks tell such a step from a steady one by it).</summary>
    internal int Room
    {
        get
        {
            int room = 0;
            foreach (var item in dicObjPool.Values) room += item.listUsed.Capacity + item.queueUnused.EnsureCapacity(0) + item.Queued.EnsureCapacity(0);
            return room;
        }
    }

    /// <summary>A given-back copy of <paramref name="path"/>, or a new copy of that resource; null when there
    /// is no such resource.</summary>
    public GameObject? GetObj(string path, Transform? parent_, bool isSetAsLastSibling)
    {
        var reused = TakeUnused(path, parent_);
        if (reused is not null) return reused;
        var prefab = LoadPrefab(path);
        if (prefab is null)
        {
            Debug.LogError("你想实例化到对象为空。 请检查路径！" + path);
            return null;
        }
        return CreateCopy(path, prefab, parent_, isSetAsLastSibling);
    }

    /// <summary>The same keyed by the template's name, copying the template itself.</summary>
    public GameObject? GetObj(GameObject? prefabObj, Transform? parent_, bool isSetAsLastSibling)
    {
        if (!prefabObj.IsAlive()) return null;
        string key = prefabObj.Name;
        return TakeUnused(key, parent_) ?? CreateCopy(key, prefabObj, parent_, isSetAsLastSibling);
    }

    private GameObject? TakeUnused(string key, Transform? parent)
    {
        while (true)
        {
            AddPoolItem(key);
            var item = dicObjPool[key];
            if (item.listUsed.Count >= item.TrimAt)
            {
                RemoveNullUsed(key);
                item.TrimAt = Math.Max(TrimThreshold, 2 * item.listUsed.Count);
            }
            if (item.queueUnused.Count == 0) return null;
            var obj = item.Dequeue();
            if (!obj.IsAlive()) continue;
            obj.Transform.SetParent(parent, false);
            item.listUsed.Add(obj);
            obj.SetActive(true);
            return obj;
        }
    }

    private GameObject CreateCopy(string key, GameObject prefab, Transform? parent, bool isSetAsLastSibling)
    {
        var copy = EngineObject.Instantiate(prefab, parent, false);
        CopiesMade++;
        if (isSetAsLastSibling) copy.Transform.SetAsLastSibling();
        dicObjPool[key].listUsed.Add(copy);
        return copy;
    }

    /// <summary>Gives a copy back: it leaves the hand-out list, turns inactive and joins the queue once.</summary>
    public void Recycle(string key, GameObject? obj)
    {
        dicObjPool.TryGetValue(key, out var item);
        if (item is not null && obj is not null) item.listUsed.Remove(obj);
        if (!obj.IsAlive() || item is null) return;
        obj.SetActive(false);
        if (!item.Queued.ContainsKey(obj)) item.Enqueue(obj);
    }

    public void Recycle(GameObject prefabObj, GameObject? obj) => Recycle(prefabObj.Name, obj);

    /// <summary>Keyed by <paramref name="path"/> + the template's name up to its first "(".</summary>
    public void Recycle(GameObject prefabObj, GameObject? obj, string path)
    {
        string name = prefabObj.Name;
        int paren = name.IndexOf('(');
        Recycle(path + (paren >= 0 ? name[..paren] : name), obj);
    }

    /// <summary>Gives back every live copy handed out under <paramref name="key"/>.</summary>
    public void RecycleTypeAll(string key)
    {
        if (!dicObjPool.TryGetValue(key, out var item)) return;
        foreach (var obj in item.listUsed)
        {
            if (!obj.IsAlive()) continue;
            item.Enqueue(obj);
            obj.SetActive(false);
        }
        item.listUsed.Clear();
    }

    public void RecycleTypeAll(GameObject prefabObj) => RecycleTypeAll(prefabObj.Name);

    /// <summary>Drops destroyed copies from the hand-out list of <paramref name="key"/>, keeping the order.</summary>
    public void RemoveNullUsed(string key)
    {
        if (dicObjPool.TryGetValue(key, out var item)) item.listUsed.RemoveAll(static o => !o.IsAlive());
    }

    public void RemoveAllNullUsed()
    {
        foreach (var key in dicObjPool.Keys) RemoveNullUsed(key);
    }

    public PoolItem? GetPoolItem(string key) => dicObjPool.TryGetValue(key, out var item) ? item : null;

    /// <summary>Keeps a template under its name (an absent one is ignored).</summary>
    public void addPrefabPool(GameObject? prefabObj)
    {
        if (!prefabObj.IsAlive()) return;
        prefabCacheDic[prefabObj.Name] = prefabObj;
    }

    /// <summary>Makes one inactive copy ahead of need and queues it for reuse.</summary>
    internal void PreCreatioin(GameObject? prefabObj, Transform? objParent)
    {
        if (!prefabObj.IsAlive()) return;
        var copy = EngineObject.Instantiate(prefabObj);
        CopiesMade++;
        copy.SetActive(false);
        copy.Transform.SetParent(objParent, true);
        AddPoolItem(prefabObj.Name);
        dicObjPool[prefabObj.Name].Enqueue(copy);
    }

    /// <summary>Forgets every template and entry; the copies themselves stay as they are.</summary>
    public void clearPoolMap()
    {
        prefabCacheDic.Clear();
        dicObjPool.Clear();
    }

    private void AddPoolItem(string key)
    {
        if (!dicObjPool.ContainsKey(key)) dicObjPool.Add(key, new PoolItem());
    }

    private static GameObject? LoadPrefab(string path) => ResourcesLoad.instance.Load<GameObject>(path, false);
}
