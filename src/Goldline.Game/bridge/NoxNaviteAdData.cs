namespace Goldline.Game.Bridge;

/// <summary>A native-advertisement message from the host. Absent keys leave their fields empty, zero or
/// false; an absent (or null) object or list counts as an empty one (see <see cref="Normalise"/>).</summary>
public class NoxNaviteAdData
{
    /// <summary>The advertisements; only the first one is shown.</summary>
    public List<NoxNaviteAdItem> adList = new();

    /// <summary>200 when an advertisement is available.</summary>
    public int code;

    public NoxADConfig config = new();

    /// <summary>Where the icon view goes; the full-size view ignores it.</summary>
    public NoxIconAd icon = new();

    /// <summary>Replaces what the host sent as null by empty values, so readers never meet a null.</summary>
    public NoxNaviteAdData Normalise()
    {
        adList ??= new();
        adList.RemoveAll(static item => item is null);
        foreach (var item in adList) item.Normalise();
        config ??= new();
        icon ??= new();
        icon.horizontal ??= "";
        icon.vertical ??= "";
        return this;
    }
}
