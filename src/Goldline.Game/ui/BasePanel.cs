namespace Goldline.Game.UI;

/// <summary>
/// Optional base of panel components: when created it indexes the panel's active widgets (buttons, images,
/// texts, toggles, sliders, scroll views, in that order and in hierarchy order) by the name of their object,
/// so the panel can find them with <see cref="GetControl{T}"/>.
/// </summary>
public class BasePanel : Behaviour
{
    public Dictionary<string, List<UiBehaviour>> controlDic = new();

    protected override void Awake()
    {
        FindChildrenControl<Button>();
        FindChildrenControl<Image>();
        FindChildrenControl<Text>();
        FindChildrenControl<Toggle>();
        FindChildrenControl<Slider>();
        FindChildrenControl<ScrollRect>();
    }

    public virtual void ShowMe() { }

    public virtual void HideMe() { }

    /// <summary>The first widget of kind T registered under <paramref name="_controName"/>, or null.</summary>
    protected T? GetControl<T>(string _controName) where T : UiBehaviour
    {
        if (!controlDic.TryGetValue(_controName, out var controls)) return null;
        foreach (var control in controls)
            if (control is T found) return found;
        return null;
    }

    private void FindChildrenControl<T>() where T : UiBehaviour
    {
        foreach (var control in GetComponentsInChildren<T>())
        {
            string name = control.Name;
            if (!controlDic.TryGetValue(name, out var list)) controlDic.Add(name, list = new List<UiBehaviour>());
            list.Add(control);
        }
    }
}
