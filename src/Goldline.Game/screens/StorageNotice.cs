using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Screens;

/// <summary>
/// Tells the player, in a chip at the top of the screen over every panel, what went wrong with the record on
/// disk (<see cref="SaveNotices"/>), in the chosen language: one notice at a time, each for <see cref="showSeconds"/> of real time or
/// until its button ("知道了") is pressed, then the next. It keeps working while a dialog freezes the battle.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    public GameObject? chip;
    public Text? message;
    public float showSeconds = 12f;
    /// <summary>How far below the top of the screen the chip sits over the menus, and over a battle, where the
    /// HUD's top row and the towers' readouts take the first rows.</summary>
    public float menuTop = 18f;
    public float battleTop = 300f;

    private int _shown;
    private float _left;

    /// <summary>The notice on screen, or null.</summary>
    public string? Showing => chip.IsAlive() && chip.ActiveSelf && message.IsAlive() ? message.Value : null;

    protected override void Start()
    {
        if (chip.IsAlive()) chip.SetActive(false);
    }

    protected override void Update()
    {
        SaveNotices.Collect(GameObject.World.Preferences);
        if (_left > 0f)
        {
            PlaceChip();
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0f) Dismiss();
            return;
        }
        var messages = SaveNotices.Messages;
        if (_shown < messages.Count) Show(messages[_shown++]);
    }

    private void Show(TextRef text)
    {
        message.SetText(text);
        if (chip.IsAlive()) chip.SetActive(true);
        _left = showSeconds;
        PlaceChip();
    }

    /// <summary>Keeps the chip clear of the battle HUD while one is open (a battle may start or end while it shows).</summary>
    private void PlaceChip()
    {
        if (!chip.IsAlive() || chip.RectTransform is not { } rect) return;
        bool battle = UiManager.Existing?.GetUiByName("GameInfoUI") is not null;
        var position = new Vector2(rect.AnchoredPosition.X, battle ? battleTop : menuTop);
        if (rect.AnchoredPosition != position) rect.AnchoredPosition = position;
    }

    /// <summary>Bound to the chip's "知道了" button.</summary>
    public void Dismiss()
    {
        _left = 0f;
        if (chip.IsAlive()) chip.SetActive(false);
    }
}
