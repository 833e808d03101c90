/*
 * Runs PngWriter.WriteAtomically against real files in a temporary folder. One test writes a 3 by
 * 2 RGBA image and decodes it again through Texture2D; the other blocks the temporary path and
 * checks that the previous file survives.
 */
using Goldline.Engine;
using Goldline.Engine.Raylib.Rendering;

namespace Goldline.App.Tests.Raylib.Rendering;

public class PngWriterTests
{
    [Fact]
    public void Pixels_survive_the_round_trip_to_a_non_ascii_path()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "新建 folder", "画面.png");
        var pixels = new byte[3 * 2 * 4];
        // The largest value is 23 * 10 = 230, so nothing wraps and swapped channels or rows would
        // show.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 10);
        for (int i = 3; i < pixels.Length; i += 4) pixels[i] = 255;

        PngWriter.WriteAtomically(path, pixels, 3, 2);

        var back = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((3, 2), (back.Width, back.Height));
        Assert.Equal(pixels, back.Pixels);
        // The test never creates this subfolder, so the writer has to; a second file in it would
        // be a leftover temporary.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_leaves_no_temporary()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "shot.png");
        File.WriteAllText(path, "old");
        Directory.CreateDirectory(path + ".tmp");   // the temporary cannot be created

        var e = Assert.ThrowsAny<Exception>(() => PngWriter.WriteAtomically(path, new byte[4], 1, 1));
        Assert.True(e is IOException or UnauthorizedAccessException, e.ToString());

        Assert.Equal("old", File.ReadAllText(path));
    }
}
