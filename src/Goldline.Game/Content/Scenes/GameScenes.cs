using Goldline.Game.Bridge;
using Goldline.Game.Core;
using Goldline.Game.Screens;
using Goldline.Game.UI;

namespace Goldline.Game.Content.Scenes;

/// <summary>The scene build list: the first scene, the start-up scene, the main menu and the battle.</summary>
public static class GameScenes
{
    public const string First = "Launch";
    public const string Startup = "Startup";
    public const string Main = "Main";
    public const string Game = "Game";
    public const string Restart = "3";

    /// <summary>The widget gallery: every reusable widget working on its own, outside the game flow.</summary>
    public const string Gallery = "Gallery";

    public static void Register(World world)
    {
        var scenes = world.SceneManager;
        scenes.AddToBuildList(First, BuildFirst);
        scenes.AddToBuildList(Startup, BuildStartup);
        scenes.AddToBuildList(Main, MainMenuBackdrop.Build);
        scenes.AddToBuildList(Game, Battle.BattleContent.BuildBattleScene);
        scenes.AddToBuildList(Restart, Battle.BattleContent.BuildBattleScene);
        scenes.AddToBuildList(Gallery, GalleryScene.Build);
    }

    private static void BuildFirst(Scene scene)
    {
        AddPlainCamera();
        new GameObject("Launch").AddComponent<loading>();
    }

    /// <summary>The game manager with the UI root (a 1920×1080 reference canvas that always shows that whole area) under it, both kept across
    /// scene loads, and the host's receiver.</summary>
    private static void BuildStartup(Scene scene)
    {
        AddPlainCamera();
        var manager = new GameObject("GameManager");
        manager.AddComponent<GameManager>();
        var uiRoot = UiFactory.CreateCanvas("UIRoot", sortOrder: 0, screenMatch: ScreenMatchMode.Expand).GameObject;
        uiRoot.Transform.SetParent(manager.Transform, false);
        uiRoot.AddComponent<UiManager>();
        uiRoot.AddComponent<BackKey>();
        Panels.MenuPanels.AddStorageNotice(manager.Transform);
        // The advertisement views: above the panels, kept across scene loads with the game manager.
        foreach (var view in new[] { Panels.AdViewTemplates.Full, Panels.AdViewTemplates.Icon })
        {
            var template = Resources.Load<GameObject>(view);
            if (template is not null) EngineObject.Instantiate(template, manager.Transform).Name = template.Name;
        }
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
    }

    private static void AddPlainCamera()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.ClearColor = new Color(0.07f, 0.08f, 0.12f);
    }
}
