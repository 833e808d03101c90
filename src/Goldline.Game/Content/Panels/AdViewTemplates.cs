using Goldline.Engine.Video;
using Goldline.Game.Bridge;
using Goldline.Game.Core;
using static Goldline.Game.Core.GameText;
using static Goldline.Game.UI.UiStyle;

namespace Goldline.Game.Content.Panels;

/// <summary>
/// The native advertisement views, each on a canvas of its own that the start-up scene keeps under the game
/// manager: drawn above every panel (the icon view at sort order 10, the full-size view at 11, so its dimmer
/// also covers an icon advertisement) and below the desktop host's pages. The full-size view is a card in
/// the middle of a light dimmer (the host shows it when the game waits for the player: menus, a paused or
/// ended battle); the icon view is a small card or a floating picture at an edge, clear of the battle's
/// controls. Every advertisement carries a visible "广告" mark and a close button, fades in, and takes no click
/// for its first moments (<see cref="AdInputGuard"/>).
/// </summary>
public static class AdViewTemplates
{
    public const string Full = "Prefab/AD/ADCanvas";
    public const string Icon = "Prefab/AD/ADIconCanvas";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomLeft = new(0f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 1f);
    private static readonly Color PictureWell = new(0.02f, 0.03f, 0.06f, 0.9f);
    private static readonly Color Tag = new(0.95f, 0.78f, 0.32f, 0.95f);

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(Full, BuildFull);
        world.Resources.RegisterTemplate(Icon, BuildIcon);
    }

    // ---- the full-size view (1024 × 576 reference, matched to the height) ------------------------

    private static GameObject BuildFull()
    {
        var canvas = UiFactory.CreateCanvas("ADCanvas", sortOrder: 11, referenceResolution: new Vector2(1024f, 576f), matchWidthOrHeight: 1f);
        var view = canvas.GameObject.AddComponent<ADCanvasInfo>();

        var nativeAd = UiFactory.CreateRect("NativeAd", canvas.Transform);
        nativeAd.Stretch();
        view.NativeAd = nativeAd.GameObject;
        AddGuard(nativeAd.GameObject);
        var dim = UiFactory.CreateImage("Dimmer", nativeAd, Dim with { A = 0.4f });
        dim.RectTransform.Stretch();

        var cardImage = Frame("Card", nativeAd, Card, CardBorder, radius: 18, borderWidth: 2);
        var card = cardImage.RectTransform;
        card.Place(Centre, new Vector2(0f, 10f), new Vector2(560f, 352f));
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 6f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        var cardTap = card.GameObject.AddComponent<Button>();
        cardTap.Transition = Transition.None;
        cardTap.OnClick.AddPersistentListener(view, static v => v.clickNativeBtn());

        // Texts: the title, then the "广告" mark and the source.
        var texts = UiFactory.CreateImage("AdTextGroup", card, Color.Clear);
        texts.RectTransform.Place(TopLeft, new Vector2(20f, 14f), new Vector2(470f, 64f));
        view.AdTextGroup = texts.GameObject;
        var textTap = texts.GameObject.AddComponent<Button>();
        textTap.Transition = Transition.None;
        textTap.OnClick.AddPersistentListener(view, static v => v.clickNativeTextGroup());
        view.AdTitle = Label(texts.Transform, "AdTitle", "", 22f, Title, TopLeft, Vector2.Zero, new Vector2(470f, 34f), TextAnchor.MiddleLeft);
        view.AdTitle.RaycastTarget = false;
        ShrinkToFit(view.AdTitle, 16f);
        AdMark(texts.Transform, new Vector2(0f, 38f), 15f);
        view.AdSourceText = Label(texts.Transform, "AdSourceText", "", 15f, Muted, TopLeft, new Vector2(50f, 38f), new Vector2(420f, 24f), TextAnchor.MiddleLeft);
        view.AdSourceText.RaycastTarget = false;
        ShrinkToFit(view.AdSourceText, 12f);

        // The picture well with the four layouts; a tap on a picture is a click.
        var well = UiFactory.CreateImage("PictureWell", card, PictureWell, null, UiSprites.RoundedRect(12));
        well.Type = ImageType.Sliced;
        well.RectTransform.Place(TopLeft, new Vector2(20f, 86f), new Vector2(520f, 186f));
        well.RaycastTarget = false;

        var big = Group("AdImageGroup", well.RectTransform);
        view.AdImageGroup = big.GameObject;
        view.AdImage = Picture("AdImage", big, Centre, Vector2.Zero, new Vector2(516f, 182f));

        var video = Group("AdVideoGroup", well.RectTransform);
        view.AdVideoGroup = video.GameObject;
        view.Advideo = Picture("Advideo", video, Centre, Vector2.Zero, new Vector2(516f, 182f));
        view.Advideo.GameObject.AddComponent<VideoPlayer>().TargetImage = view.Advideo;
        Label(video, "PlayMark", Tr("ad.video"), 14f, Body, BottomLeft, new Vector2(10f, -8f), new Vector2(90f, 22f), TextAnchor.MiddleLeft).RaycastTarget = false;

        var small = Group("AdSmallGroup", well.RectTransform);
        view.AdSmallGroup = small.GameObject;
        view.AdSmallImage = Picture("AdSmallImage", small, Centre, Vector2.Zero, new Vector2(182f, 182f));

        // The group's own picture fills the well behind a shade; the three pictures sit on it.
        var three = UiFactory.CreateImage("AdThreeGroup", well.RectTransform, Color.White);
        three.RectTransform.Stretch(2f, 2f, 2f, 2f);
        three.RaycastTarget = false;
        var shade = UiFactory.CreateImage("Shade", three.RectTransform, new Color(0.02f, 0.03f, 0.06f, 0.7f));
        shade.RectTransform.Stretch();
        shade.RaycastTarget = false;
        view.AdThreeGroup = three.GameObject;
        for (int i = 0; i < 3; i++)
            view.AdThreeImages.Add(Picture("AdThreeImage" + i, three.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f + i * 168f, 0f), new Vector2(160f, 160f), new Vector2(0f, 0.5f)));

        // The call to action.
        var cta = Button(card, "AdBtn", "", Primary, BottomRight, new Vector2(-20f, -16f), new Vector2(200f, 56f), 24f);
        view.AdBtn = cta.GameObject;
        view.AdBtnText = cta.GetComponentInChildren<Text>();
        cta.OnClick.AddPersistentListener(view, static v => v.onNativeDownload());
        Label(card, "Hint", Tr("ad.hint"), 15f, Muted, BottomLeft, new Vector2(22f, -30f), new Vector2(280f, 26f), TextAnchor.MiddleLeft).RaycastTarget = false;

        (view.AdCloseIcon, view.AdCloseBtn) = CloseParts(card, view, 30f, static v => v.clickNativeCloseBg(), static v => v.onNativeClose());
        nativeAd.GameObject.SetActive(false);
        view.infoNative();
        return canvas.GameObject;
    }

    // ---- the icon view (1920 × 1080 reference, like the panels) ---------------------------------

    private static GameObject BuildIcon()
    {
        var canvas = UiFactory.CreateCanvas("ADIconCanvas", sortOrder: 10, screenMatch: ScreenMatchMode.Expand);
        var view = canvas.GameObject.AddComponent<ADCanvasIconInfo>();
        var group = UiFactory.CreateRect("Icon_NativeGroup", canvas.Transform);
        group.Stretch();
        view.Icon_NativeGroup = group.GameObject;
        AddGuard(group.GameObject);

        var cardImage = Frame("Icon_NativeAd", group, Card, CardBorder, radius: 18, borderWidth: 2);
        var card = cardImage.RectTransform;
        card.Place(Centre, Vector2.Zero, new Vector2(460f, 300f));
        view.Icon_NativeAd = card;
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 6f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        AddClick(card.GameObject, view);

        var well = UiFactory.CreateImage("PictureWell", card, PictureWell, null, UiSprites.RoundedRect(12));
        well.Type = ImageType.Sliced;
        well.RectTransform.Place(TopLeft, new Vector2(16f, 16f), new Vector2(428f, 176f));
        well.RaycastTarget = false;

        var big = Group("Icon_AdImageGroup", well.RectTransform);
        view.Icon_AdImageGroup = big.GameObject;
        view.Icon_AdImage = Picture("Icon_AdImage", big, Centre, Vector2.Zero, new Vector2(424f, 172f));

        var video = Group("Icon_AdVideoGroup", well.RectTransform);
        view.Icon_AdVideoGroup = video.GameObject;
        view.Icon_Advideo = Picture("Icon_Advideo", video, Centre, Vector2.Zero, new Vector2(424f, 172f));
        view.Icon_Advideo.GameObject.AddComponent<VideoPlayer>().TargetImage = view.Icon_Advideo;
        Label(video, "PlayMark", Tr("ad.video"), 20f, Body, BottomLeft, new Vector2(10f, -8f), new Vector2(120f, 30f), TextAnchor.MiddleLeft).RaycastTarget = false;

        var small = Group("Icon_AdSmallGroup", well.RectTransform);
        view.Icon_AdSmallGroup = small.GameObject;
        view.Icon_AdSmallImage = Picture("Icon_AdSmallImage", small, Centre, Vector2.Zero, new Vector2(172f, 172f));

        var three = Group("Icon_AdThreeGroup", well.RectTransform);
        view.Icon_AdThreeGroup = three.GameObject;
        view.Icon_AdThreeImages.Add(Picture("Icon_AdThreeImage0", three, Centre, Vector2.Zero, new Vector2(424f, 172f)));

        var texts = UiFactory.CreateImage("Icon_AdTextGroup", card, Color.Clear);
        texts.RectTransform.Place(TopLeft, new Vector2(16f, 200f), new Vector2(428f, 86f));
        view.Icon_AdTextGroup = texts.GameObject;
        var textTap = texts.GameObject.AddComponent<Button>();
        textTap.Transition = Transition.None;
        textTap.OnClick.AddPersistentListener(view, static v => v.clickNativeTextGroup());
        view.Icon_AdTitle = Label(texts.Transform, "Icon_AdTitle", "", 30f, Title, TopLeft, new Vector2(0f, 2f), new Vector2(428f, 44f), TextAnchor.MiddleLeft);
        view.Icon_AdTitle.RaycastTarget = false;
        ShrinkToFit(view.Icon_AdTitle, 22f);
        AdMark(texts.Transform, new Vector2(0f, 52f), 22f);
        view.Icon_AdSourceText = Label(texts.Transform, "Icon_AdSourceText", "", 22f, Muted, TopLeft, new Vector2(70f, 50f), new Vector2(260f, 34f), TextAnchor.MiddleLeft);
        view.Icon_AdSourceText.RaycastTarget = false;
        ShrinkToFit(view.Icon_AdSourceText, 16f);
        var get = Button(texts.Transform, "Icon_AdBtn", Tr("ad.get"), Primary, BottomRight, new Vector2(0f, 0f), new Vector2(96f, 44f), 24f);
        get.OnClick.AddPersistentListener(view, static v => v.onNativeDownload());

        (view.Icon_AdCloseIcon, view.Icon_AdCloseBtn) = CloseParts(card, view, 36f, static v => v.clickNativeCloseBg(), static v => v.onNativeClose());

        // The mini icon: a round-cornered picture with its own close button.
        var mini = Frame("Icon_miniAD", group, Card, CardBorder, radius: 20, borderWidth: 3);
        mini.RectTransform.Place(Centre, Vector2.Zero, new Vector2(170f, 170f));
        view.Icon_miniAD = mini.RectTransform;
        AddClick(mini.GameObject, view);
        view.Icon_miniAdImage = Picture("Icon_miniAdImage", mini.RectTransform, Centre, Vector2.Zero, new Vector2(154f, 154f));
        AdMark(mini.Transform, new Vector2(8f, 130f), 20f);
        (view.Icon_miniAdCloseIcon, view.Icon_miniAdCloseBtn) = CloseParts(mini.RectTransform, view, 30f, static v => v.clickNativeCloseBg(), static v => v.onNativeClose());

        group.GameObject.SetActive(false);
        view.infoNative();
        return canvas.GameObject;
    }

    // ---- parts ----------------------------------------------------------------------------------

    /// <summary>The input guard of a newly shown advertisement, over all of <paramref name="shown"/>.</summary>
    private static void AddGuard(GameObject shown)
    {
        var guard = shown.AddComponent<AdInputGuard>();
        guard.group = shown.AddComponent<CanvasGroup>();
    }

    private static RectTransform Group(string name, RectTransform parent)
    {
        var group = UiFactory.CreateRect(name, parent);
        group.Stretch(2f, 2f, 2f, 2f);
        return group;
    }

    /// <summary>A picture slot that keeps its picture's proportions; a tap on it is a click on the advertisement.</summary>
    private static Image Picture(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var image = UiFactory.CreateImage(name, parent, Color.White);
        image.RectTransform.Place(anchor, position, size, pivot);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static void AddClick(GameObject target, ADCanvasIconInfo view)
    {
        var tap = target.AddComponent<Button>();
        tap.Transition = Transition.None;
        tap.OnClick.AddPersistentListener(view, static v => v.clickNativeBtn());
    }

    private static void AddClick(GameObject target, ADCanvasInfo view)
    {
        var tap = target.AddComponent<Button>();
        tap.Transition = Transition.None;
        tap.OnClick.AddPersistentListener(view, static v => v.clickNativeBtn());
    }

    /// <summary>The host's texts come in any length: a long one shrinks to one line of its box.</summary>
    private static void ShrinkToFit(Text text, float smallest)
    {
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = smallest;
    }

    /// <summary>The gold "广告" mark every advertisement carries.</summary>
    private static void AdMark(Transform parent, Vector2 position, float size)
    {
        var chip = Frame("AdMark", parent, Tag with { A = 0.2f }, Tag, radius: 6, borderWidth: 1);
        chip.RectTransform.Place(TopLeft, position, new Vector2(size * 2.5f, size * 1.5f));
        chip.RaycastTarget = false;
        var text = UiFactory.CreateText("Text", chip.Transform, "", size, Tag).Localize("ad.mark");
        text.RectTransform.Stretch();
        text.RaycastTarget = false;
    }

    /// <summary>The close parts at the card's top-right corner: the round background with the "×" (a tap
    /// on it beside the button is the host's "background" tap) and above it the button's hit area, which the
    /// host sizes, places and colours. Both have a centred pivot on the same anchor.</summary>
    private static (RectTransform Background, RectTransform Button) CloseParts<TView>(RectTransform card, TView view, float size,
        Action<TView> background, Action<TView> close) where TView : Behaviour
    {
        var bg = UiFactory.CreateImage("AdCloseIcon", card, new Color(0f, 0f, 0f, 0.55f), null, UiSprites.Circle(64, 2, new Color(1f, 1f, 1f, 0.6f)));
        bg.RectTransform.Place(TopRight, new Vector2(-size * 0.5f - 6f, size * 0.5f + 6f), new Vector2(size + 12f, size + 12f), Centre);
        var bgTap = bg.GameObject.AddComponent<Button>();
        bgTap.Transition = Transition.None;
        bgTap.OnClick.AddPersistentListener(view, background);

        var hit = UiFactory.CreateImage("AdCloseBtn", card, AdViews.CloseColor(false));
        hit.RectTransform.Place(TopRight, new Vector2(-size * 0.5f - 6f, size * 0.5f + 6f), new Vector2(size, size), Centre);
        var closeTap = hit.GameObject.AddComponent<Button>();
        closeTap.Transition = Transition.None;
        closeTap.OnClick.AddPersistentListener(view, close);
        // The "×" rides on the hit area, so it stays in sight over the test mode's opaque box too.
        var cross = UiFactory.CreateText("Cross", hit.Transform, "×", size * 0.8f, Color.White);
        cross.RectTransform.Stretch();
        cross.RaycastTarget = false;
        return (bg.RectTransform, hit.RectTransform);
    }
}
