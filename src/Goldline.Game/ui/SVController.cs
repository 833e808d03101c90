using System.Globalization;

namespace Goldline.Game.UI;

/// <summary>The scroll list's sample: 100 people ("张三0" … "张三99", level = number) in the
/// <see cref="MyScrollView"/> of its own object, each item showing the name in its child "Name" and the level
/// in "Level".</summary>
public class SVController : Behaviour
{
    public MyScrollView? myScrollView;
    public int columnCount;
    public float mScale = 1f;

    /// <summary>The setter started (for readouts of the sample).</summary>
    public ScrollViewSetter<Person>? Setter { get; private set; }

    protected override void Start()
    {
        var list = new List<Person>(100);
        for (int i = 0; i < 100; i++) list.Add(new Person("张三" + i.ToString(CultureInfo.InvariantCulture), i));
        myScrollView = GetComponent<MyScrollView>();
        if (myScrollView is null)
        {
            Debug.LogError($"{Name} 上没有 MyScrollView");
            return;
        }
        Setter = myScrollView.SetParam<Person>(list, SetEnement, columnCount, mScale);
    }

    public RectTransform SetEnement(RectTransform item, Person itemData)
    {
        if (Child(item, "Name") is { } name) name.Value = itemData.name;
        if (Child(item, "Level") is { } level) level.Value = itemData.level.ToString(CultureInfo.InvariantCulture);
        return item;
    }

    private static Text? Child(Transform item, string name)
    {
        for (int i = 0; i < item.ChildCount; i++)
        {
            var child = item.GetChild(i);
            if (child.GameObject.Name == name) return child.GameObject.GetComponent<Text>();
        }
        return null;
    }
}
