namespace Goldline.Game.Bridge;

/// <summary>One native advertisement: its id (the argument of every report), its texts, its pictures and
/// which picture layout it takes (<see cref="creativeType"/>).</summary>
public class NoxNaviteAdItem
{
    public string adId = "";
    public string title = "";
    public string desc = "";
    public string source = "";

    /// <summary>The mini icon's picture (icon view only).</summary>
    public string icon = "";

    public List<string> imgUrlList = new();
    public List<string> videoUrlList = new();
    public List<string> videoRatio = new();
    public string logoUrl = "";

    /// <summary>The call-to-action button's text (full-size view only).</summary>
    public string clickBtnTxt = "";

    public int creativeType;
    public int interactionType;

    internal void Normalise()
    {
        adId ??= "";
        title ??= "";
        desc ??= "";
        source ??= "";
        icon ??= "";
        logoUrl ??= "";
        clickBtnTxt ??= "";
        imgUrlList = Texts(imgUrlList);
        videoUrlList = Texts(videoUrlList);
        videoRatio = Texts(videoRatio);
    }

    private static List<string> Texts(List<string>? list)
    {
        if (list is null) return new();
        for (int i = 0; i < list.Count; i++) list[i] ??= "";
        return list;
    }
}
