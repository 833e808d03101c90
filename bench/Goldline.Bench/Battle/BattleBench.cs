using System.Numerics;
using Goldline.Engine;
using Goldline.Game;
using Goldline.Game.Battle;
using Goldline.Game.Content.Scenes;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Bench.Battle;

/// <summary>The battle, headless: the game's content, a game manager with its UI root, the battle scene, and
/// armies of real units placed facing each other in the middle of the field.</summary>
internal static class BattleBench
{
    /// <summary>Loads the battle scene into <paramref name="world"/> (the computer's own decisions switched off), with
    /// the game's singletons and pools as a new process has them (a template the pool kept from an earlier bench
    /// world would clone into that world).</summary>
    public static void LoadBattle(World world)
    {
        SingletonRegistry.ResetAll();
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
    public static void Armies(World world, int perSide, bool immortal, bool archers = true, int rows = 20, float spacing = 3f)
    {
        var config = GameManager.instance.configMag;
        for (int i = 0; i < perSide; i++)
        {
            bool archer = archers && i % 3 == 2;
            int row = i % rows, column = i / rows;
            float z = -(rows - 1) * spacing * 0.5f + row * spacing;
            float x = 10f + column * spacing;
            Spawn(world, config, archer ? 1003 : 1002, new Vector3(x, 0f, z), new Vector3(-100f, 0f, z), immortal);
            Spawn(world, config, archer ? 1006 : 1005, new Vector3(-x, 0f, -z), new Vector3(100f, 0f, -z), immortal);
        }
    }

    /// <summary>Armies at the density of the 1,000-unit fight whatever their size: 25 ranks of 20 per side per
    /// 1,000 units, the files growing across a field that is widened to hold them (a longer front, not a thicker crowd).</summary>
    public static void ArmiesAtBattleDensity(World world, int perSide, bool immortal)
    {
        int rows = Math.Max(20, (perSide + 24) / 25);
        float half = rows * 1.5f + 6f;
        foreach (var surface in world.FindObjectsOfType<Goldline.Engine.Navigation.NavMeshSurface>())
        {
            surface.MinZ = Math.Min(surface.MinZ, -half);
            surface.MaxZ = Math.Max(surface.MaxZ, half);
        }
        Armies(world, perSide, immortal, rows: rows);
    }

    private static void Spawn(World world, ConfigManager config, int id, Vector3 at, Vector3 towards, bool immortal)
    {
        var template = world.Resources.Load<GameObject>("Prefab/Solider/" + id)!;
        var unit = EngineObject.Instantiate(template).GetComponent<SoliderBase>()!;
        unit.InitSolider(towards, at, config.GetSoliderInfoByID(id)!);
        if (immortal) unit.health = unit.maxHealth = 1e6f;
    }
}
