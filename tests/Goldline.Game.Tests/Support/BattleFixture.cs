using System.Numerics;
using Goldline.Engine;
using Goldline.Engine.Animation;
using Goldline.Engine.Physics;
using Goldline.Engine.UI;
using Goldline.Game.Battle;
using Goldline.Game.Bridge;
using Goldline.Game.Content.Battle;
using Goldline.Game.Content.Panels;
using Goldline.Game.Content.Scenes;
using Goldline.Game.Core;
using Goldline.Game.Tests.Support;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Support;

/// <summary>
/// A world for one battle test: the battle's templates and the game's panels, optionally the battle scene
/// itself, a scripted input and frames stepped by hand on a manual clock.
/// </summary>
internal sealed class BattleFixture : IDisposable
{
    public const float DefaultFrame = 1f / 50f;

    public BattleFixture(bool loadBattle = true, int difficulty = 1, float frameSeconds = DefaultFrame, string? userData = null)
    {
        Game = new GameTestWorld(frameSeconds: frameSeconds, userData: userData);
        // Everything but the music, whose synthesis would only slow the tests down.
        BattleContent.RegisterTemplates(World);
        MenuPanels.Register(World);
        GameScenes.Register(World);
        var manager = Game.AddGameManager();
        var uiRoot = Game.AddUiRoot(manager).GameObject;
        if (uiRoot.GetComponent<Canvas>() is null)
        {
            uiRoot.AddComponent<Canvas>();
            uiRoot.AddComponent<CanvasScaler>();
        }
        if (uiRoot.GetComponent<BackKey>() is null) uiRoot.AddComponent<BackKey>();
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        Game.Step();
        // The battle starts straight away, without the menus.
        UiManager.instance.CloseAllUi();
        manager.aI_Difficulty = difficulty;
        if (loadBattle)
        {
            World.SceneManager.LoadScene(GameScenes.Game);
            // The load completes at the end of the first frame; the scene's objects start in the second.
            Step(2);
        }
    }

    public GameTestWorld Game { get; }

    public World World => Game.World;

    public ScriptedInput Input => Game.Input;

    public ScriptedHost Host => Game.Host;

    public float FrameSeconds
    {
        get => Game.FrameSeconds;
        set => Game.FrameSeconds = value;
    }

    public LevelManager Level => LevelManager.instance;

    public EnemyAI AI => EnemyAI.instance;

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(double seconds) => Game.StepSeconds(seconds);

    /// <summary>Runs frames until <paramref name="condition"/> holds and returns the game time that took; fails after
    /// <paramref name="maxSeconds"/> of game time.</summary>
    public double StepSecondsUntil(Func<bool> condition, double maxSeconds = 60, string? what = null) => Game.StepSecondsUntil(condition, maxSeconds, what);

    /// <summary>Creates unit <paramref name="id"/> from its template under <paramref name="slot"/> (or the scene
    /// root) and sets it up as a purchase would, starting at <paramref name="at"/>.</summary>
    public T Spawn<T>(int id, Vector3 at, Transform? slot = null, Vector3? target = null) where T : SoliderBase
    {
        var template = World.Resources.Load<GameObject>("Prefab/Solider/" + id)!;
        var go = slot is null ? EngineObject.Instantiate(template) : EngineObject.Instantiate(template, slot);
        var unit = go.GetComponent<T>()!;
        var cfg = GameManager.instance.configMag.GetSoliderInfoByID(id)!;
        unit.InitSolider(target ?? slot?.Position ?? at, at, cfg);
        return unit;
    }

    public Tower Tower(bool red) => World.FindGameObject(red ? "RedTower" : "BlueTower")!.GetComponent<Tower>()!;

    /// <summary>Puts <paramref name="enemy"/> into <paramref name="unit"/>'s trigger volume, as the physics would.</summary>
    public static void Enter(SoliderBase unit, SoliderBase enemy) => unit.RangeEnter(enemy.GetComponent<CapsuleCollider>()!);

    public static void Exit(SoliderBase unit, SoliderBase enemy) => unit.RangeExit(enemy.GetComponent<CapsuleCollider>()!);

    public static bool Bool(SoliderBase unit, string parameter) => unit.GetComponent<Animator>()!.GetBool(parameter);

    /// <summary>The open panel <paramref name="name"/>, or null.</summary>
    public static GameObject? Panel(string name)
    {
        var panel = UiManager.instance.GetUiByName(name);
        return panel.IsAlive() ? panel : null;
    }

    /// <summary>Clicks <paramref name="button"/> with the mouse, as a player would, and lets the click land.</summary>
    public void Click(Button button)
    {
        Input.MousePosition = button.RectTransform.ScreenRect.Center;
        Step();
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>The descendant of <paramref name="root"/> called <paramref name="name"/>.</summary>
    public static GameObject Find(GameObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(includeInactive: true))
            if (t.Name == name) return t.GameObject;
        throw new Xunit.Sdk.XunitException($"Nothing called '{name}' under '{root.Name}'.");
    }

    /// <summary>The button called <paramref name="name"/> under <paramref name="root"/>.</summary>
    public static Button ButtonIn(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.Name == name) return b;
        throw new Xunit.Sdk.XunitException($"No button '{name}' under '{root.Name}'.");
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Dispose() => Game.Dispose();
}
