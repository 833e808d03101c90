namespace Goldline.Game.Bridge;

/// <summary>Where the icon advertisement goes: the mini icon (<see cref="type"/> 2) or the card, at an edge or
/// corner with margins.</summary>
public class NoxIconAd
{
    public int type;

    /// <summary>"left", "right", anything else centres.</summary>
    public string horizontal = "";

    /// <summary>"top", "bottom", anything else is the middle.</summary>
    public string vertical = "";

    public int horizontal_num;
    public int vertical_num;
}
