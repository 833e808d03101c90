using Goldline.Engine;
using Goldline.Engine.UI;
using Goldline.Game.Bridge;
using Goldline.Game.Content.Scenes;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Support;

/// <summary>
/// A world for one game test: its own player-data folder, scripted input, a scripted host, a log capture, and
/// frames stepped by hand on a fixed frame length (see <see cref="SteppedWorld"/>). Process-wide game state is
/// reset on creation and on disposal, so each test starts from a clean run.
/// </summary>
public sealed class GameTestWorld : SteppedWorld
{
    /// <param name="userData">The player-data folder to use (a new one when null); it is deleted at the end.</param>
    public GameTestWorld(bool withContent = false, string? dataDirectory = null, float frameSeconds = 1f / 60f, string? userData = null)
        : base(frameSeconds)
    {
        SingletonRegistry.ResetAll();
        Debug.ConsoleEnabled = false;
        UserData = userData ?? Path.Combine(Path.GetTempPath(), "goldline-game-tests", Guid.NewGuid().ToString("N"));
        var options = dataDirectory is null
            ? new WorldOptions { UserDataDirectory = UserData, Seed = 7 }
            : new WorldOptions { UserDataDirectory = UserData, Seed = 7, DataDirectory = dataDirectory };
        Open(new World(options));
        ClientIdeSystem.Host = Host;
        if (withContent) GameContent.Register(World);
    }

    public ScriptedHost Host { get; } = new();

    public string UserData { get; }

    public bool Logged(string text) => Log.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public int CountLogged(string text) => Log.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Loads the first scene and runs until the start-up scene has handed over to the "Loading" panel.</summary>
    public void Boot()
    {
        World.SceneManager.LoadScene(0);
        StepUntil(() => World.SceneManager.ActiveScene.Name == GameScenes.Startup, what: "The start-up scene");
        Step();
    }

    // ---- driving the UI like a player -----------------------------------------------------------

    /// <summary>The names of the open panels, in the order they were opened.</summary>
    public List<string> OpenPanels => UiManager.instance.UiObj.ConvertAll(p => p.Name);

    /// <summary>The open panel <paramref name="panel"/>; fails when it is not open.</summary>
    public GameObject Panel(string panel)
        => UiManager.instance.GetUiByName(panel) ?? throw new Xunit.Sdk.XunitException($"The panel {panel} is not open (open: {string.Join(", ", OpenPanels)}).");

    /// <summary>Clicks the button called <paramref name="control"/> (or at the path of names "a/b/c") on the
    /// open panel <paramref name="panel"/> with the mouse: it moves over the button's centre, presses for a
    /// frame and releases.</summary>
    public void Press(string panel, string control)
    {
        var root = Panel(panel);
        var button = (control.Contains('/') ? root.Transform.Find(control)?.GameObject.GetComponent<Button>() : FindButton(root, control)) ?? throw new Xunit.Sdk.XunitException($"The panel {panel} has no active button {control}.");
        Click(button.RectTransform.ScreenRect.Center);
    }

    public void Click(Vector2 screen)
    {
        Input.MousePosition = screen;
        Step();
        Input.SetMouseButton(0, true);
        Step();
        Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    private static Button? FindButton(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>())
            if (b.Name == name) return b;
        return null;
    }

    /// <summary>A new object with a <see cref="GameManager"/> in the active scene (it loads the real tables).</summary>
    public GameManager AddGameManager()
    {
        var go = new GameObject("GameManager");
        return go.AddComponent<GameManager>();
    }

    /// <summary>A persistent UI root with a <see cref="UiManager"/> under the game manager.</summary>
    public UiManager AddUiRoot(GameManager manager)
    {
        var root = new GameObject("UIRoot", typeof(RectTransform));
        root.Transform.SetParent(manager.Transform, false);
        return root.AddComponent<UiManager>();
    }

    protected override void Release()
    {
        SingletonRegistry.ResetAll();
        try { Directory.Delete(UserData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
