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

    public void ShowFade() => Open(Jtran.Fade, "淡入淡出");

    public void ShowZoom() => Open(Jtran.Zoom, "缩放");

    public void ShowMove() => Open(Jtran.Move, "滑动");

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        Hide(_kind);
    }

    private void Open(Jtran kind, string name)
    {
        if (IsOpen) return;
        IsOpen = true;
        _kind = kind;
        if (kindLabel.IsAlive()) kindLabel.Value = "这张卡片以「" + name + "」进场，关闭时以同样的方式退场。";
        Show(kind);
    }
}
