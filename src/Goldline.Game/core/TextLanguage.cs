namespace Goldline.Game.Core;

/// <summary>Shows table texts on a <see cref="Text"/> so that they follow the chosen language (through a
/// <see cref="LocalizedText"/> on the same object).</summary>
public static class TextLanguage
{
    /// <summary>Shows <paramref name="value"/> on <paramref name="text"/>, re-rendered when the language changes.</summary>
    public static void SetText(this Text? text, TextRef value)
    {
        if (text.IsAlive()) Localizer(text).Show(value);
    }

    /// <summary>Shows what <paramref name="render"/> writes, written again when the language changes.</summary>
    public static void SetText(this Text? text, Func<string> render)
    {
        if (text.IsAlive()) Localizer(text).Show(render);
    }

    /// <summary>Gives a template's text the key it is shown by (the text is written in the current language now).</summary>
    public static Text Localize(this Text text, string key, params string[] args)
    {
        var localizer = Localizer(text);
        localizer.key = key;
        localizer.args = args;
        localizer.Show(new TextRef(key, args));
        return text;
    }

    private static LocalizedText Localizer(Text text) => text.GetComponent<LocalizedText>() ?? text.GameObject.AddComponent<LocalizedText>();
}
