namespace Goldline.Host.Desktop;

/// <summary>One advertisement of the catalogue; pictures and the clip are named, and served by the host.</summary>
public sealed class AdCatalogueEntry
{
    public string adId = "";
    public string title = "";
    public string source = "";
    public string clickBtnTxt = "";
    public int creativeType;
    public List<string> pictures = new();
    public string video = "";
    public string icon = "";
    public bool isTest;
    public bool closeBgBtn;
    public bool isTextBtn;

    /// <summary>2 shows the icon advertisement as the mini icon.</summary>
    public int iconType = 1;
    public string horizontal = "";
    public string vertical = "";
    public int horizontal_num;
    public int vertical_num;
}
