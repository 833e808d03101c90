using Goldline.Game.Bridge;
using Goldline.Game.Core;

namespace Goldline.Host.Desktop;

/// <summary>
/// The desktop stand-in for the phone's host application. It lives in its own overlay world, drawn over the
/// game: it shows toasts, a rewarded video with a countdown, the privacy and more-games pages, answers the
/// channel request from <see cref="DesktopHostSettings"/>, and records the screen events. A call is carried
/// out on the host's next frame, never inside the call; answers reach the game's receiver by name on the
/// game's own loop. While a page covers the game (<see cref="IsCovered"/>) the game is in the background.
/// </summary>
public sealed class DesktopHost : IClientHost
{
    private readonly Queue<HostRequest> _requests = new();
    private readonly List<string> _events = new();
    private readonly HostAnswerPump _pump;
    private readonly HostPages _pages;

    private DesktopHost(World game)
    {
        Game = game;
        Overlay = new World(new WorldOptions
        {
            DataDirectory = game.Options.DataDirectory,
            UserDataDirectory = game.UserDataDirectory,
            SharedPreferences = game.Preferences,
            Seed = game.Options.Seed,
        });
        var previous = World.CurrentOrNull;
        Overlay.MakeCurrent();
        try
        {
            Settings = DesktopHostSettings.Load(Overlay);
            Feed = AdFeed.Start(this, Overlay);
            var canvas = UiFactory.CreateCanvas("HostCanvas", sortOrder: 100, screenMatch: ScreenMatchMode.Expand);
            _pages = canvas.GameObject.AddComponent<HostPages>();
            _pages.host = this;
            _pages.canvas = canvas.RectTransform;
        }
        finally
        {
            (previous ?? game).MakeCurrent();
        }
        _pump = game.GetSystem<HostAnswerPump>();
    }

    /// <summary>Makes the desktop host for <paramref name="game"/> and connects the game's calls to it.</summary>
    public static DesktopHost Create(World game)
    {
        var host = new DesktopHost(game);
        ClientIdeSystem.Host = host;
        return host;
    }

    /// <summary>The app's loop for <paramref name="world"/> with the desktop host over it.</summary>
    public static GameRunner CreateRunner(IPlatform platform, World world)
    {
        var host = Create(world);
        return new GameRunner(platform, world, host.Overlay) { IsCovered = host.CoversGame };
    }

    public World Game { get; }

    /// <summary>The host's world, stepped every frame and drawn over the game.</summary>
    public World Overlay { get; }

    public DesktopHostSettings Settings { get; }

    public IReadOnlyList<TextRef> SettingsErrors => Settings.LoadErrors;

    /// <summary>The advertisement feed with its picture server on 127.0.0.1, or null when it is turned off.</summary>
    internal AdFeed? Feed { get; }

    /// <summary>A video, privacy or more-games page covers the game; a toast does not.</summary>
    public bool IsCovered => _pages.IsCovered;

    /// <summary><see cref="IsCovered"/> as the runner asks for it.</summary>
    public bool CoversGame() => _pages.IsCovered;

    /// <summary>The latest screen events the game reported, in order ("101", or "101 (test)" for the test form).</summary>
    public IReadOnlyList<string> Events => _events;

    /// <summary>Called by the game; carried out on the host's next frame.</summary>
    public void Call(string name, string parameter) => _requests.Enqueue(new HostRequest(name, parameter ?? ""));

    internal bool TakeRequest(out HostRequest request) => _requests.TryDequeue(out request);

    /// <summary>Sends an answer to the game's receiver, delivered on the game's next frame.</summary>
    internal void Answer(string operation, string text) => _pump.Post(operation, text);

    private const int KeptEvents = 256;

    internal void RecordEvent(string id, bool test)
    {
        string quoted = LogText.Quote(id, 64);
        string entry = test ? quoted + " (test)" : quoted;
        if (_events.Count == KeptEvents) _events.RemoveAt(0);
        _events.Add(entry);
        Debug.Log("宿主记录事件 " + entry);
    }
}
