namespace Goldline.Game.Core;

/// <summary>Base of plain managers (music, scenes, events): one instance, created with the parameterless
/// constructor on the first <see cref="GetInstance"/>, kept for the whole run.</summary>
/// <remarks>A constructor may reach <see cref="GetInstance"/> again before it returns (the music manager's
/// asks for the game manager, whose creation starts the music): the instance made by that inner call has
/// already been handed out and used, so it stays the one instance.</remarks>
public class BaseManager<T> where T : class, new()
{
    private static T? instance;
    private static bool s_tracked;

    public static T GetInstance()
    {
        if (instance is null)
        {
            if (!s_tracked)
            {
                s_tracked = true;
                SingletonRegistry.Track(static () => { instance = null; s_tracked = false; });
            }
            var created = new T();
            instance ??= created;
        }
        return instance;
    }
}
