/*
 * Checks how a build stamp is split into version number and short commit, that this build carries
 * both, and that the main menu shows them. Parsing is tested on fixed strings, while the other
 * tests read the values of the running build.
 */
using Goldline.Engine.UI;
using Goldline.Game.Core;
using Goldline.Game.UI;

namespace Goldline.Game.Tests.Core;

public sealed class GameVersionTests
{
    /// <summary>
    /// The split is at the plus sign, so a hyphen before it stays in the number. The commit is cut
    /// to 12 characters but keeps a suffix such as -modified, and a shorter one stays whole. A
    /// missing number becomes 0.0.0 and a missing commit null.
    /// </summary>
    [Theory]
    [InlineData("1.0.0+e5c0f96b312aa8217277a077ee8fb7710efcc44c", "1.0.0", "e5c0f96b312a")]
    [InlineData("1.2.3+e5c0f96b312aa8217277a077ee8fb7710efcc44c-modified", "1.2.3", "e5c0f96b312a-modified")]
    [InlineData("1.0.0-beta.2+abc123", "1.0.0-beta.2", "abc123")]
    [InlineData("1.0.0", "1.0.0", null)]
    [InlineData("1.0.0+", "1.0.0", null)]
    [InlineData("+e5c0f96b312aa8217277", "0.0.0", "e5c0f96b312a")]
    [InlineData("", "0.0.0", null)]
    [InlineData(null, "0.0.0", null)]
    public void The_stamp_splits_into_the_number_and_a_short_commit(string? informational, string number, string? commit)
        => Assert.Equal((number, commit), GameVersion.Parse(informational));

    [Fact]
    public void This_build_carries_its_number_and_commit()
    {
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Number);
        // The test build is made from a git checkout, so the commit is known.
        Assert.Matches(@"^[0-9a-f]{12}", GameVersion.Commit);
        Assert.Equal($"{GameVersion.Number} ({GameVersion.Commit})", GameVersion.Text);
    }

    [Fact]
    public void The_main_menu_shows_the_version_and_the_commit()
    {
        using var t = new GameTestWorld(withContent: true);
        t.Boot();
        // The scene and its panel are both awaited, since the panel is read straight afterwards.
        t.StepUntil(() => t.World.SceneManager.ActiveScene.Name == "Main" && UiManager.instance.GetUiByName("MainUI") is not null, what: "The main menu");

        var line = t.Panel("MainUI").Transform.Find("Version")!.GameObject.GetComponent<Text>()!;
        Assert.Equal($"桌面版 {GameVersion.Text}", line.Value);
    }
}
