namespace Goldline.Engine;

/// <summary>The running world's resources, as a static shorthand for game code.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => World.Current.Resources.Load<T>(path);

    public static ResourceRequest LoadAsync<T>(string path) where T : class => World.Current.Resources.LoadAsync<T>(path);
}
