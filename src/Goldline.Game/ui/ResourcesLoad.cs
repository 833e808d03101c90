using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>Loads resources by path and, unless told not to, remembers each result (also an absent one) for
/// the rest of the run, so every remembered path reaches the engine's loader once.</summary>
public class ResourcesLoad : Singleton<ResourcesLoad>
{
    /// <summary>Path to loaded asset; a null value marks a path that did not resolve.</summary>
    public Dictionary<string, object?> m_PrefabTable = new();

    /// <summary>The resource <paramref name="AllPath"/> as a T. <paramref name="cache"/> false remembers the
    /// result; true loads it without remembering. An absent result is logged, every time.</summary>
    public T? Load<T>(string AllPath, bool cache) where T : class
    {
        T? result;
        if (m_PrefabTable.TryGetValue(AllPath, out var stored))
        {
            result = stored as T;
        }
        else
        {
            result = Resources.Load<T>(AllPath);
            if (!cache) m_PrefabTable.Add(AllPath, result);
        }
        if (result is null) Debug.Log("Load ===>" + AllPath);
        return result;
    }

    /// <summary>Forgets every remembered resource.</summary>
    public void Dispose() => m_PrefabTable.Clear();
}
