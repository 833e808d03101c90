using System.Numerics;

namespace Goldline.Engine.UI;

/// <summary>
/// Builds the standard UI objects with their usual structure, ready to restyle: canvases, panels, images,
/// texts, buttons (a rounded image with a child "Text"), sliders ("Background", "Fill Area/Fill",
/// "Handle Slide Area/Handle"), toggles ("Background/Checkmark", "Label"), scroll views
/// ("Viewport/Content") and joysticks ("Background/Handle"). Works in scene builders and in templates.
/// New rectangles are centred in their parent with the given size unless stated otherwise.
/// </summary>
public static class UiFactory
{
    public static readonly Color DefaultButtonColor = new(0.20f, 0.46f, 0.86f);
    public static readonly Color DefaultTextColor = Color.White;
    public static readonly Color DefaultTrackColor = new(0.10f, 0.12f, 0.16f, 0.85f);
    public static readonly Color DefaultBorderColor = new(0.80f, 0.85f, 0.95f);
    public static readonly Color DefaultSliderTrackColor = new(0.30f, 0.33f, 0.40f, 0.9f);

    /// <summary>An empty UI object under <paramref name="parent"/>, in its world; without a parent, at the root of
    /// the running world's scene (a shorthand for game code).</summary>
    public static RectTransform CreateRect(string name, Transform? parent, Vector2? size = null)
        => parent is null ? Sized(new GameObject(name, typeof(RectTransform)).RectTransform!, size) : Child(name, parent, size);

    /// <summary>An empty UI object under <paramref name="parent"/>, in the parent's world.</summary>
    private static RectTransform Child(string name, Transform parent, Vector2? size = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var rt = new GameObject(name, parent.GameObject.World, rectTransform: true).RectTransform!;
        rt.SetParent(parent, worldPositionStays: false);
        return Sized(rt, size);
    }

    private static RectTransform Sized(RectTransform rt, Vector2? size)
    {
        if (size is { } s) rt.SizeDelta = s;
        return rt;
    }

    /// <summary>A screen-space canvas scaled from <paramref name="referenceResolution"/> (default 1920×1080,
    /// matching width and height equally, or with <paramref name="screenMatch"/> Expand the tighter side), at the root
    /// of the running world's scene (a shorthand for game code).</summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f,
        ScreenMatchMode screenMatch = ScreenMatchMode.MatchWidthOrHeight)
    {
        var rt = CreateRect(name, null);
        var canvas = rt.GameObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = rt.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = referenceResolution ?? new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        scaler.ScreenMatch = screenMatch;
        return canvas;
    }

    /// <summary>A world-space canvas of <paramref name="size"/> canvas units, each <paramref name="worldUnitsPerUnit"/>
    /// world units, centred on its object (e.g. a 200×24 bar at 0.01 is 2 m wide); under <paramref name="parent"/>
    /// as <see cref="CreateRect"/> places it.</summary>
    public static Canvas CreateWorldCanvas(string name, Transform? parent, Vector2 size, float worldUnitsPerUnit = 0.01f)
    {
        var rt = CreateRect(name, parent, size);
        var go = rt.GameObject;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.LocalScale = new Vector3(worldUnitsPerUnit, worldUnitsPerUnit, worldUnitsPerUnit);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        return canvas;
    }

    /// <summary>A rectangle that fills its parent (inset by <paramref name="margin"/>), without a graphic.</summary>
    public static RectTransform CreatePanel(string name, Transform parent, float margin = 0f)
    {
        var rt = Child(name, parent);
        rt.Stretch(margin, margin, margin, margin);
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Color color, Vector2? size = null, Sprite? sprite = null)
    {
        var rt = Child(name, parent, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A sliced rounded rectangle (a panel or card), optionally with a border.</summary>
    public static Image CreateRoundedImage(string name, Transform parent, Color color, Vector2? size = null, int radius = 16, int borderWidth = 0, Color? borderColor = null)
    {
        var img = CreateImage(name, parent, color, size, UiSprites.RoundedRect(radius, borderWidth, borderColor));
        img.Type = ImageType.Sliced;
        return img;
    }

    public static Text CreateText(string name, Transform parent, string text, float fontSize = 32f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var rt = Child(name, parent, size ?? new Vector2(400f, fontSize * 1.6f));
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? DefaultTextColor;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button: a rounded image (the target of its state tints) and a centred child "Text".</summary>
    public static Button CreateButton(string name, Transform parent, string caption, Vector2 size, Color? color = null, float fontSize = 32f, Color? textColor = null)
        => CreateButton<Button>(name, parent, caption, size, color, fontSize, textColor);

    /// <summary>The same structure with a control of one's own (a button with more events, say) in place of <see cref="Button"/>.</summary>
    public static T CreateButton<T>(string name, Transform parent, string caption, Vector2 size, Color? color = null, float fontSize = 32f, Color? textColor = null)
        where T : Selectable, new()
    {
        var img = CreateRoundedImage(name, parent, color ?? DefaultButtonColor, size, radius: 14);
        var button = img.GameObject.AddComponent<T>();
        button.TargetGraphic = img;
        var label = CreateText("Text", img.Transform, caption, fontSize, textColor ?? DefaultTextColor);
        label.RectTransform.Stretch(8f, 4f, 8f, 4f);
        label.BestFit = true;
        label.Wrap = false;
        return button;
    }

    /// <summary>A horizontal slider: a track ("Background"), a fill ("Fill Area/Fill") and a round handle
    /// ("Handle Slide Area/Handle").</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size, float min = 0f, float max = 1f, float value = 0f, Color? fillColor = null)
    {
        var root = Child(name, parent, size);
        float trackH = MathF.Max(4f, size.Y * 0.35f);
        var bg = CreateRoundedImage("Background", root, DefaultSliderTrackColor, null, radius: 8);
        bg.RectTransform.Stretch(0f, (size.Y - trackH) * 0.5f, 0f, (size.Y - trackH) * 0.5f);

        var fillArea = CreatePanel("Fill Area", root);
        fillArea.Stretch(0f, (size.Y - trackH) * 0.5f, 0f, (size.Y - trackH) * 0.5f);
        var fill = CreateRoundedImage("Fill", fillArea, fillColor ?? DefaultButtonColor, null, radius: 8);
        fill.RectTransform.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;

        var handleArea = CreatePanel("Handle Slide Area", root);
        float hs = size.Y;
        handleArea.Stretch(hs * 0.5f, 0f, hs * 0.5f, 0f);
        var handle = CreateImage("Handle", handleArea, Color.White, new Vector2(hs, hs), UiSprites.Circle(64));
        handle.RectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f));
        handle.RectTransform.SizeDelta = new Vector2(hs, 0f);

        var slider = root.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A toggle: a box ("Background") with a "Checkmark" inside and a "Label" to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string label, bool isOn, Vector2 size, float fontSize = 30f)
    {
        var root = Child(name, parent, size);
        // The whole row (box and label) takes the click.
        root.GameObject.AddComponent<Image>().Color = Color.Clear;
        float box = size.Y;
        // The box's own colours live in the sprite (a light frame round a dark well), so the state tint keeps both.
        var bg = CreateImage("Background", root, Color.White, new Vector2(box, box), UiSprites.RoundedRect(8, 3, DefaultBorderColor, DefaultTrackColor));
        bg.Type = ImageType.Sliced;
        bg.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(box, box));
        var check = CreateRoundedImage("Checkmark", bg.Transform, DefaultButtonColor, null, radius: 6);
        check.RectTransform.Stretch(box * 0.2f, box * 0.2f, box * 0.2f, box * 0.2f);
        check.RaycastTarget = false;
        var text = CreateText("Label", root, label, fontSize, DefaultTextColor, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(box + 12f, 0f, 0f, 0f);

        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = bg;
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A scroll view: a background image, a clipping "Viewport" and its "Content", which spans the
    /// viewport's width and grows downwards from the top (set its height, or its width for horizontal views).</summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, Vector2 size, bool vertical = true, bool horizontal = false, Color? background = null)
    {
        var bg = CreateRoundedImage(name, parent, background ?? DefaultTrackColor, size, radius: 12);
        var viewport = CreatePanel("Viewport", bg.Transform, 6f);
        viewport.GameObject.AddComponent<RectMask>();
        var hit = viewport.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var content = Child("Content", viewport);
        if (horizontal && !vertical)
        {
            content.SetAnchors(Vector2.Zero, new Vector2(0f, 1f));
            content.Pivot = new Vector2(0f, 0.5f);
        }
        else
        {
            content.SetAnchors(Vector2.Zero, new Vector2(1f, 0f));
            content.Pivot = new Vector2(0.5f, 0f);
        }
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;

        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = horizontal;
        return scroll;
    }

    /// <summary>A fixed joystick: a round "Background" and its "Handle", <paramref name="diameter"/> across.</summary>
    public static Joystick CreateJoystick(string name, Transform parent, float diameter = 240f)
    {
        var root = Child(name, parent, new Vector2(diameter, diameter));
        var bg = CreateImage("Background", root, new Color(1f, 1f, 1f, 0.28f), null, UiSprites.Circle(128, 4, new Color(1f, 1f, 1f, 0.7f)));
        bg.RectTransform.Stretch();
        var handle = CreateImage("Handle", bg.Transform, new Color(1f, 1f, 1f, 0.85f), new Vector2(diameter * 0.42f, diameter * 0.42f), UiSprites.Circle(96));
        handle.RaycastTarget = false;
        var joystick = root.GameObject.AddComponent<Joystick>();
        joystick.Background = bg.RectTransform;
        joystick.Handle = handle.RectTransform;
        return joystick;
    }
}
