using System.Numerics;
using System.Runtime.InteropServices;
using Goldline.Engine.Rendering;
using Raylib_cs;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>Draws a world's UI draw list: world-space canvases inside the 3D pass, screen-space canvases
/// over the picture, each command in order (quads, text lines, nested clips).</summary>
internal sealed class UiRenderer
{
    private readonly QuadPainter _painter;
    private readonly TextureCache _textures;
    private int _failures;

    public UiRenderer(QuadPainter painter, TextureCache textures)
    {
        _painter = painter;
        _textures = textures;
    }

    /// <summary>Asks the world's UI for this frame's draw list (empty without a UI). A failing UI is logged
    /// (a few times) and draws nothing.</summary>
    public void Build(World world, UiDrawList into)
    {
        into.Clear();
        var source = world.GetSystem<RenderRegistry>().UiSource;
        if (source is null) return;
        try
        {
            source.BuildDrawList(into);
        }
        catch (Exception e)
        {
            into.Clear();
            if (_failures++ < 3) Debug.LogException(e, "Building the UI draw list failed");
        }
    }

    /// <summary>The world-space canvases, as quads in the 3D scene (call inside BeginMode3D).</summary>
    public void DrawWorldSpace(UiDrawList list, in ViewVolume view)
    {
        bool any = false;
        foreach (var batch in list.Batches)
        {
            if (!batch.WorldSpace || batch.Commands.Count == 0) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            var m = batch.WorldMatrix;
            var origin = Vector3.Transform(Vector3.Zero, m);
            float unit = (Vector3.Transform(Vector3.UnitX, m) - origin).Length();
            view.Sees(origin, 0f, out float depth);
            _painter.BeginWorld(m, unit * view.PixelsPerUnitAtDepthOne / MathF.Max(depth, 0.05f));
            Execute(batch);
            _painter.End();
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The screen-space canvases, in list order (later on top).</summary>
    public void DrawScreenSpace(UiDrawList list, int width, int height)
    {
        foreach (var batch in list.Batches)
        {
            if (batch.WorldSpace || batch.Commands.Count == 0) continue;
            _painter.BeginScreen(width, height);
            Execute(batch);
            _painter.End();
        }
    }

    private void Execute(UiCanvasBatch batch)
    {
        var commands = CollectionsMarshal.AsSpan(batch.Commands);
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Quad:
                    if (c.Texture is null) _painter.Flat(c.X, c.Y, c.Width, c.Height, c.Color);
                    else _painter.Quad(_textures.Get(c.Texture), c.X, c.Y, c.Width, c.Height, c.U0, c.V0, c.U1, c.V1, c.Color);
                    break;
                case UiDrawKind.Text:
                    if (c.Text is null) break;
                    int start = Math.Clamp(c.TextStart, 0, c.Text.Length);
                    int length = Math.Clamp(c.TextLength, 0, c.Text.Length - start);
                    _painter.Text(c.Text.AsSpan(start, length), c.X, c.Y, c.FontSize, c.Color);
                    break;
                case UiDrawKind.PushClip:
                    _painter.PushClip(c.X, c.Y, c.Width, c.Height);
                    break;
                case UiDrawKind.PopClip:
                    _painter.PopClip();
                    break;
            }
        }
    }
}
