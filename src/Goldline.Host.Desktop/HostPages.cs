using Goldline.Game.Bridge;
using Goldline.Game.Core;
using Goldline.Game.UI;
using static Goldline.Game.Core.GameText;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Host.Desktop;

/// <summary>
/// In the host's overlay world: carries out the game's calls one frame after they were made, shows the
/// host's toasts and pages over the game, and answers through <see cref="HostAnswerPump"/>. The rewarded
/// video counts down in real time and answers "callMsg" when it has run through or "callFail" when the
/// player closes it early (after saying that the reward would be lost); the privacy and more-games pages close
/// with their button. Esc closes the topmost page (the video asks first), and the game stays covered until
/// the key is let go, so the same press does not reach it too.
/// </summary>
public sealed class HostPages : Behaviour
{
    private const string Rewarded = "rewarded";

    internal DesktopHost? host;
    internal RectTransform? canvas;

    private readonly List<GameObject> _pages = new();
    private readonly List<(GameObject Toast, float Age)> _toasts = new();

    private GameObject? _video;
    private Text? _countdown;
    private Image? _progress;
    private Button? _videoClose;
    private RectTransform? _coin;
    private float _videoElapsed;
    private bool _videoAnswered;
    private GameObject? _closeQuestion;
    private bool _escHeld;

    /// <summary>A page that covers the game is open (the game is in the background).</summary>
    public bool IsCovered
    {
        get
        {
            for (int i = 0; i < _pages.Count; i++)
                if (_pages[i].IsAlive() && !_pages[i].IsPendingDestroy) return true;
            return _escHeld;
        }
    }

    protected override void Update()
    {
        if (host is null) return;
        while (host.TakeRequest(out var request)) Carry(request);
        _escHeld &= Input.GetKey(Key.Escape);
        if (Input.GetKeyDown(Key.Escape) && Escape()) _escHeld = true;
        TickVideo(Time.UnscaledDeltaTime);
        // An advertisement waits while the player is pressing the pointer or reading one of the host's pages.
        host.Feed?.Tick(Time.UnscaledDeltaTime, Input.GetMouseButton(0) || IsCovered);
        TickToasts(Time.UnscaledDeltaTime);
    }

    private void Carry(HostRequest request)
    {
        string name = request.Name;
        if (name.StartsWith(ClientIde.TestPrefix, StringComparison.Ordinal) && name != ClientIde.TestPrefix)
            name = name[ClientIde.TestPrefix.Length..];
        switch (name)
        {
            case "ADShowTost": ShowToast(GameToast(request.Parameter)); break;
            case "ADShowVideo": ShowVideo(); break;
            case "YinSiZhengCe": ShowPage("Privacy", Tr("host.privacy.title"), Tr("host.privacy")); break;
            case "ADShowMoreExciting": ShowPage("MoreGames", Tr("host.more.title"), Tr("host.more")); break;
            case "onChannelInfo": host!.Answer("callChannel", host.Settings.ChannelMessage()); break;
            case "ADShowNative":
                host!.RecordEvent(request.Parameter, request.Name != name);
                if (request.Name == name) host.Feed?.OnScreenEvent(request.Parameter);
                break;
            case "showIconNavtive": host!.Feed?.ShowIcon(); break;
            case "reportAdShow" or "reportAdClick" or "startDownload" or "reportAdclose"
                or "icon_reportAdShow" or "icon_reportAdClick" or "icon_startDownload" or "icon_reportAdclose":
                AdReport(request.Name, request.Parameter);
                break;
            case "onReady": Debug.Log("宿主：游戏已就绪"); break;
            default: Debug.Log($"宿主：{LogText.Quote(request.Name, 80)} 在桌面版上没有对应的功能"); break;
        }
    }

    // ---- advertisement reports ----------------------------------------------------------------

    private void AdReport(string operation, string adId)
    {
        if (host!.Feed is null)
        {
            Debug.Log($"宿主收到广告回报 {operation} {LogText.Quote(adId, 64)}（广告已关闭）");
            return;
        }
        host.Feed.OnReport(operation, adId);
        if (operation.EndsWith("startDownload", StringComparison.Ordinal)) ShowToast(Tr("host.toast.download"));
        else if (operation.EndsWith("reportAdClick", StringComparison.Ordinal)) ShowToast(Tr("host.toast.click"));
    }

    protected override void OnDestroy() => host?.Feed?.Dispose();

    protected override void OnApplicationQuit() => host?.Feed?.Dispose();

    // ---- toasts -------------------------------------------------------------------------------

    /// <summary>The game sends its toasts in Chinese (the host's protocol); one the text table knows is shown
    /// in the player's language, any other as it came.</summary>
    private static Caption GameToast(string message) => FindByChinese("toast.", message) is { } key ? Tr(key) : message;

    private void ShowToast(Caption message)
    {
        var toast = Frame("Toast", canvas!, new Color(0.05f, 0.06f, 0.1f, 0.9f), CardBorder with { A = 0.6f }, radius: 24, borderWidth: 2);
        toast.RaycastTarget = false;
        var text = Label(toast.Transform, "Text", message, 36f, Body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820f, 70f));
        text.Wrap = false;
        // One line when it fits; a longer message wraps inside the widest toast.
        float width = Math.Clamp(text.PreferredWidth + 90f, 280f, ToastMaxWidth);
        float height = 92f;
        if (text.PreferredWidth + 90f > ToastMaxWidth)
        {
            text.Wrap = true;
            text.RectTransform.SizeDelta = new Vector2(width - 60f, 70f);
            height = Math.Max(height, text.PreferredHeight + 30f);
        }
        text.RectTransform.SizeDelta = new Vector2(width - 60f, height - 22f);
        toast.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(width, height));
        toast.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        _toasts.Add((toast.GameObject, 0f));
        LayOutToasts();
    }

    private void TickToasts(float dt)
    {
        float life = host!.Settings.toastSeconds;
        bool removed = false;
        for (int i = _toasts.Count - 1; i >= 0; i--)
        {
            var (toast, age) = _toasts[i];
            age += dt;
            if (!toast.IsAlive() || age >= life)
            {
                if (toast.IsAlive()) Destroy(toast);
                _toasts.RemoveAt(i);
                removed = true;
                continue;
            }
            _toasts[i] = (toast, age);
            var group = toast.GetComponent<CanvasGroup>();
            if (group is not null) group.Alpha = Math.Clamp(Math.Min(age / 0.15f, (life - age) / 0.35f), 0f, 1f);
        }
        if (removed) LayOutToasts();
    }

    private const float ToastMaxWidth = 1400f;

    /// <summary>The newest toast at the bottom, older ones stacked above it.</summary>
    private void LayOutToasts()
    {
        float bottom = -150f;
        for (int i = _toasts.Count - 1; i >= 0; i--)
        {
            var rect = _toasts[i].Toast.RectTransform;
            if (rect is null) continue;
            rect.AnchoredPosition = new Vector2(0f, bottom);
            bottom -= rect.SizeDelta.Y + 14f;
        }
    }

    // ---- the rewarded video -------------------------------------------------------------------

    private void ShowVideo()
    {
        // A newer request while one runs starts the countdown again; only the newest is answered.
        if (_video.IsAlive()) Close(_video);
        var page = NewPage("RewardedVideo");
        var bg = UiFactory.CreateImage("Background", page, Color.White, null, UiSprites.VerticalGradient(new Color(0.16f, 0.1f, 0.3f), new Color(0.03f, 0.02f, 0.08f)));
        bg.RectTransform.Stretch();

        var coin = CoinIcon(page, new Vector2(0.5f, 0.4f), Vector2.Zero, 220f);
        _coin = coin.RectTransform;
        var title = Label(page, "Title", Tr("host.video.title"), 96f, Title, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1200f, 130f));
        Outline(title);
        Label(page, "Note", Tr("host.video.note"), 34f, Body, new Vector2(0.5f, 0.62f), new Vector2(0f, 130f), new Vector2(1400f, 100f));

        // The close button sits top-left, over the battle's gold readout: a click that lands just after the
        // page has gone (it closes itself once the reward is granted) then hits no button of the game.
        var pill = Frame("Countdown", page, Chip, CardBorder, radius: 30, borderWidth: 2);
        pill.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(380f, 76f));
        _countdown = Label(pill.Transform, "Text", "", 34f, Title, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 70f));

        var track = Frame("Track", page, Inset, CardBorder with { A = 0.5f }, radius: 8, borderWidth: 2);
        track.RectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        track.RectTransform.Pivot = new Vector2(0.5f, 1f);
        track.RectTransform.SizeDelta = new Vector2(-80f, 20f);
        track.RectTransform.AnchoredPosition = new Vector2(0f, -40f);
        _progress = UiFactory.CreateImage("Fill", track.Transform, Primary, null);
        _progress.RectTransform.Stretch(4f, 4f, 4f, 4f);
        _progress.Type = ImageType.Filled;
        _progress.FillAmount = 0f;

        _videoClose = Button(page, "CloseBtn", "×", Cancel, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(84f, 84f), 52f);
        _videoClose.RectTransform.Pivot = new Vector2(0f, 0f);
        _videoClose.OnClick.AddListener(CloseVideo);

        _video = page.GameObject;
        _videoElapsed = 0f;
        _videoAnswered = false;
        UpdateCountdown();
    }

    /// <summary>Esc: the topmost page closes; the video asks before it is given up, and Esc on that question
    /// goes on watching. False when no page is open.</summary>
    private bool Escape()
    {
        for (int i = _pages.Count - 1; i >= 0; i--)
        {
            var page = _pages[i];
            if (!page.IsAlive() || page.IsPendingDestroy) continue;
            if (!ReferenceEquals(page, _video)) Close(page);
            else if (_closeQuestion.IsAlive()) KeepWatching();
            else CloseVideo();
            return true;
        }
        return false;
    }

    private void TickVideo(float dt)
    {
        if (!_video.IsAlive()) return;
        // The countdown waits while the player is asked whether to give the reward up.
        if (_closeQuestion.IsAlive()) return;
        _videoElapsed += dt;
        if (_coin.IsAlive())
        {
            float bounce = MathF.Abs(MathF.Sin(_videoElapsed * 3.2f));
            _coin.AnchoredPosition = new Vector2(0f, -bounce * 60f);
        }
        if (!_videoAnswered && _videoElapsed >= host!.Settings.videoSeconds)
        {
            _videoAnswered = true;
            host.Answer("callMsg", Rewarded);
        }
        UpdateCountdown();
        // Once rewarded, the page stays a moment to say so, then goes.
        if (_videoAnswered && _videoElapsed >= host!.Settings.videoSeconds + 1.2f) Close(_video);
    }

    private void UpdateCountdown()
    {
        float total = host!.Settings.videoSeconds;
        if (_progress.IsAlive()) _progress.FillAmount = Math.Clamp(_videoElapsed / total, 0f, 1f);
        if (!_countdown.IsAlive()) return;
        int left = (int)MathF.Ceiling(total - _videoElapsed);
        _countdown.Value = _videoAnswered ? Get("host.video.done") : left <= 0 ? Get("host.video.soon") : CountdownText(left);
    }

    /// <summary>The countdown's texts, made once per language for the first half minute (it is written every frame).</summary>
    private string CountdownText(int seconds)
    {
        if (_countdownVersion != GameText.Version)
        {
            _countdownVersion = GameText.Version;
            for (int i = 0; i < _countdownTexts.Length; i++) _countdownTexts[i] = Format("host.video.countdown", i);
        }
        return seconds < _countdownTexts.Length ? _countdownTexts[seconds] : Format("host.video.countdown", seconds);
    }

    private readonly string[] _countdownTexts = new string[31];
    private int _countdownVersion = int.MinValue;

    /// <summary>The video's close button: once rewarded it just closes; before, it asks first.</summary>
    private void CloseVideo()
    {
        if (!_video.IsAlive()) return;
        if (_videoAnswered)
        {
            Close(_video);
            return;
        }
        if (_closeQuestion.IsAlive()) return;
        var shade = Backdrop(_video.Transform, 0.55f);
        var card = Dialog(shade.Transform, Tr("host.video.quit.title"), new Vector2(860f, 420f));
        Label(card, "Message", Tr("host.video.quit"), 36f, Body, new Vector2(0.5f, 0.5f), new Vector2(0f, -30f), new Vector2(760f, 110f));
        var keep = Button(card, "KeepBtn", Tr("host.video.keep"), Primary, new Vector2(0.5f, 1f), new Vector2(-170f, -40f), new Vector2(300f, 90f));
        keep.OnClick.AddListener(KeepWatching);
        var quit = Button(card, "GiveUpBtn", Tr("host.video.giveup"), Cancel, new Vector2(0.5f, 1f), new Vector2(170f, -40f), new Vector2(300f, 90f));
        quit.OnClick.AddListener(GiveUpVideo);
        _closeQuestion = shade.GameObject;
    }

    private void KeepWatching()
    {
        if (_closeQuestion.IsAlive()) Destroy(_closeQuestion);
        _closeQuestion = null;
    }

    private void GiveUpVideo()
    {
        if (!_video.IsAlive()) return;
        if (!_videoAnswered)
        {
            _videoAnswered = true;
            host!.Answer("callFail", "玩家提前关闭了视频");
        }
        _closeQuestion = null;
        Close(_video);
    }

    // ---- pages --------------------------------------------------------------------------------

    private const float PageWidth = 1500f;
    private const float PageTextWidth = 1380f;
    private const float PageTextTop = 128f;
    private const float PageTextMaxHeight = 600f;

    /// <summary>A card with a title, the text and a close button. A short text gets a card of its size; a long
    /// one scrolls in a box of the largest size, with a hint saying so.</summary>
    private void ShowPage(string name, TextRef title, TextRef body)
    {
        var page = NewPage(name);
        Backdrop(page, 0.85f);
        var card = Dialog(page, title, new Vector2(PageWidth, 920f));
        var scroll = UiFactory.CreateScrollView("Scroll View", card, new Vector2(PageTextWidth, PageTextMaxHeight), background: Inset);
        scroll.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, PageTextTop), new Vector2(PageTextWidth, PageTextMaxHeight));
        var text = UiFactory.CreateText("Text", scroll.Content!, "", BodySize, Body, TextAnchor.UpperLeft);
        text.SetText(body);
        text.RectTransform.Stretch(28f, 24f, 28f, 24f);
        text.LineSpacing = 1.2f;
        float textHeight = text.PreferredHeight + 60f;
        scroll.Content!.SizeDelta = new Vector2(0f, textHeight);

        bool scrolls = textHeight > PageTextMaxHeight;
        float view = scrolls ? PageTextMaxHeight : textHeight;
        scroll.RectTransform.SizeDelta = new Vector2(PageTextWidth, view);
        scroll.Vertical = scrolls;
        float below = PageTextTop + view;
        if (scrolls)
        {
            Label(card, "ScrollHint", Tr("common.scrollhint"), 24f, Muted, new Vector2(0.5f, 0f), new Vector2(0f, below + 12f), new Vector2(PageTextWidth, 34f), TextAnchor.MiddleRight);
            below += 46f;
        }
        card.SizeDelta = new Vector2(PageWidth, below + 24f + 90f + 36f);
        var ok = Button(card, "CloseBtn", Tr("host.page.ok"), Primary, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(400f, 90f));
        var pageObject = page.GameObject;
        ok.OnClick.AddListener(() => Close(pageObject));
    }

    private RectTransform NewPage(string name)
    {
        var page = UiFactory.CreateRect(name, canvas!);
        page.Stretch();
        _pages.Add(page.GameObject);
        // Toasts stay above pages.
        for (int i = 0; i < _toasts.Count; i++)
            if (_toasts[i].Toast.IsAlive()) _toasts[i].Toast.Transform.SetAsLastSibling();
        return page;
    }

    private void Close(GameObject page)
    {
        _pages.Remove(page);
        if (page.IsAlive()) Destroy(page);
        if (ReferenceEquals(page, _video))
        {
            _video = null;
            _closeQuestion = null;
        }
    }
}
