namespace Goldline.Game.Content.Battle;

/// <summary>The battle's panels: the HUD "GameInfoUI" and the dialogs "SoliderInitUI", "AttackInfoUI",
/// "CoinLackUI" and "UnLockArcherUI".</summary>
internal static class BattlePanels
{
    public static void Register(World world)
    {
    }
}
