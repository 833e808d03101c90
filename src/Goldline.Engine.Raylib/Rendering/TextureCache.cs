using Raylib_cs;
using EngineTexture = Goldline.Engine.Texture2D;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's textures: uploaded the first time one is drawn, uploaded again when its
/// <see cref="EngineTexture.Version"/> changes, and freed once the texture itself has been collected.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int SweepEveryFrames = 600;

    private readonly List<(WeakReference<EngineTexture> Owner, GpuTexture Gpu)> _uploaded = new();
    private int _framesToSweep = SweepEveryFrames;

    private sealed class GpuTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public bool Smooth;
    }

    /// <summary>The GL id of a texture, uploading it if it is new or changed.</summary>
    public uint Get(EngineTexture texture)
    {
        if (texture.NativeHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture { Version = texture.Version, Smooth = texture.Smooth };
            gpu.Texture = Upload(texture);
            texture.NativeHandle = gpu;
            _uploaded.Add((new WeakReference<EngineTexture>(texture), gpu));
        }
        else if (gpu.Version != texture.Version)
        {
            gpu.Version = texture.Version;
            fixed (byte* pixels = texture.Pixels)
                RL.UpdateTexture(gpu.Texture, pixels);
        }
        if (gpu.Smooth != texture.Smooth)
        {
            gpu.Smooth = texture.Smooth;
            RL.SetTextureFilter(gpu.Texture, gpu.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        return gpu.Texture.Id;
    }

    private static Raylib_cs.Texture2D Upload(EngineTexture texture)
    {
        uint id;
        fixed (byte* pixels = texture.Pixels)
            id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Raylib_cs.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        RL.SetTextureFilter(tex, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Once in a while, frees the GPU copies of textures nobody holds any more.</summary>
    public void EndFrame()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepEveryFrames;
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].Owner.TryGetTarget(out _)) continue;
            RL.UnloadTexture(_uploaded[i].Gpu.Texture);
            _uploaded[i] = _uploaded[^1];
            _uploaded.RemoveAt(_uploaded.Count - 1);
        }
    }

    public void Dispose()
    {
        foreach (var (owner, gpu) in _uploaded)
        {
            RL.UnloadTexture(gpu.Texture);
            if (owner.TryGetTarget(out var t)) t.NativeHandle = null;
        }
        _uploaded.Clear();
    }
}
