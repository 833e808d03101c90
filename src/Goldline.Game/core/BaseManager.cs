namespace Goldline.Game;

/// <summary>Base of plain managers (music, scenes, events): one instance, created with the parameterless
/// constructor on the first <see cref="GetInstance"/>, kept for the whole run.</summary>
public class BaseManager<T> where T : class, new()
{
    private static T? instance;

    public static T GetInstance()
    {
        if (instance is null)
        {
            SingletonRegistry.Track(static () => instance = null);
            instance = new T();
        }
        return instance;
    }
}
