namespace Goldline.Game.Core;

/// <summary>Progress of one tutorial step.</summary>
public class GuideData
{
    public int guidetype;
    public bool guidetype_isTrue;
    public bool isExecution;
}
