/*
 * Checks that WindowMemory brings a window's state back from the preferences and returns null for
 * text it cannot use. Each test case gets its own GUID-named folder, which Dispose removes, and
 * each call of Store opens a new PreferenceStore on the same file in it.
 */
using Goldline.App;
using Goldline.Engine;
using Goldline.Engine.Storage;

namespace Goldline.App.Tests;

public sealed class WindowMemoryTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "goldline-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist if nothing was saved; that raises a DirectoryNotFoundException,
        // which is an IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private PreferenceStore Store()
    {
        var store = new PreferenceStore(Path.Combine(_folder, "prefs.json"));
        store.Load();
        return store;
    }

    [Fact]
    public void The_window_comes_back_where_and_as_it_was_left()
    {
        // A negative x is valid: a monitor can stand left of the primary one.
        var state = new WindowState(-1600, 80, 1600, 900, true);
        WindowMemory.Save(Store(), state);
        // The second store reads from disk, so this passes only if Save wrote the file.
        Assert.Equal(state, WindowMemory.Load(Store()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("a,b,c,d,e")]
    [InlineData("0,0,100,100,0")]            // too small to play in
    [InlineData("0,0,99999,720,0")]          // larger than any screen
    [InlineData("99999999,0,1280,720,0")]
    [InlineData("0,0,1280,720,0,extra")]
    public void A_stored_window_that_makes_no_sense_is_ignored(string stored)
    {
        var store = Store();
        store.SetString(WindowMemory.PrefsKey, stored);
        Assert.Null(WindowMemory.Load(store));
    }
}
