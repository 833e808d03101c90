using Goldline.Engine.UI;
using Goldline.Game.Bridge;
using Goldline.Game.Content.Panels;
using Goldline.Host.Desktop;

namespace Goldline.Game.Tests.Support;

/// <summary>
/// A game world with the desktop host over it, the receiver and both advertisement views, stepped the way the
/// app steps them (the host first, then the game). With <paramref name="catalogue"/> or
/// <paramref name="hostSettings"/> the game's data folder is a copy of the shipped tables with that
/// advertisement catalogue or those host settings in place of the shipped ones.
/// </summary>
public sealed class AdFeedRig : IDisposable
{
    private readonly string? _data;

    public AdFeedRig(string? catalogue = null, string? hostSettings = null)
    {
        if (catalogue is not null || hostSettings is not null)
        {
            _data = Path.Combine(Path.GetTempPath(), "goldline-adfeed-tests", Guid.NewGuid().ToString("N"));
            TestData.Copy(_data, "GameCfg", "Text");
            var to = Path.Combine(_data, "GameCfg");
            if (catalogue is not null) File.WriteAllText(Path.Combine(to, "AdCatalogue.json"), catalogue);
            if (hostSettings is not null) File.WriteAllText(Path.Combine(to, "DesktopHost.json"), hostSettings);
        }
        T = new GameTestWorld(withContent: true, dataDirectory: _data);
        Host = DesktopHost.Create(T.World);
        Host.Overlay.GetSystem<InputSystem>().Source = T.Input;
        T.World.MakeCurrent();
        new GameObject("ClientIdeMessage").AddComponent<ClientIdeMessage>();
        Full = EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Full)!).GetComponent<ADCanvasInfo>()!;
        Icon = EngineObject.Instantiate(Resources.Load<GameObject>(AdViewTemplates.Icon)!).GetComponent<ADCanvasIconInfo>()!;
        Frames(2);
    }

    public GameTestWorld T { get; }

    public DesktopHost Host { get; }

    public ADCanvasInfo Full { get; }

    public ADCanvasIconInfo Icon { get; }

    /// <summary>What the host heard back from the views, in order ("reportAdShow gl-101").</summary>
    internal IReadOnlyList<string> Reports => Host.Feed!.Reports;

    /// <summary>One frame of the app: the host first, then the game.</summary>
    public void Frame()
    {
        Host.Overlay.Step(T.FrameSeconds);
        T.World.Step(T.FrameSeconds);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public void Seconds(float seconds)
    {
        for (float s = 0; s < seconds; s += T.FrameSeconds) Frame();
    }

    /// <summary>Frames with a short real pause between them until <paramref name="condition"/> holds (for
    /// downloads, which run off the main thread); fails after 20 s of real time.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException(what + " did not happen within 20 s.");
            Frame();
            Thread.Sleep(1);
        }
    }

    /// <summary>A battle ends and its end panel has been read: the host's full-size ad comes.</summary>
    public void EndPanelRead()
    {
        Goldline.Game.Screens.ScreenEvent.Send("103");
        Seconds(Host.Settings.endAdDelay + 0.1f);
    }

    /// <summary>A newly shown ad takes clicks once its input guard has passed.</summary>
    public void PastTheGuard() => Seconds(AdInputGuard.Seconds + 0.05f);

    /// <summary>The mouse presses and releases over the middle of <paramref name="target"/>.</summary>
    public void Click(RectTransform target)
    {
        T.Input.MousePosition = target.ScreenRect.Center;
        Frame();
        T.Input.SetMouseButton(0, true);
        Frame();
        T.Input.SetMouseButton(0, false);
        Frames(2);
    }

    public static bool HasPicture(Image? slot) => slot!.Sprite is not null && slot.Color.A > 0f;

    public void Dispose()
    {
        Host.Overlay.Dispose();
        T.Dispose();
        if (_data is null) return;
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
