/*
 * Creates a directory on construction and deletes it with its contents on disposal.
 */
namespace Goldline.Testing;

/// <summary>A folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string name = "goldline-test")
    {
        // The GUID keeps apart instances that share a name, even in parallel tests.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder already gone is ignored too.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
