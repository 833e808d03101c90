namespace Goldline.Game;

/// <summary>Everything the game adds to a world before it runs: the scene build list, the templates and
/// panels, the music and sounds.</summary>
public static class GameContent
{
    public static void Register(World world)
    {
        Content.Audio.GameAudio.Register(world);
        Content.Battle.BattleContent.RegisterTemplates(world);
        Content.Panels.MenuPanels.Register(world);
        Content.Panels.AdViewTemplates.Register(world);
        Content.Scenes.GameScenes.Register(world);
    }
}
