/*
 * Polls the gallery's widgets once per frame and rewrites a readout only when its figures change.
 * Button handlers just count and raise a flag; Update turns the counts into text on its next run.
 * The list and drag figures have no such flag, so Update reads them from the scene and compares
 * them with the last values shown.
 */
using System.Globalization;
using Goldline.Game.Core;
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

    /// <summary>
    /// Child counts are never negative, so -1 makes the first comparison differ and the first text
    /// appear even for empty groups.
    /// </summary>
    private int _shownItems = -1, _shownTop = -1, _shownA = -1, _shownB = -1;
    /// <summary>
    /// Starts true so the zero counts are written before any click.
    /// </summary>
    private bool _buttonsChanged = true;

    public void MyClick() { myClicks++; _buttonsChanged = true; }

    public void MyLong() { myLongPresses++; _buttonsChanged = true; }

    public void NewClick() { newClicks++; _buttonsChanged = true; }

    public void NewDouble() { newDoubleClicks++; _buttonsChanged = true; }

    public void NewLong() { newLongPresses++; _buttonsChanged = true; }

    protected override void Update()
    {
        // Close returns at once when no sample is open, so Esc needs no check here.
        if (Input.GetKeyDown(Key.Escape) && demo.IsAlive()) demo.Close();
        if (_buttonsChanged)
        {
            _buttonsChanged = false;
            myButtonCounts.SetText(GameText.Tr("gallery.my.counts", myClicks, myLongPresses));
            newButtonCounts.SetText(GameText.Tr("gallery.new.counts", newClicks, newDoubleClicks, newLongPresses));
        }
        int items = listContent.IsAlive() ? listContent.ChildCount : 0;
        int top = list.IsAlive() && list.Setter is { } setter ? setter.GetShowIndex() : 0;
        // The cached values change only when the text is written, so a change seen without a live
        // readout stays pending.
        if ((items != _shownItems || top != _shownTop) && listReadout.IsAlive())
        {
            _shownItems = items;
            _shownTop = top;
            // A top of 0, as when the list has no setter, is shown as 1.
            listReadout.SetText(GameText.Tr("gallery.list.counts", items, Math.Max(1, top)));
        }
        int a = groupA.IsAlive() ? groupA.ChildCount : 0, b = groupB.IsAlive() ? groupB.ChildCount : 0;
        if ((a != _shownA || b != _shownB) && dragReadout.IsAlive())
        {
            _shownA = a;
            _shownB = b;
            dragReadout.SetText(GameText.Tr("gallery.drag.counts", a, b));
        }
    }
}
