namespace Goldline.Game.Core;

/// <summary>Base of plain objects with one instance for the whole run (the object pool, the resource
/// loader), created with the type's parameterless constructor on first access and never released.</summary>
public class Singleton<TYPE> where TYPE : class, new()
{
    private static TYPE? inst_;
    private static bool s_tracked;

    public static TYPE instance
    {
        get
        {
            if (inst_ is null)
            {
                if (!s_tracked)
                {
                    s_tracked = true;
                    SingletonRegistry.Track(static () => { inst_ = null; s_tracked = false; });
                }
                // An instance made by a nested access from the constructor was handed out first: it stays.
                var created = new TYPE();
                inst_ ??= created;
            }
            return inst_;
        }
        protected set => inst_ = value;
    }

    protected Singleton() { }

    private Singleton(ref TYPE existing) { }

    private Singleton(TYPE existing) { }

    /// <summary>Does nothing; the base never calls it.</summary>
    public virtual void Init() { }
}
