using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>The gallery's sample of the animated panel: a card that comes in with the transition a button
/// chose and goes out the same way (its close button, a click on the mask, or Esc).</summary>
public class GalleryDemo : UIManagerNox
{
    public GameObject? content;
    public Image? mask;
    public Text? kindLabel;

    private Jtran _kind;

    /// <summary>The card is in (or coming in).</summary>
    public bool IsOpen { get; private set; }

    protected override void Awake()
    {
        if (content.IsAlive()) Init(content, mask);
    }

    public void ShowFade() => Open(Jtran.Fade, "gallery.fade");

    public void ShowZoom() => Open(Jtran.Zoom, "gallery.zoom");

    public void ShowMove() => Open(Jtran.Move, "gallery.move");

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Hide(_kind);
    }

    private void Open(Jtran kind, string nameKey)
    {
        if (IsOpen) return;
        IsOpen = true;
        _kind = kind;
        kindLabel.SetText(GameText.Tr("gallery.sample.kind", GameText.Tr(nameKey)));
        Show(kind);
    }
}
