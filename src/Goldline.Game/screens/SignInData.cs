namespace Goldline.Game.Screens;

/// <summary>How one day's cell of the sign-in panel looks, authored in the panel. Only <see cref="Bg"/> and
/// <see cref="BgColor"/> are applied (to the cell's normal background).</summary>
[Serializable]
public class SignInData
{
    public Sprite? Bg;
    public Color BgColor;
    public Sprite? NowBg;
    public Color NowBgColor;
    public Sprite? TextBg;
    public Sprite? TigBg;
    public Sprite? ComBg;
    public Sprite? ComIcon;
}
