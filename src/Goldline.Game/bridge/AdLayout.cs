namespace Goldline.Game.Bridge;

/// <summary>The picture layouts of a native advertisement, chosen by its creative type.</summary>
internal enum AdLayout
{
    /// <summary>Texts only (5, 105 and every type not listed).</summary>
    None,

    /// <summary>One big picture (2, 3, 4, 102, 103, 104).</summary>
    Big,

    /// <summary>The video slot, with the first picture as its cover (6, 9, 106, 109).</summary>
    Video,

    /// <summary>A small picture, which may be missing (7, 107).</summary>
    Small,

    /// <summary>Three pictures (8, 108).</summary>
    Three,
}

/// <summary>What both advertisement views share: the layout table, the close button's look, the reports.</summary>
internal static class AdViews
{
    public static AdLayout LayoutOf(int creativeType) => creativeType switch
    {
        2 or 3 or 4 or 102 or 103 or 104 => AdLayout.Big,
        6 or 9 or 106 or 109 => AdLayout.Video,
        7 or 107 => AdLayout.Small,
        8 or 108 => AdLayout.Three,
        _ => AdLayout.None,
    };

    /// <summary>The host's colour for the close button (0, 255, 34 with alpha 120 in test mode, 0 otherwise)
    /// taken as 0..1 components, each saturating at 1: an opaque cyan box in test mode, otherwise fully
    /// transparent — but still taking taps.</summary>
    public static Color CloseColor(bool isTest) => new(0f, 1f, 1f, isTest ? 1f : 0f);

    private static readonly Color CrossOnTestBox = new(0.05f, 0.1f, 0.15f, 1f);

    /// <summary>Sizes and places the close button as the host asks. Our UI's y grows downwards, which is the
    /// direction the host's closePosY counts in, so it is used as it is (the button's centre, from the corner it
    /// is anchored to). The close icon behind the button (the background around it) follows, a margin wider on
    /// every side.</summary>
    public static void PlaceCloseButton(RectTransform? button, RectTransform? background, NoxADConfig config, float margin)
    {
        var size = new Vector2(Math.Max(0, config.closeBtnWidth), Math.Max(0, config.closeBtnHeight));
        var position = new Vector2(config.closePosX, config.closePosY);
        if (button.IsAlive())
        {
            button.SizeDelta = size;
            button.AnchoredPosition = position;
            var image = button.GetComponent<Image>();
            if (image is not null) image.Color = CloseColor(config.isTest);
            // The "×" on it: dark on the test mode's cyan box, white on the dark round background otherwise.
            var cross = button.GetComponentInChildren<Text>(includeInactive: true);
            if (cross is not null) cross.Color = config.isTest ? CrossOnTestBox : Color.White;
        }
        if (background.IsAlive())
        {
            // Both are authored with the same anchor and a centred pivot.
            background.SizeDelta = size + new Vector2(margin * 2f, margin * 2f);
            background.AnchoredPosition = position;
        }
    }

    /// <summary>How much of an advertisement record the views write to the log.</summary>
    public const int LoggedRecordChars = 2000;

    /// <summary>A report to the host: the operation and the advertisement id, no callback.</summary>
    public static void Report(string operation, string adId) => ClientIdeSystem.Control(operation, adId ?? "");

    /// <summary>Shows a new advertisement's outer part; its <see cref="AdInputGuard"/> starts again, so a
    /// click the player began before the advertisement appeared does not land on it.</summary>
    public static void ShowGuarded(GameObject? part)
    {
        if (!part.IsAlive()) return;
        part.GetComponent<AdInputGuard>()?.Raise();
        part.SetActive(true);
    }

    public static void Show(GameObject? part, bool show)
    {
        if (part.IsAlive()) part.SetActive(show);
    }

    public static void SetText(Text? text, string value)
    {
        if (text.IsAlive()) text.Value = value ?? "";
    }
}
