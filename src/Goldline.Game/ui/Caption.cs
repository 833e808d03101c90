using System.Globalization;
using Goldline.Game.Core;

namespace Goldline.Game.UI;

/// <summary>
/// What a label or a button of a panel shows: a table text (<see cref="TextRef"/>, which follows the chosen
/// language) or a literal that reads the same in every language (a number, "×", "?").
/// </summary>
public readonly struct Caption
{
    private readonly string? _literal;
    private readonly TextRef? _text;

    private Caption(string? literal, TextRef? text)
    {
        _literal = literal;
        _text = text;
    }

    public static implicit operator Caption(string literal) => new(literal ?? "", null);

    public static implicit operator Caption(TextRef text) => new(null, text);

    /// <summary>The text to write now.</summary>
    public string Current => _text is { } t ? t.Render() : _literal ?? "";

    /// <summary>Writes the caption on <paramref name="text"/>: a table text is kept in the chosen language.</summary>
    public Text ApplyTo(Text text)
    {
        if (_text is { } t)
        {
            // A template keeps the key and its values (written out) so that every copy of it follows the language.
            var args = new string[t.Args.Count];
            for (int i = 0; i < args.Length; i++)
                args[i] = t.Args[i] is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : t.Args[i]?.ToString() ?? "";
            text.Localize(t.Key, args);
        }
        else text.Value = _literal ?? "";
        return text;
    }
}
