using System.Numerics;
using Goldline.Engine;
using Goldline.Game;
using Goldline.Game.Battle;
using Goldline.Game.Content.Scenes;

namespace Goldline.Bench.Battle;

/// <summary>The battle, headless: the game's content, a game manager with its UI root, the battle scene, and
/// armies of real units placed facing each other in the middle of the field.</summary>
internal static class BattleBench
{
    /// <summary>Loads the battle scene into <paramref name="world"/> (the computer's own decisions switched off).</summary>
    public static void LoadBattle(World world)
    {
        GameContent.Register(world);
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        var uiRoot = new GameObject("UIRoot", typeof(Goldline.Engine.UI.RectTransform));
        uiRoot.Transform.SetParent(manager.Transform, false);
        uiRoot.AddComponent<Goldline.Engine.UI.Canvas>();
        uiRoot.AddComponent<UiManager>();
        world.Step(world.Time.FixedDeltaTime);
        UiManager.instance.CloseAllUi();
        world.SceneManager.LoadScene(GameScenes.Game);
        world.Step(world.Time.FixedDeltaTime);
        world.Step(world.Time.FixedDeltaTime);
        EnemyAI.instance.operationTime = float.PositiveInfinity;
    }

    /// <summary>Two armies of <paramref name="perSide"/> fighters each (two melee fighters to one archer), in
    /// ranks 3 m apart across the field either side of its middle, sent at each other. With
    /// <paramref name="immortal"/> nobody dies (a million health), so the fight keeps its size while it is measured.</summary>
    public static void Armies(World world, int perSide, bool immortal, bool archers = true)
    {
        var config = GameManager.instance.configMag;
        const int rows = 20;
        for (int i = 0; i < perSide; i++)
        {
            bool archer = archers && i % 3 == 2;
            int row = i % rows, column = i / rows;
            float z = -28.5f + row * 3f;
            float x = 10f + column * 3f;
            Spawn(world, config, archer ? 1003 : 1002, new Vector3(x, 0f, z), new Vector3(-100f, 0f, z), immortal);
            Spawn(world, config, archer ? 1006 : 1005, new Vector3(-x, 0f, -z), new Vector3(100f, 0f, -z), immortal);
        }
    }

    private static void Spawn(World world, ConfigManager config, int id, Vector3 at, Vector3 towards, bool immortal)
    {
        var template = world.Resources.Load<GameObject>("Prefab/Solider/" + id)!;
        var unit = EngineObject.Instantiate(template).GetComponent<SoliderBase>()!;
        unit.InitSolider(towards, at, config.GetSoliderInfoByID(id)!);
        if (immortal) unit.health = unit.maxHealth = 1e6f;
    }
}
