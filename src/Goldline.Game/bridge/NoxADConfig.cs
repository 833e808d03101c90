namespace Goldline.Game.Bridge;

/// <summary>How an advertisement's close button looks and what taps beside it do.</summary>
public class NoxADConfig
{
    /// <summary>A tap on the background around the close button counts as a click on the advertisement.</summary>
    public bool closeBgBtn;

    /// <summary>Shows the close button's hit area.</summary>
    public bool isTest;

    /// <summary>A tap on the texts counts as a click on the advertisement.</summary>
    public bool isTextBtn;

    public int closeBtnWidth;
    public int closeBtnHeight;

    /// <summary>The close button's place: x as it is, y growing downwards.</summary>
    public int closePosX;
    public int closePosY;
}
