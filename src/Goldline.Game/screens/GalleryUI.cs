using System.Globalization;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The widget gallery's live readouts: what the two buttons heard, how many item objects the
/// hundred-name list keeps and which record is on top, how many items each drag group holds. Esc closes the
/// sample panel.</summary>
public class GalleryUI : Behaviour
{
    public Text? myButtonCounts;
    public Text? newButtonCounts;
    public Text? listReadout;
    public Text? dragReadout;
    public SVController? list;
    public RectTransform? listContent;
    public Transform? groupA;
    public Transform? groupB;
    public GalleryDemo? demo;

    public int myClicks, myLongPresses, newClicks, newDoubleClicks, newLongPresses;

    private int _shownItems = -1, _shownTop = -1, _shownA = -1, _shownB = -1;
    private bool _buttonsChanged = true;

    public void MyClick() { myClicks++; _buttonsChanged = true; }

    public void MyLong() { myLongPresses++; _buttonsChanged = true; }

    public void NewClick() { newClicks++; _buttonsChanged = true; }

    public void NewDouble() { newDoubleClicks++; _buttonsChanged = true; }

    public void NewLong() { newLongPresses++; _buttonsChanged = true; }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && demo.IsAlive()) demo.Close();
        if (_buttonsChanged)
        {
            _buttonsChanged = false;
            if (myButtonCounts.IsAlive()) myButtonCounts.Value = string.Format(CultureInfo.InvariantCulture, "点击 {0}　·　长按 {1}", myClicks, myLongPresses);
            if (newButtonCounts.IsAlive()) newButtonCounts.Value = string.Format(CultureInfo.InvariantCulture, "点击 {0}　·　双击 {1}　·　长按 {2}", newClicks, newDoubleClicks, newLongPresses);
        }
        int items = listContent.IsAlive() ? listContent.ChildCount : 0;
        int top = list.IsAlive() && list.Setter is { } setter ? setter.GetShowIndex() : 0;
        if ((items != _shownItems || top != _shownTop) && listReadout.IsAlive())
        {
            _shownItems = items;
            _shownTop = top;
            listReadout.Value = string.Format(CultureInfo.InvariantCulture, "100 条记录　·　{0} 个条目对象　·　顶行第 {1} 条", items, Math.Max(1, top));
        }
        int a = groupA.IsAlive() ? groupA.ChildCount : 0, b = groupB.IsAlive() ? groupB.ChildCount : 0;
        if ((a != _shownA || b != _shownB) && dragReadout.IsAlive())
        {
            _shownA = a;
            _shownB = b;
            dragReadout.Value = string.Format(CultureInfo.InvariantCulture, "甲组 {0} 个　·　乙组 {1} 个", a, b);
        }
    }
}
