using Goldline.Engine;

namespace Goldline.Testing;

/// <summary>A platform that hands every call to another one, for test doubles that change one or two of them
/// (a frame that fails to draw, a window that remembers its screenshots). Disposing it leaves the inner one alone.</summary>
public abstract class ForwardingPlatform(IPlatform inner) : IPlatform
{
    protected IPlatform Inner => inner;

    public virtual string Name => inner.Name;
    public virtual bool HasWindow => inner.HasWindow;
    public virtual int ScreenWidth => inner.ScreenWidth;
    public virtual int ScreenHeight => inner.ScreenHeight;
    public virtual double Now => inner.Now;
    public virtual bool CloseRequested => inner.CloseRequested;
    public virtual bool IsFocused => inner.IsFocused;
    public virtual IInputSource Input => inner.Input;
    public virtual void Attach(World world) => inner.Attach(world);
    public virtual void BeginFrame() => inner.BeginFrame();
    public virtual void Render(World world, World? overlay, string? screenshotPath) => inner.Render(world, overlay, screenshotPath);
    public virtual void EndFrame() => inner.EndFrame();
    public virtual void Dispose() { }
}
