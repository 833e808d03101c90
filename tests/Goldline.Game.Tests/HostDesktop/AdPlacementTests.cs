using Goldline.Engine.UI;
using Goldline.Game.Bridge;
using Goldline.Game.UI;
using Goldline.Host.Desktop;

namespace Goldline.Game.Tests.HostDesktop;

/// <summary>
/// The desktop host's icon advertisements stay up for a while, over whatever screen the player goes to: each
/// of the catalogue's placements, on every screen it can come over, at 16:9, 4:3 and 21:9, covers none of the
/// controls the player can press there. (The daily sign-in is left out: its page grows to fill the screen, so
/// its day cards reach every edge.)
/// </summary>
public sealed class AdPlacementTests : IDisposable
{
    private readonly GameTestWorld _t = new(withContent: true);

    public AdPlacementTests()
    {
        // A short stand-in for the composed track, so the menus start without synthesising it.
        _t.World.Resources.Register("Music/bkMusic", () => new AudioClip(new float[8000 * 20], 1, 8000, "bkMusic"));
    }

    public void Dispose() => _t.Dispose();

    private static readonly (int Width, int Height)[] Screens = [(1280, 720), (1024, 768), (2560, 1080)];

    [Fact]
    public void No_icon_ad_covers_a_control_of_the_menus_or_the_battle()
    {
        var catalogue = JsonMapper.FromJson<AdCatalogue>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", AdCatalogue.FileName + ".json")));
        Assert.NotEmpty(catalogue.icon);
        var faults = new List<string>();

        _t.Boot();
        _t.StepUntil(() => _t.World.SceneManager.ActiveScene.Name == "Main" && UiManager.instance.GetUiByName("MainUI") is not null, what: "The main menu");
        Check("the main menu", catalogue, faults, Top());
        _t.Press("MainUI", "SettingBtn");
        Check("the menu's settings", catalogue, faults, Top());
        _t.Press("MainSettingUI", "CloseBtn");
        _t.Press("MainUI", "StartBtn");
        Check("the difficulty choice", catalogue, faults, Top());

        _t.Press("DiffSelectionUI", "StartBtn");
        _t.StepUntil(() => _t.World.SceneManager.ActiveScene.Name == "Game" && UiManager.instance.GetUiByName("GameInfoUI") is not null, what: "The battle");
        _t.Step(5);
        Check("the battle", catalogue, faults, _t.Panel("GameInfoUI"), _t.World.FindGameObject("RigControls"));
        foreach (var dialog in new[] { "SoliderInitUI", "AttackInfoUI", "CoinLackUI", "GameSettingUI" })
        {
            UiManager.instance.CreatUi(dialog);
            _t.Step();
            Check(dialog, catalogue, faults, Top());
            if (dialog == "GameSettingUI")
            {
                _t.Press("GameSettingUI", "ReturnBtn");
                Check("the question before leaving the battle", catalogue, faults, Top());
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static GameObject Top() => UiManager.instance.UiObj[^1];

    /// <summary>Shows each icon advertisement of the catalogue over what is open, at each screen size, and notes
    /// every control of <paramref name="roots"/> it lies over.</summary>
    private void Check(string screen, AdCatalogue catalogue, List<string> faults, params GameObject?[] roots)
    {
        var view = ADCanvasIconInfo.Live!;
        _t.StepSeconds(1); // panels that slide or fade in have come to rest
        foreach (var (width, height) in Screens)
        {
            _t.World.ScreenWidth = width;
            _t.World.ScreenHeight = height;
            foreach (var entry in catalogue.icon)
            {
                _t.Host.Answer("callIconNaviteData", Message(entry));
                _t.Step();
                var ad = (entry.iconType == 2 ? view.Icon_miniAD : view.Icon_NativeAd)!;
                Assert.True(view.IsShowing, entry.adId);
                var covered = ad.ScreenRect;
                foreach (var root in roots)
                {
                    Assert.NotNull(root);
                    foreach (var control in Controls(root!))
                        if (control.ScreenRect.Overlaps(covered))
                            faults.Add($"{entry.adId} covers {control.Name} on {screen} at {width}×{height}");
                }
                view.onCallNativeClose();
            }
        }
        _t.World.ScreenWidth = 1280;
        _t.World.ScreenHeight = 720;
        _t.Step();
    }

    /// <summary>What the player can press under <paramref name="root"/>: its active selectables and joysticks.</summary>
    private static IEnumerable<RectTransform> Controls(GameObject root)
    {
        foreach (var selectable in root.GetComponentsInChildren<Selectable>())
            if (selectable.IsActiveAndEnabled && selectable.RectTransform is { } rect) yield return rect;
        foreach (var stick in root.GetComponentsInChildren<Joystick>())
            if (stick.IsActiveAndEnabled && stick.RectTransform is { } rect) yield return rect;
    }

    private static string Message(AdCatalogueEntry entry) => JsonMapper.ToJson(new NoxNaviteAdData
    {
        code = 200,
        adList = { new NoxNaviteAdItem { adId = entry.adId, title = entry.title, creativeType = entry.creativeType, imgUrlList = { "http://127.0.0.1:9/a.png" } } },
        config = new NoxADConfig { closeBtnWidth = 40, closeBtnHeight = 40, closePosX = -26, closePosY = 26 },
        icon = new NoxIconAd { type = entry.iconType, horizontal = entry.horizontal, vertical = entry.vertical, horizontal_num = entry.horizontal_num, vertical_num = entry.vertical_num },
    });
}
