/*
 * Runs the game manager's avatar download against a loopback server, then checks the image, the
 * log and the count of pending downloads. Each test gets a fresh world, server, manager and image
 * from the constructor, and steps the world until the download coroutine ends or the test has seen
 * enough. The second class covers item icons, using the resource request count to tell a
 * remembered icon from one that is loaded again.
 */
using Goldline.Engine.UI;
using Goldline.Game.Core;

namespace Goldline.Game.Tests.Core;

public sealed class AvatarDownloadTests : IDisposable
{
    // A 1×1 PNG.
    private static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    private readonly GameTestWorld _t = new();
    private readonly LoopbackServer _server = new();
    private readonly GameManager _manager;
    private readonly Image _image;

    public AvatarDownloadTests()
    {
        _manager = _t.AddGameManager();
        _image = UiFactory.CreateCanvas("Canvas").GameObject.AddComponent<Image>();
        _server.Serve("/avatar.png", Png);
        // The setting is static while the server belongs to one test, so the address is written
        // again for each.
        GameSettings.headUrl = _server.Url("/avatar.png");
    }

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>Steps frames until the routine has finished (the download runs on a worker thread).</summary>
    private void RunToEnd(Coroutine routine)
    {
        // The limit is in real time because the worker thread does not follow game time. Without
        // it a download that never ends would hang the run instead of failing the assertion below.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!routine.IsDone && DateTime.UtcNow < deadline) _t.Step();
        Assert.True(routine.IsDone, "the download did not finish");
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_address_fetches_the_avatar_of_the_settings(string? url)
    {
        RunToEnd(_manager.StartCoroutine(_manager.GetHead(url, _image)));

        var sprite = _image.Sprite!;
        Assert.Equal((1f, 1f, 1f, 1f), (sprite.Width, sprite.Height, sprite.PivotX, sprite.PivotY));
        // One hit on this path shows that both null and an empty string were replaced by the
        // address from the settings.
        Assert.Equal(1, _server.Hits("/avatar.png"));
        Assert.Equal(0, _manager.PendingHeadDownloads);
    }

    [Theory]
    [InlineData("/missing.png", "404")]
    [InlineData("/broken.png", "not a readable image")]
    public void A_failed_download_is_logged_and_leaves_the_image_as_it_was(string path, string reason)
    {
        // The four bytes arrive normally and fail only when decoded, while /missing.png is never
        // served and fails with its status. The two cases therefore reach the failure path from
        // different stages.
        _server.Serve("/broken.png", new byte[] { 1, 2, 3, 4 });
        var before = Sprite.Create(new Texture2D(2, 2));
        _image.Sprite = before;

        RunToEnd(_manager.StartCoroutine(_manager.GetHead(_server.Url(path), _image)));

        Assert.Same(before, _image.Sprite);
        Assert.Contains(_t.Log, e => e.Message.Contains("头像下载失败") && e.Message.Contains(reason));
    }

    [Fact]
    public void Only_web_addresses_are_fetched()
    {
        // The scheme is refused before an image can be set, and the logged reason has to mention
        // http.
        RunToEnd(_manager.StartCoroutine(_manager.GetHead("file:///etc/passwd", _image)));
        Assert.Null(_image.Sprite);
        Assert.Contains(_t.Log, e => e.Message.Contains("头像下载失败") && e.Message.Contains("http"));
    }

    [Fact]
    public void Destroying_the_game_manager_releases_a_download_in_flight()
    {
        // The held address keeps the download unfinished, so it still counts as pending after one
        // step.
        _server.Hold("/slow.png");
        _manager.StartCoroutine(_manager.GetHead(_server.Url("/slow.png"), _image));
        _t.Step();
        Assert.Equal(1, _manager.PendingHeadDownloads);

        EngineObject.Destroy(_manager.GameObject);
        _t.Step();

        Assert.Equal(0, _manager.PendingHeadDownloads);
        Assert.Null(_image.Sprite);
        // A download dropped with its manager is not reported as a failed one.
        Assert.False(_t.Logged("头像下载失败"));
    }
}

public sealed class IconSpriteTests : IDisposable
{
    private readonly GameTestWorld _t = new();

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Item_icons_are_remembered_and_a_missing_one_clears_the_image()
    {
        var icon = Sprite.Create(new Texture2D(4, 4));
        _t.World.Resources.Register("Icon/8000", () => icon);
        var manager = _t.AddGameManager();
        var image = UiFactory.CreateCanvas("Canvas").GameObject.AddComponent<Image>();
        int before = _t.World.Resources.RequestCount;

        manager.SpritPropImage("8000", image);
        manager.SpritPropImage("8000", image);
        Assert.Same(icon, image.Sprite);
        // Two calls for the same name cost one request, so the second was answered from memory.
        Assert.Equal(before + 1, _t.World.Resources.RequestCount);

        manager.SpritPropImage("9999", image);
        // The image held the icon until now, so null shows that it was cleared and not merely left
        // alone.
        Assert.Null(image.Sprite);

        manager.SpritPropImageByPath("Icon/8000", image);
        manager.SpritPropImageByPath("Icon/8000", image);
        Assert.Same(icon, image.Sprite);
        // Three calls since the last count add three requests: the missing name and both loads by
        // path. Loading by path therefore asks again on each call, unlike loading by name.
        Assert.Equal(before + 4, _t.World.Resources.RequestCount);
    }
}
