namespace Goldline.Game.UI;

/// <summary>
/// The one look of every panel of the game (menus, battle HUD, dialogs): dark translucent cards with a gold
/// border and a gold title, rounded buttons that brighten under the pointer and darken when pressed, a
/// dimmed backdrop behind dialogs that also keeps clicks off what lies below. Sizes are in units of the
/// 1920×1080 reference canvas; the canvas scaler fits them to the window.
/// </summary>
public static class UiStyle
{
    public static readonly Color Card = new(0.07f, 0.09f, 0.15f, 0.96f);
    public static readonly Color CardBorder = new(0.95f, 0.78f, 0.32f, 0.9f);
    public static readonly Color Inset = new(0.03f, 0.05f, 0.09f, 0.65f);
    public static readonly Color Chip = new(0.05f, 0.07f, 0.12f, 0.72f);
    public static readonly Color Title = new(1f, 0.86f, 0.42f);
    public static readonly Color Body = new(0.92f, 0.94f, 0.98f);
    public static readonly Color Muted = new(0.68f, 0.73f, 0.82f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);

    /// <summary>Button colours by role.</summary>
    public static readonly Color Primary = new(0.93f, 0.68f, 0.18f);
    public static readonly Color Confirm = new(0.2f, 0.62f, 0.3f);
    public static readonly Color Cancel = new(0.4f, 0.42f, 0.48f);
    public static readonly Color Video = new(0.86f, 0.5f, 0.12f);
    public static readonly Color Danger = new(0.8f, 0.2f, 0.16f);
    public static readonly Color Coin = new(1f, 0.8f, 0.2f);

    /// <summary>Hover brightens, press darkens, a disabled button fades.</summary>
    public static readonly ColorBlock ButtonStates = new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.18f, 1.18f, 1.18f),
        PressedColor = new Color(0.72f, 0.72f, 0.72f),
        SelectedColor = new Color(1.08f, 1.08f, 1.08f),
        DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.55f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    public const float TitleSize = 50f;
    public const float BodySize = 32f;
    public const float ButtonSize = 38f;

    /// <summary>A panel's root: it fills the UI root.</summary>
    public static RectTransform Root(string name)
    {
        var root = UiFactory.CreateRect(name, null);
        root.Stretch();
        return root;
    }

    /// <summary>A full-screen dimmed backdrop that swallows clicks.</summary>
    public static Image Backdrop(Transform parent, float alpha = 0.65f)
    {
        var dim = UiFactory.CreateImage("Backdrop", parent, Dim with { A = alpha });
        dim.RectTransform.Stretch();
        return dim;
    }

    /// <summary>A rounded rectangle filled with <paramref name="fill"/> inside a <paramref name="border"/> line
    /// (both keep their own colours: the image is not tinted).</summary>
    public static Image Frame(string name, Transform? parent, Color fill, Color border, Vector2? size = null, int radius = 22, int borderWidth = 3)
    {
        var sprite = UiSprites.RoundedRect(radius, borderWidth, border, fill);
        Image img;
        if (parent is not null) img = UiFactory.CreateImage(name, parent, Color.White, size, sprite);
        else
        {
            // The root of a template (a tip item): an object of its own at the root of the scene.
            img = UiFactory.CreateRect(name, null, size).GameObject.AddComponent<Image>();
            img.Color = Color.White;
            img.Sprite = sprite;
        }
        img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A centred card of <paramref name="size"/> with <paramref name="title"/> along its top.</summary>
    public static RectTransform Dialog(Transform parent, Caption title, Vector2 size)
    {
        var card = Frame("Card", parent, Card, CardBorder, size, radius: 26, borderWidth: 3);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 10f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        var heading = title.ApplyTo(UiFactory.CreateText("Title", card.Transform, "", TitleSize, Title));
        heading.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(size.X - 160f, 70f), new Vector2(0.5f, 0f));
        Outline(heading);
        var rule = UiFactory.CreateImage("Rule", card.Transform, CardBorder with { A = 0.45f }, null);
        rule.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 104f), new Vector2(size.X - 120f, 2f), new Vector2(0.5f, 0f));
        rule.RaycastTarget = false;
        return card.RectTransform;
    }

    public static Text Label(Transform parent, string name, Caption text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = text.ApplyTo(UiFactory.CreateText(name, parent, "", size, color, align, box));
        t.RectTransform.Place(anchor, position, box);
        t.Wrap = true;
        return t;
    }

    /// <summary>Wrapped body text filling <paramref name="box"/> from its top-left corner.</summary>
    public static Text Paragraph(Transform parent, string name, Caption text, Vector2 anchor, Vector2 position, Vector2 box, float size = BodySize)
    {
        var t = Label(parent, name, text, size, Body, anchor, position, box, TextAnchor.UpperLeft);
        t.LineSpacing = 1.15f;
        return t;
    }

    /// <summary>A rounded button with a drop shadow and the game's hover and press states.</summary>
    public static Button Button(Transform parent, string name, Caption caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = ButtonSize)
    {
        var b = UiFactory.CreateButton(name, parent, "", size, color, fontSize);
        if (b.GetComponentInChildren<Text>() is { } label) caption.ApplyTo(label);
        Dress(b, color, anchor, position, size);
        var sound = b.GameObject.AddComponent<ClickSound>();
        b.OnClick.AddPersistentListener(sound, static s => s.Play());
        return b;
    }

    /// <summary>Places a control made by <see cref="UiFactory.CreateButton{T}"/> and gives it the game's button
    /// look: hover and press states, a shine, a drop shadow and a label that reads on its colour.</summary>
    public static void Dress(Selectable b, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        b.RectTransform.Place(anchor, position, size);
        b.Colors = ButtonStates;
        var shine = UiFactory.CreateImage("Shine", b.Transform, Color.White, null, UiSprites.VerticalGradient(new Color(1f, 1f, 1f, 0.22f), new Color(1f, 1f, 1f, 0f)));
        shine.RectTransform.Stretch(6f, 4f, 6f, size.Y * 0.5f);
        shine.RaycastTarget = false;
        shine.Transform.SetAsFirstSibling();
        var shadow = b.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 5f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.4f);
        var label = b.GetComponentInChildren<Text>();
        // A caption keeps clear of the rounded ends: a long one (English, mostly) shrinks before it touches them.
        if (label is not null && size.X >= 120f) label.RectTransform.Stretch(18f, 4f, 18f, 4f);
        if (label is not null && color.R + color.G + color.B > 2.1f) label.Color = new Color(0.16f, 0.11f, 0.04f);
        else if (label is not null) Outline(label);
    }

    /// <summary>The round "×" in the top-right corner of a dialog card; Esc presses it too.</summary>
    public static Button CloseButton(RectTransform card, string name = "CloseBtn")
    {
        var b = Button(card, name, "×", Cancel, new Vector2(1f, 0f), new Vector2(-22f, 22f), new Vector2(68f, 68f), 44f);
        b.RectTransform.Pivot = new Vector2(1f, 0f);
        MarkBack(b);
        return b;
    }

    /// <summary>Makes <paramref name="button"/> the one Esc presses while its panel is the topmost with one.</summary>
    public static void MarkBack(Button button) => button.GameObject.AddComponent<BackButton>();

    /// <summary>A horizontal slider in the game's colours.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float value)
    {
        var s = UiFactory.CreateSlider(name, parent, size, 0f, 1f, value, Primary);
        s.RectTransform.Place(anchor, position, size);
        s.Colors = ButtonStates;
        return s;
    }

    /// <summary>A round badge with a single character (a unit's or a reward's sign).</summary>
    public static Image Badge(Transform parent, string name, Caption sign, Color color, Vector2 anchor, Vector2 position, float diameter, float fontSize)
    {
        var badge = UiFactory.CreateImage(name, parent, color, null, UiSprites.Circle(128, 6, new Color(1f, 1f, 1f, 0.85f)));
        badge.RectTransform.Place(anchor, position, new Vector2(diameter, diameter));
        badge.RaycastTarget = false;
        var t = sign.ApplyTo(UiFactory.CreateText("Sign", badge.Transform, "", fontSize, Color.White));
        t.RectTransform.Stretch();
        Outline(t);
        return badge;
    }

    /// <summary>A gold coin.</summary>
    public static Image CoinIcon(Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        var coin = UiFactory.CreateImage("Coin", parent, Coin, null, UiSprites.Circle(128, 10, new Color(0.75f, 0.52f, 0.08f)));
        coin.RectTransform.Place(anchor, position, new Vector2(diameter, diameter));
        var inner = UiFactory.CreateImage("Shine", coin.Transform, new Color(1f, 0.95f, 0.7f, 0.9f), null, UiSprites.Circle(64));
        inner.RectTransform.Place(new Vector2(0.35f, 0.35f), Vector2.Zero, new Vector2(diameter * 0.28f, diameter * 0.28f), new Vector2(0.5f, 0.5f));
        inner.RaycastTarget = false;
        coin.RaycastTarget = false;
        return coin;
    }

    /// <summary>A thin dark outline that keeps a text readable over any background.</summary>
    public static void Outline(Text text)
    {
        var s = text.GameObject.AddComponent<Shadow>();
        s.Outline = true;
        s.EffectDistance = new Vector2(2f, 2f);
        s.EffectColor = new Color(0f, 0f, 0f, 0.75f);
    }
}
