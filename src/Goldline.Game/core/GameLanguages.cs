namespace Goldline.Game.Core;

/// <summary>The short codes the preference, the command line and the text table use for the languages.</summary>
public static class GameLanguages
{
    /// <summary>"zh" or "en".</summary>
    public static string Code(this GameLanguage language) => language == GameLanguage.English ? "en" : "zh";

    /// <summary>Reads "zh" or "en" (exactly); false for anything else.</summary>
    public static bool TryParse(string? code, out GameLanguage language)
    {
        switch (code)
        {
            case "zh": language = GameLanguage.Chinese; return true;
            case "en": language = GameLanguage.English; return true;
            default: language = GameLanguage.Chinese; return false;
        }
    }
}
