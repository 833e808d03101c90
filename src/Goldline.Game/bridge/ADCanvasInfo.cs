using Goldline.Engine.Video;

namespace Goldline.Game.Bridge;

/// <summary>
/// The full-size native advertisement: a title, a source line, a call-to-action button, one of four picture
/// layouts and a close button, all authored parts filled from the host's record. Every show, click, download
/// request and close goes back to the host ("reportAdShow", "reportAdClick", "startDownload",
/// "reportAdclose") with the advertisement's id. It lives on its own canvas under the persistent game
/// manager, above the panels and below the host's pages.
/// </summary>
public class ADCanvasInfo : Behaviour
{
    public GameObject? NativeAd;

    public GameObject? AdImageGroup;
    public Image? AdImage;
    public GameObject? AdSmallGroup;
    public Image? AdSmallImage;
    public GameObject? AdThreeGroup;
    public List<Image> AdThreeImages = new();
    public GameObject? AdVideoGroup;
    public Image? Advideo;

    public RectTransform? AdCloseBtn;
    public GameObject? AdTextGroup;
    public RectTransform? AdCloseIcon;
    public GameObject? AdBtn;
    public Text? AdBtnText;
    public Text? AdSourceText;
    public Text? AdTitle;

    /// <summary>A tap on the texts counts as a click (the current advertisement's isTextBtn).</summary>
    public bool AdTextGroupBtn;

    /// <summary>A tap around the close button counts as a click (the current advertisement's closeBgBtn).</summary>
    public bool AdCloseIconBtn;

    /// <summary>The id of the advertisement last shown; kept after a close.</summary>
    public string adId = "";

    /// <summary>How much wider than the close button its background is, on each side.</summary>
    public float closeBackgroundMargin = 10f;

    /// <summary>How long one picture may take to download, all of it; a slower one leaves its slot empty.</summary>
    public float pictureSeconds = 5f;

    private AdPictures? _pictures;

    private AdPictures Pictures
    {
        get
        {
            _pictures ??= new AdPictures(verbose: true, failuresAsErrors: false);
            _pictures.Timeout = TimeSpan.FromSeconds(pictureSeconds > 0f ? Math.Clamp(pictureSeconds, 0.1f, 60f) : 5f);
            return _pictures;
        }
    }

    /// <summary>The live view of the running world, or null.</summary>
    internal static ADCanvasInfo? Live => EngineObject.FindObjectOfType<ADCanvasInfo>();

    /// <summary>An advertisement is on show.</summary>
    public bool IsShowing => NativeAd.IsAlive() && NativeAd.ActiveInHierarchy;

    protected override void Start()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler is null) return;
        var world = GameObject.World;
        scaler.ScreenMatch = ScreenMatchMode.MatchWidthOrHeight;
        if (world.ScreenWidth > world.ScreenHeight)
        {
            scaler.ReferenceResolution = new Vector2(1024f, 576f);
            scaler.MatchWidthOrHeight = 1f;
        }
        else
        {
            scaler.ReferenceResolution = new Vector2(576f, 1024f);
            scaler.MatchWidthOrHeight = 0f;
        }
    }

    /// <summary>Clears the content; the view's own visibility stays as it is.</summary>
    public void infoNative()
    {
        AdViews.Show(AdImageGroup, false);
        AdViews.Show(AdSmallGroup, false);
        AdViews.Show(AdThreeGroup, false);
        AdViews.Show(AdVideoGroup, false);
        AdTextGroupBtn = false;
        AdCloseIconBtn = false;
        AdViews.SetText(AdSourceText, "");
        AdViews.SetText(AdBtnText, "");
        AdViews.SetText(AdTitle, "");
        StopVideo();
        AdPictures.Clear(Advideo);
        AdPictures.Clear(AdImage);
        AdPictures.Clear(AdSmallImage);
        foreach (var image in AdThreeImages) AdPictures.Clear(image);
        // The three-picture group's own picture too: an earlier advertisement's must not show behind a new one.
        AdPictures.Clear(AdThreeGroup.IsAlive() ? AdThreeGroup.GetComponent<Image>() : null);
    }

    /// <summary>Shows the host's advertisement: nothing new is shown or reported when none is available or when
    /// its layout needs a first picture that is missing.</summary>
    public void showNativeAD(NoxNaviteAdData record)
    {
        infoNative();
        Debug.Log(LogText.Quote(JsonMapper.ToJson(record), AdViews.LoggedRecordChars) + "=================>>>>>>>>>>>");
        if (record.code != 200 || record.adList.Count == 0) return;
        var item = record.adList[0];
        AdViews.SetText(AdSourceText, item.source);
        AdViews.SetText(AdBtnText, item.clickBtnTxt);
        AdViews.SetText(AdTitle, item.title);
        var config = record.config;
        Debug.Log(LogText.Quote(JsonMapper.ToJson(config), AdViews.LoggedRecordChars) + "============>希纳是");
        AdViews.PlaceCloseButton(AdCloseBtn, AdCloseIcon, config, closeBackgroundMargin);
        AdTextGroupBtn = config.isTextBtn;
        AdCloseIconBtn = config.closeBgBtn;

        string first = item.imgUrlList.Count > 0 ? item.imgUrlList[0] : "";
        switch (AdViews.LayoutOf(item.creativeType))
        {
            case AdLayout.Big:
                if (first.Length == 0) return;
                Pictures.Load(this, first, AdImage);
                AdViews.Show(AdImageGroup, true);
                break;
            case AdLayout.Video:
                if (first.Length == 0) return;
                Pictures.Load(this, first, Advideo);
                AdViews.Show(AdVideoGroup, true);
                StartVideo(item);
                break;
            case AdLayout.Small:
                Debug.Log("小图广告，正在加载小图");
                if (first.Length == 0) break;
                Pictures.Load(this, first, AdSmallImage);
                AdViews.Show(AdSmallGroup, true);
                break;
            case AdLayout.Three:
                if (item.imgUrlList.Count == 0) return;
                Pictures.Load(this, first, AdThreeGroup.IsAlive() ? AdThreeGroup.GetComponent<Image>() : null);
                for (int i = 0; i < item.imgUrlList.Count && i < AdThreeImages.Count; i++) Pictures.Load(this, item.imgUrlList[i], AdThreeImages[i]);
                AdViews.Show(AdThreeGroup, true);
                break;
        }
        AdViews.ShowGuarded(NativeAd);
        adId = item.adId;
        AdViews.Report("reportAdShow", adId);
    }

    public void clickNativeBtn()
    {
        Debug.Log("点击广告");
        if (!string.IsNullOrEmpty(adId)) AdViews.Report("reportAdClick", adId);
    }

    public void onNativeDownload()
    {
        Debug.Log("点击下载按钮");
        if (!string.IsNullOrEmpty(adId)) AdViews.Report("startDownload", adId);
    }

    /// <summary>The player closes the advertisement; the close is reported even without an id.</summary>
    public void onNativeClose()
    {
        Debug.Log("关闭广告");
        AdViews.Show(NativeAd, false);
        infoNative();
        AdViews.Report("reportAdclose", adId);
    }

    /// <summary>The host takes the advertisement away; nothing is reported.</summary>
    public void onCallNativeClose()
    {
        AdViews.Show(NativeAd, false);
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

    /// <summary>Starts the video player of the video slot.</summary>
    public void Func()
    {
        var player = Advideo.IsAlive() ? Advideo.GetComponent<VideoPlayer>() : null;
        player?.Play();
    }

    /// <summary>A video advertisement plays its clip in the slot, over the cover picture, as soon as it shows.</summary>
    private void StartVideo(NoxNaviteAdItem item)
    {
        var player = Advideo.IsAlive() ? Advideo.GetComponent<VideoPlayer>() : null;
        if (player is null || item.videoUrlList.Count == 0 || item.videoUrlList[0].Length == 0) return;
        player.Url = item.videoUrlList[0];
        Func();
    }

    private void StopVideo()
    {
        var player = Advideo.IsAlive() ? Advideo.GetComponent<VideoPlayer>() : null;
        player?.Stop();
    }
}
