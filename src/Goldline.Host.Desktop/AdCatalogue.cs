namespace Goldline.Host.Desktop;

/// <summary>The desktop host's small advertisement catalogue (GameCfg/AdCatalogue.json): full-size and icon
/// advertisements with their texts, layouts, pictures by name and close-button styles.</summary>
public sealed class AdCatalogue
{
    public const string FileName = "GameCfg/AdCatalogue";

    public List<AdCatalogueEntry> full = new();
    public List<AdCatalogueEntry> icon = new();
}
