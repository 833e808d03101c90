namespace Goldline.Game.Core;

/// <summary>Reads the game's configuration texts.</summary>
public static class FileTool
{
    /// <summary>The whole text of the resource "GameCfg/" + <paramref name="filename"/>, or null when there is none.</summary>
    public static string? Read_Txt(string filename) => Resources.Load<TextAsset>("GameCfg/" + filename)?.Text;

    /// <summary>The game manager's player record.</summary>
    public static PlayerData PlayerData => GameManager.instance.playerData;
}
