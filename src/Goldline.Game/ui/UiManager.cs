using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>
/// The component on the persistent UI root. It opens panels by name (the template "Prefab/UI/" + name,
/// through the object pool), keeps the open ones in the order they were opened, finds and closes them by
/// name (a panel opened as N is the object "N(Clone)"), and keeps the tips panel above every other panel.
/// </summary>
public class UiManager : MonoSingleton<UiManager>
{
    public const string TipsPanel = "Panel_Tips";
    public const string HallPanel = "Panel_hall_ui";

    /// <summary>The open panels, in the order they were opened.</summary>
    public List<GameObject> UiObj = new();

    /// <summary>Opens the panel <paramref name="name"/>, closing an open one of that name first; null when the
    /// panel has no template.</summary>
    public GameObject? CreatUi(string name)
    {
        CloseUiByName(name);
        var panel = GameManager.instance.AddPrefab("UI/" + name, Transform);
        if (panel is null) return null;
        UiObj.Add(panel);
        TipsMaxUp();
        return panel;
    }

    /// <summary>Closes the first open panel called <paramref name="name"/>.</summary>
    public void CloseUiByName(string name)
    {
        int i = IndexOf(name);
        if (i < 0) return;
        EngineObject.Destroy(UiObj[i]);
        UiObj.RemoveAt(i);
    }

    /// <summary>The first open panel called <paramref name="name"/>, or null.</summary>
    public GameObject? GetUiByName(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? null : UiObj[i];
    }

    /// <summary>Closes the most recently opened panel.</summary>
    public void CloseUiUp()
    {
        DropDestroyed();
        if (UiObj.Count == 0)
        {
            Debug.Log("没有UI了");
            return;
        }
        EngineObject.Destroy(UiObj[^1]);
        UiObj.RemoveAt(UiObj.Count - 1);
    }

    /// <summary>Brings the tips panel in front of every other panel, if it is open.</summary>
    public void TipsMaxUp()
    {
        var tips = GetUiByName(TipsPanel);
        if (tips.IsAlive()) tips.Transform.SetAsLastSibling();
    }

    /// <summary>Adds a tip item to the open tips panel. The item shows what its template holds.</summary>
    public void CreatTipsUi(string _msg, float _time) => AddTipItem("UI/Tips");

    /// <summary>Adds an award tip item to the open tips panel.</summary>
    public void CreatTipsAwardUi(int _awardId, int _number, float _time) => AddTipItem("UI/TipsAward");

    private void AddTipItem(string template)
    {
        var tips = GetUiByName(TipsPanel);
        if (!tips.IsAlive()) return;
        var container = tips.Transform.Find("Scroll View/Viewport/Content");
        if (container is null) return;
        GameManager.instance.AddPrefab(template, container);
    }

    /// <summary>Shows or hides the open panel <paramref name="_name"/> without closing it.</summary>
    public void ShowRulersUi(string _name, bool _isBool)
    {
        var panel = GetUiByName(_name);
        if (panel.IsAlive()) panel.SetActive(_isBool);
    }

    /// <summary>Closes every open panel except "Panel_hall_ui" and "Panel_Tips".</summary>
    public void CloseAllUi()
    {
        DropDestroyed();
        for (int i = 0; i < UiObj.Count;)
        {
            var panel = UiObj[i];
            string n = panel.Name;
            if (IsCloneOf(n, HallPanel) || IsCloneOf(n, TipsPanel))
            {
                i++;
                continue;
            }
            EngineObject.Destroy(panel);
            UiObj.RemoveAt(i);
        }
    }

    private int IndexOf(string name)
    {
        DropDestroyed();
        for (int i = 0; i < UiObj.Count; i++)
            if (IsCloneOf(UiObj[i].Name, name)) return i;
        return -1;
    }

    /// <summary>Whether <paramref name="objectName"/> is <paramref name="name"/> + "(Clone)" (compared in place: the
    /// panels are looked up every frame).</summary>
    private static bool IsCloneOf(string objectName, string name)
        => objectName.Length == name.Length + EngineObject.CloneSuffix.Length
        && objectName.StartsWith(name, StringComparison.Ordinal)
        && objectName.EndsWith(EngineObject.CloneSuffix, StringComparison.Ordinal);

    // A panel destroyed by other means (a scene load, its own code) no longer counts as open.
    private void DropDestroyed()
    {
        for (int i = UiObj.Count - 1; i >= 0; i--)
            if (!UiObj[i].IsAlive()) UiObj.RemoveAt(i);
    }
}
