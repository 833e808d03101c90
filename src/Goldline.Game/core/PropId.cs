namespace Goldline.Game.Core;

/// <summary>Item ids used in award strings.</summary>
public enum PropId
{
    Jb = 8000,
    Zs = 8001,
}
