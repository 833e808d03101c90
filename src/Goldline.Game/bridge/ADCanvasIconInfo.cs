using Goldline.Engine.Video;

namespace Goldline.Game.Bridge;

/// <summary>
/// The icon advertisement: either a small floating picture (the mini icon) or a compact card with the same
/// picture layouts as the full-size view, placed at the screen edge or corner the host names. Its reports
/// carry the prefix "icon_". It lives on its own canvas under the persistent game manager, above the panels
/// and below the host's pages.
/// </summary>
public class ADCanvasIconInfo : Behaviour
{
    public GameObject? Icon_NativeGroup;
    public RectTransform? Icon_NativeAd;

    public GameObject? Icon_AdImageGroup;
    public Image? Icon_AdImage;
    public GameObject? Icon_AdTextGroup;
    public GameObject? Icon_AdSmallGroup;
    public Image? Icon_AdSmallImage;
    public GameObject? Icon_AdThreeGroup;
    public List<Image> Icon_AdThreeImages = new();
    public GameObject? Icon_AdVideoGroup;
    public Image? Icon_Advideo;
    public RectTransform? Icon_AdCloseBtn;
    public RectTransform? Icon_AdCloseIcon;
    public Text? Icon_AdSourceText;
    public Text? Icon_AdTitle;

    public RectTransform? Icon_miniAD;
    public Image? Icon_miniAdImage;
    public RectTransform? Icon_miniAdCloseBtn;
    public RectTransform? Icon_miniAdCloseIcon;

    public bool AdTextGroupBtn;
    public bool AdCloseIconBtn;
    public string adId = "";

    public float closeBackgroundMargin = 10f;

    /// <summary>How long one picture may take to download, all of it; a slower one leaves its slot empty.</summary>
    public float pictureSeconds = 5f;

    private AdPictures? _pictures;

    private AdPictures Pictures
    {
        get
        {
            _pictures ??= new AdPictures(verbose: false, failuresAsErrors: true);
            _pictures.Timeout = TimeSpan.FromSeconds(pictureSeconds > 0f ? Math.Clamp(pictureSeconds, 0.1f, 60f) : 5f);
            return _pictures;
        }
    }

    internal static ADCanvasIconInfo? Live => EngineObject.FindObjectOfType<ADCanvasIconInfo>();

    /// <summary>The card or the mini icon is on show (the outer group alone, empty, shows nothing).</summary>
    public bool IsShowing => Icon_NativeGroup.IsAlive() && Icon_NativeGroup.ActiveInHierarchy
                             && (Shown(Icon_NativeAd) || Shown(Icon_miniAD));

    private static bool Shown(RectTransform? part) => part.IsAlive() && part.GameObject.ActiveInHierarchy;

    public void infoNative()
    {
        AdViews.Show(Icon_miniAD?.GameObject, false);
        AdPictures.Clear(Icon_miniAdImage);
        AdViews.Show(Icon_NativeAd?.GameObject, false);
        AdViews.Show(Icon_AdImageGroup, false);
        AdViews.Show(Icon_AdSmallGroup, false);
        AdViews.Show(Icon_AdThreeGroup, false);
        AdViews.Show(Icon_AdVideoGroup, false);
        AdTextGroupBtn = false;
        AdCloseIconBtn = false;
        AdViews.SetText(Icon_AdSourceText, "");
        AdViews.SetText(Icon_AdTitle, "");
        StopVideo();
        AdPictures.Clear(Icon_Advideo);
        AdPictures.Clear(Icon_AdImage);
        AdPictures.Clear(Icon_AdSmallImage);
        foreach (var image in Icon_AdThreeImages) AdPictures.Clear(image);
    }

    public void showNativeAD(NoxNaviteAdData record)
    {
        infoNative();
        if (record.code != 200 || record.adList.Count == 0) return;
        var item = record.adList[0];
        AdViews.SetText(Icon_AdSourceText, item.source);
        AdViews.SetText(Icon_AdTitle, item.title);
        positionAssay(Icon_NativeAd, record.icon);
        positionAssay(Icon_miniAD, record.icon);
        Debug.Log(LogText.Quote(JsonMapper.ToJson(record.icon), AdViews.LoggedRecordChars));
        var config = record.config;
        AdTextGroupBtn = config.isTextBtn;
        AdCloseIconBtn = config.closeBgBtn;

        string first = item.imgUrlList.Count > 0 ? item.imgUrlList[0] : "";
        if (record.icon.type == 2)
        {
            AdViews.PlaceCloseButton(Icon_miniAdCloseBtn, Icon_miniAdCloseIcon, config, closeBackgroundMargin);
            Pictures.Load(this, item.icon.Length > 0 ? item.icon : first, Icon_miniAdImage);
            AdViews.Show(Icon_miniAD?.GameObject, true);
        }
        else
        {
            AdViews.PlaceCloseButton(Icon_AdCloseBtn, Icon_AdCloseIcon, config, closeBackgroundMargin);
            switch (AdViews.LayoutOf(item.creativeType))
            {
                case AdLayout.Big:
                    if (first.Length == 0) return;
                    Pictures.Load(this, first, Icon_AdImage);
                    AdViews.Show(Icon_AdImageGroup, true);
                    break;
                case AdLayout.Video:
                    if (first.Length == 0) return;
                    Pictures.Load(this, first, Icon_Advideo);
                    AdViews.Show(Icon_AdVideoGroup, true);
                    StartVideo(item);
                    break;
                case AdLayout.Small:
                    Debug.Log("小图广告，正在加载小图");
                    if (first.Length == 0) break;
                    Pictures.Load(this, first, Icon_AdSmallImage);
                    AdViews.Show(Icon_AdSmallGroup, true);
                    break;
                case AdLayout.Three:
                    if (item.imgUrlList.Count == 0) return;
                    if (Icon_AdThreeImages.Count > 0) Pictures.Load(this, first, Icon_AdThreeImages[0]);
                    AdViews.Show(Icon_AdThreeGroup, true);
                    break;
            }
            AdViews.Show(Icon_NativeAd?.GameObject, true);
        }
        AdViews.ShowGuarded(Icon_NativeGroup);
        adId = item.adId;
        AdViews.Report("icon_reportAdShow", adId);
    }

    public void clickNativeBtn()
    {
        Debug.Log("点击广告");
        if (!string.IsNullOrEmpty(adId)) AdViews.Report("icon_reportAdClick", adId);
    }

    public void onNativeDownload()
    {
        Debug.Log("点击下载按钮");
        if (!string.IsNullOrEmpty(adId)) AdViews.Report("icon_startDownload", adId);
    }

    public void onNativeClose()
    {
        Debug.Log("关闭广告");
        AdViews.Show(Icon_NativeGroup, false);
        infoNative();
        AdViews.Report("icon_reportAdclose", adId);
    }

    public void onCallNativeClose()
    {
        AdViews.Show(Icon_NativeGroup, false);
        infoNative();
    }

    public void clickNativeCloseBg()
    {
        Debug.Log("点击关闭");
        if (AdCloseIconBtn) clickNativeBtn();
    }

    public void clickNativeTextGroup()
    {
        Debug.Log("点击文字");
        if (AdTextGroupBtn) clickNativeBtn();
    }

    public void setIconShow(bool show) => AdViews.Show(Icon_NativeGroup, show);

    /// <summary>Starts the video player of the video slot.</summary>
    public void Func()
    {
        var player = Icon_Advideo.IsAlive() ? Icon_Advideo.GetComponent<VideoPlayer>() : null;
        player?.Play();
    }

    /// <summary>
    /// Puts <paramref name="rect"/> at the edge or corner of <paramref name="placement"/>, its margins counted
    /// from that edge, then keeps the position within the canvas: a coordinate beyond the canvas size less half
    /// the rectangle is brought back to it. Worked out as the host means it (anchors from the bottom-left, y up)
    /// and then turned into our UI's terms (anchors from the top-left, y down), so the result is the same place.
    /// </summary>
    public void positionAssay(RectTransform? rect, NoxIconAd placement)
    {
        if (!rect.IsAlive()) return;
        var (anchor, position) = Placement(rect.SizeDelta, placement, CanvasSize());
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SetAnchors(new Vector2(anchor.X, 1f - anchor.Y), new Vector2(anchor.X, 1f - anchor.Y));
        rect.AnchoredPosition = new Vector2(position.X, -position.Y);
    }

    /// <summary>The anchor and anchored position in the host's terms (y up), clamped against <paramref name="screen"/>.</summary>
    internal static (Vector2 Anchor, Vector2 Position) Placement(Vector2 size, NoxIconAd placement, Vector2 screen)
    {
        float hw = size.X / 2f, hh = size.Y / 2f;
        float h = placement.horizontal_num, v = placement.vertical_num;
        var (ax, x) = placement.horizontal switch
        {
            "left" => (0f, hw + h),
            "right" => (1f, -(hw + h)),
            _ => (0.5f, h),
        };
        var (ay, y) = placement.vertical switch
        {
            "top" => (1f, -(hh + v)),
            "bottom" => (0f, hh + v),
            _ => (0.5f, v),
        };
        x = Clamp(x, screen.X - hw);
        y = Clamp(y, screen.Y - hh);
        return (new Vector2(ax, ay), new Vector2(x, y));
    }

    private static float Clamp(float value, float limit)
    {
        if (value > 0f && value > limit) return limit;
        if (value <= 0f && -value > limit) return -limit;
        return value;
    }

    /// <summary>The canvas's size in its own units (the screen's pixels when the canvas is not scaled).</summary>
    private Vector2 CanvasSize()
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) return canvas.CanvasSize;
        var world = GameObject.World;
        return new Vector2(world.ScreenWidth, world.ScreenHeight);
    }

    private void StartVideo(NoxNaviteAdItem item)
    {
        var player = Icon_Advideo.IsAlive() ? Icon_Advideo.GetComponent<VideoPlayer>() : null;
        if (player is null || item.videoUrlList.Count == 0 || item.videoUrlList[0].Length == 0) return;
        player.Url = item.videoUrlList[0];
        Func();
    }

    private void StopVideo()
    {
        var player = Icon_Advideo.IsAlive() ? Icon_Advideo.GetComponent<VideoPlayer>() : null;
        player?.Stop();
    }
}
