namespace Goldline.Game.Core;

/// <summary>
/// Keeps the <see cref="Text"/> on its object in the chosen language: a template's text names its
/// <see cref="key"/> (cloned with the panel), and code shows a text made at run time through
/// <see cref="TextLanguage.SetText(Text, TextRef)"/> or a function that writes it. The text is written when the
/// object is created and again, before the frame is drawn, whenever the language changes.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    /// <summary>The table key of the text (authored); ignored once code has shown a text of its own.</summary>
    public string key = "";

    /// <summary>The values of the key's placeholders, already written out (authored with the key).</summary>
    public string[] args = [];

    private TextRef? _ref;
    private Func<string>? _render;
    private Text? _text;
    private int _shown = int.MinValue;

    /// <summary>The text shown now, as a reference (null when a function writes it).</summary>
    public TextRef? Showing => _render is null ? _ref ?? (key.Length > 0 ? Authored : null) : null;

    private TextRef Authored => new(key, args);

    protected override void Awake() => Apply();

    protected override void OnEnable()
    {
        if (_shown != GameText.Version) Apply();
    }

    protected override void LateUpdate()
    {
        if (_shown != GameText.Version) Apply();
    }

    /// <summary>Shows <paramref name="text"/> now and in whichever language is chosen later.</summary>
    public void Show(TextRef text)
    {
        _ref = text;
        _render = null;
        Apply();
    }

    /// <summary>Shows what <paramref name="render"/> writes, and asks it again when the language changes.</summary>
    public void Show(Func<string> render)
    {
        _render = render;
        _ref = null;
        Apply();
    }

    private void Apply()
    {
        _shown = GameText.Version;
        _text ??= GetComponent<Text>();
        if (!_text.IsAlive()) return;
        if (_render is not null) _text.Value = _render();
        else if (_ref is { } r) _text.Value = r.Render();
        else if (key.Length > 0) _text.Value = Authored.Render();
    }
}
