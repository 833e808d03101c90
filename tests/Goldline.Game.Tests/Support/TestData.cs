namespace Goldline.Game.Tests.Support;

/// <summary>Copies of the shipped data folder for tests that change a file of it.</summary>
public static class TestData
{
    /// <summary>The shipped data folder beside the tests.</summary>
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Copies the shipped folders <paramref name="folders"/> (e.g. "GameCfg", "Text") into <paramref name="to"/>.</summary>
    public static void Copy(string to, params string[] folders)
    {
        foreach (var folder in folders)
        {
            var target = Path.Combine(to, folder);
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(Path.Combine(Shipped, folder))) File.Copy(file, Path.Combine(target, Path.GetFileName(file)), overwrite: true);
        }
    }
}
