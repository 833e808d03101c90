namespace Goldline.Game.Core;

/// <summary>The languages the game's texts come in. Chinese is the default and the fallback of every text.</summary>
public enum GameLanguage
{
    Chinese,
    English,
}
