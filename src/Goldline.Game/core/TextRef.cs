namespace Goldline.Game.Core;

/// <summary>
/// A player-facing text named by its key in the text table, with the values of its placeholders ({0}, {1}…).
/// It is rendered when it is shown, so the same reference reads in whichever language is chosen then. A value
/// may itself be a <see cref="TextRef"/> (rendered in the same language) or a list of names (string[], joined
/// the language's way); numbers are written the same way in both languages (invariant culture, no grouping).
/// </summary>
public readonly struct TextRef
{
    private readonly object?[]? _args;

    public TextRef(string key, params object?[] args)
    {
        Key = key ?? "";
        _args = args is { Length: > 0 } ? args : null;
    }

    public string Key { get; }

    public IReadOnlyList<object?> Args => _args ?? [];

    /// <summary>The text in the language chosen now.</summary>
    public string Render() => GameText.Render(this, GameText.Language);

    public string Render(GameLanguage language) => GameText.Render(this, language);

    /// <summary>The text in Chinese, as the log writes it.</summary>
    public string Chinese => GameText.Render(this, GameLanguage.Chinese);

    public override string ToString() => Render();
}
