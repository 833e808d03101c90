namespace Goldline.Game.Core;

/// <summary>A localised text pair. No table holds it yet.</summary>
public class LanguageCfg
{
    public string key = "";
    public string content = "";
}
