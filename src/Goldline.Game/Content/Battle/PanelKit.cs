/*
 * Supplies the shared colours and the building blocks from which panels are put together. A panel
 * typically starts with Root, adds Backdrop and then Dialog, and hangs its labels, buttons and
 * icons from the card that Dialog returns; siblings created later lie over earlier ones, so the
 * backdrop has to come before the card. Positions are given as an anchor in fractions of the
 * parent plus an offset, with y running down: (0, 0) is the top left and (1, 1) the bottom right.
 * The class holds no state beyond its constant colours, so each call builds new objects.
 */
namespace Goldline.Game.Content.Battle;

/// <summary>The look of the battle's panels: dark translucent cards with a gold title, rounded buttons, a
/// dimmed backdrop behind dialogs that also keeps clicks off the battle controls. Sizes are in units of the
/// 1920×1080 reference canvas.</summary>
internal static class PanelKit
{
    public static readonly Color Card = new(0.07f, 0.09f, 0.15f, 0.92f);
    public static readonly Color CardBorder = new(0.95f, 0.78f, 0.32f, 0.9f);
    public static readonly Color Chip = new(0.05f, 0.07f, 0.12f, 0.72f);
    public static readonly Color Title = new(1f, 0.86f, 0.42f);
    public static readonly Color Body = new(0.92f, 0.94f, 0.98f);
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Confirm = new(0.2f, 0.62f, 0.3f);
    public static readonly Color Cancel = new(0.4f, 0.42f, 0.48f);
    public static readonly Color Video = new(0.86f, 0.5f, 0.12f);
    public static readonly Color Danger = new(0.8f, 0.2f, 0.16f);
    public static readonly Color Coin = new(1f, 0.8f, 0.2f);

    /// <summary>A panel's root: it fills the UI root.</summary>
    public static RectTransform Root(string name)
    {
        var root = UiFactory.CreateRect(name, null);
        root.Stretch();
        return root;
    }

    /// <summary>A full-screen dimmed backdrop that swallows clicks.</summary>
    public static Image Backdrop(Transform parent)
    {
        // RaycastTarget is left alone here, unlike on the coin images: the backdrop has to be hit
        // by the pointer to keep clicks from what lies beneath.
        var dim = UiFactory.CreateImage("Backdrop", parent, Dim);
        dim.RectTransform.Stretch();
        return dim;
    }

    /// <summary>A centred card of <paramref name="size"/> with a title along its top.</summary>
    public static RectTransform Dialog(Transform parent, string title, Vector2 size)
    {
        var card = UiFactory.CreateRoundedImage("Card", parent, Card, size, radius: 26, borderWidth: 3, borderColor: CardBorder);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var shadow = card.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 8f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        var heading = UiFactory.CreateText("Title", card.Transform, title, 50f, Title);
        // Leaves 60 units free on either side, so a card 800 wide gets a title box of 680. The box
        // runs from 26 to 96 units below the card's top edge; content placed higher than that runs
        // into the title.
        heading.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(size.X - 120f, 70f), new Vector2(0.5f, 0f));
        Outline(heading);
        return card.RectTransform;
    }

    /// <summary>
    /// The box serves both as the text's size and as its placed size, and long text wraps inside
    /// it. The label keeps its default pointer behaviour, so a caller that lays one over a button
    /// turns RaycastTarget off itself.
    /// </summary>
    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UiFactory.CreateText(name, parent, text, size, color, align, box);
        t.RectTransform.Place(anchor, position, box);
        t.Wrap = true;
        return t;
    }

    /// <summary>
    /// Adds placement and a drop shadow to the factory's button. No click handler is attached; the
    /// caller adds one to the returned button.
    /// </summary>
    public static Button Button(Transform parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 38f)
    {
        var b = UiFactory.CreateButton(name, parent, caption, size, color, fontSize);
        b.RectTransform.Place(anchor, position, size);
        var shadow = b.GameObject.AddComponent<Shadow>();
        shadow.EffectDistance = new Vector2(0f, 5f);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.4f);
        return b;
    }

    /// <summary>A round badge with a single character (a unit's or a reward's sign).</summary>
    public static Image Badge(Transform parent, string name, string sign, Color color, Vector2 anchor, Vector2 position, float diameter, float fontSize)
    {
        // The circle sprite has a near-white rim and is tinted by the badge's colour; it is scaled
        // to the diameter asked for, whatever its own 128 size.
        var badge = UiFactory.CreateImage(name, parent, color, null, UiSprites.Circle(128, 6, new Color(1f, 1f, 1f, 0.85f)));
        badge.RectTransform.Place(anchor, position, new Vector2(diameter, diameter));
        var t = UiFactory.CreateText("Sign", badge.Transform, sign, fontSize, Color.White);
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
        // Puts the highlight up and to the left of the middle: on a coin of diameter 100 it is 28
        // wide and centred at (35, 35).
        inner.RectTransform.Place(new Vector2(0.35f, 0.35f), Vector2.Zero, new Vector2(diameter * 0.28f, diameter * 0.28f), new Vector2(0.5f, 0.5f));
        inner.RaycastTarget = false;
        // Both images ignore the pointer, so a coin drawn on a button does not take its clicks.
        coin.RaycastTarget = false;
        return coin;
    }

    /// <summary>
    /// Uses a Shadow component in outline mode, separate from the offset drop shadows on cards and
    /// buttons. Each call adds another component, so call it once per text.
    /// </summary>
    public static void Outline(Text text)
    {
        var s = text.GameObject.AddComponent<Shadow>();
        s.Outline = true;
        s.EffectDistance = new Vector2(2f, 2f);
        s.EffectColor = new Color(0f, 0f, 0f, 0.75f);
    }
}
