/*
 * Checks how Resources finds assets by path and kind, from files in a world's data folder and from
 * factories registered in code. Each test builds a TestWorld with its own folder through WithData
 * and disposes it at the end. Paths carry no file extension, and the requested type decides
 * whether a file matches. A lookup that finds nothing suitable gives null quietly, whereas a
 * damaged file gives null and logs an error.
 */
using Goldline.Engine.Audio;
using Goldline.Engine.Tests.Support;

namespace Goldline.Engine.Tests.Assets;

public class ResourceTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The broken file begins like a PNG
    /// and then turns to junk, so it is found by name but fails in decoding.
    /// </summary>
    private static TestWorld WithData()
    {
        var t = new TestWorld(ownDataFolder: true);
        t.WriteDataFile("Icon/8000.png", TestImages.SmallPng());
        t.WriteDataFile("Icon/broken.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        t.WriteDataFile("GameCfg/LevelCfg.json", "[{\"levelID\":1}]"u8.ToArray());
        return t;
    }

    [Fact]
    public void An_image_under_data_loads_as_a_texture_and_as_a_sprite_sharing_it()
    {
        using var t = WithData();
        var texture = Resources.Load<Texture2D>("Icon/8000")!;
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        Assert.Equal(Color.FromBytes(255, 0, 0), texture.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(0, 0, 255), texture.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(0, 0, 0, 128), texture.GetPixel(3, 1)); // row 0 is the top row
        Assert.Equal("8000", texture.Name);

        var sprite = Resources.Load<Sprite>("Icon/8000")!;
        // Sprite and texture requests for one path must share a single texture, and the sprite
        // itself is handed out again on the next load.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((0f, 0f, 4f, 2f), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Same(sprite, Resources.Load<Sprite>("Icon/8000"));
    }

    [Theory]
    [InlineData(typeof(Texture2D))]
    [InlineData(typeof(Sprite))]
    public void A_damaged_image_gives_null_and_a_log_line_naming_the_file(Type kind)
    {
        using var t = WithData();
        Assert.Null(t.World.Resources.Load("Icon/broken", kind));
        Assert.True(t.Log.Has(LogLevel.Error, Path.Combine(t.GameDataFolder, "Icon", "broken.png")));
    }

    [Theory]
    [InlineData("Icon/8000", typeof(TextAsset))]     // exists, another kind
    [InlineData("Icon/8000", typeof(AudioClip))]
    [InlineData("GameCfg/LevelCfg", typeof(Sprite))]
    [InlineData("Icon/none", typeof(Texture2D))]     // missing
    [InlineData("../user/prefs", typeof(TextAsset))] // outside the data folder
    [InlineData("/etc/hostname", typeof(TextAsset))]
    [InlineData("", typeof(TextAsset))]
    [InlineData("Prefab/Thing", typeof(Texture2D))]  // a template, asked as an image
    public void A_missing_path_or_a_resource_of_another_kind_gives_null(string path, Type kind)
    {
        using var t = WithData();
        // Registered for every row, though it matters to the last one, where the path exists but
        // holds a template.
        t.World.Resources.RegisterTemplate("Prefab/Thing", () => new GameObject("x"));
        Assert.Null(t.World.Resources.Load(path, kind));
        // Unlike a damaged image, a path that leads nowhere or to another kind is an ordinary
        // answer and must not log an error.
        Assert.Empty(t.Log.Errors);
    }

    [Fact]
    public void Text_comes_from_the_data_folder_and_registered_assets_by_their_path()
    {
        using var t = WithData();
        Assert.Equal("[{\"levelID\":1}]", Resources.Load<TextAsset>("GameCfg/LevelCfg")!.Text);
        var made = new TextAsset("made in code");
        t.World.Resources.Register("Text/Made", () => made);
        Assert.Same(made, Resources.Load<TextAsset>("Text/Made"));
        // Asking for the base type also finds the asset, so the kind check accepts derived types.
        Assert.Same(made, Resources.Load<Asset>("Text/Made"));
    }

    [Fact]
    public void A_background_load_of_an_image_completes_on_a_later_frame()
    {
        using var t = WithData();
        var request = Resources.LoadAsync<Sprite>("Icon/8000");
        // Even a small file may not complete within the call itself; callers can rely on at least
        // one frame passing.
        Assert.False(request.IsDone);
        t.SettleUntil(() => request.IsDone, maxFrames: 3);
        Assert.Same(Resources.Load<Sprite>("Icon/8000"), request.Asset);
    }

    [Theory]
    [InlineData(9000, 1)]
    [InlineData(1, 9000)]
    public void An_image_too_large_to_be_real_is_refused_before_it_is_decoded(int width, int height)
    {
        // In a PNG the width sits in bytes 16 to 19 and the height in bytes 20 to 23, high byte
        // first, so 9000 becomes 0, 0, 35, 40. The pixel data still describes a 1 x 1 image, so
        // the refusal has to come from the declared size, as the message check confirms.
        var header = TestImages.Png(1, 1, (_, _) => (0, 0, 0, 0));
        // Patch the size in the header; the declared pixels would take hundreds of megabytes.
        header[16] = (byte)(width >> 24); header[17] = (byte)(width >> 16); header[18] = (byte)(width >> 8); header[19] = (byte)width;
        header[20] = (byte)(height >> 24); header[21] = (byte)(height >> 16); header[22] = (byte)(height >> 8); header[23] = (byte)height;
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(header));
        Assert.Contains($"{width} x {height}", e.Message);
    }
}
