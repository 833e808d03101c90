using System.Collections;
using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>Loads scenes by name, at once or in the background, and calls back when done. Background loads
/// run as step routines on the persistent game manager, so they survive the load they start.</summary>
public class ScenesMgr : BaseManager<ScenesMgr>
{
    /// <summary>Loads <paramref name="_name"/> (it replaces the loaded scenes at the end of this frame), then
    /// calls <paramref name="_fun"/>.</summary>
    public void LoadScene(string _name, Action? _fun = null)
    {
        World.Current.SceneManager.LoadScene(_name);
        _fun?.Invoke();
    }

    /// <summary>Starts a background load of <paramref name="_name"/>; <paramref name="_fun"/> runs once it has completed.</summary>
    public void LoadSceneAsyn(string _name, Action? _fun = null)
        => GameManager.instance.StartCoroutine(ReallyLoadSceneAsyn(_name, _fun));

    private static IEnumerator ReallyLoadSceneAsyn(string _name, Action? _fun)
    {
        var operation = World.Current.SceneManager.LoadSceneAsync(_name);
        while (!operation.IsDone) yield return operation.Progress;
        _fun?.Invoke();
    }
}
