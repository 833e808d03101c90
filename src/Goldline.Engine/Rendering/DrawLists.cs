using System.Numerics;

namespace Goldline.Engine.Rendering;

public enum UiDrawKind : byte
{
    /// <summary>A rectangle, flat or textured (UVs in 0..1 of the texture).</summary>
    Quad,

    /// <summary>One line of text: <see cref="UiDrawCommand.Text"/>[Start, Start+Length) with its top-left at (X, Y).</summary>
    Text,

    /// <summary>Restrict the following commands to the rectangle (intersected with the current one).</summary>
    PushClip,

    PopClip,
}

/// <summary>One drawing instruction of a canvas, in canvas pixels (origin top-left, y down).</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public Texture2D? Texture;
    public float U0, V0, U1, V1;
    public string? Text;
    public int TextStart, TextLength;
    public float FontSize;
}

/// <summary>The commands of one canvas. Screen-space canvases are in screen pixels already scaled by the
/// canvas scaler; world-space canvases are in canvas pixels mapped to the world by <see cref="WorldMatrix"/>.</summary>
public sealed class UiCanvasBatch
{
    public readonly List<UiDrawCommand> Commands = new();
    public bool WorldSpace;
    public Matrix4x4 WorldMatrix = Matrix4x4.Identity;
    public int SortOrder;
}

/// <summary>Everything the UI wants drawn this frame, canvases in draw order (later on top).</summary>
public sealed class UiDrawList
{
    private readonly List<UiCanvasBatch> _pool = new();

    public List<UiCanvasBatch> Batches { get; } = new();

    public void Clear()
    {
        foreach (var b in Batches) { b.Commands.Clear(); _pool.Add(b); }
        Batches.Clear();
    }

    public UiCanvasBatch NewBatch()
    {
        UiCanvasBatch b;
        if (_pool.Count > 0) { b = _pool[^1]; _pool.RemoveAt(_pool.Count - 1); }
        else b = new UiCanvasBatch();
        b.WorldSpace = false;
        b.WorldMatrix = Matrix4x4.Identity;
        b.SortOrder = 0;
        Batches.Add(b);
        return b;
    }
}

/// <summary>Produces the UI draw list (the UI system).</summary>
public interface IUiDrawSource
{
    void BuildDrawList(UiDrawList list);
}

/// <summary>Measures text in the font the platform draws with; the UI lays text out with it.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between two baselines at this size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Metrics for headless runs: CJK characters one em wide, others about half an em.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0f;
        foreach (var ch in text) w += (ch >= 0x2E80 ? 1f : ch == ' ' ? 0.32f : 0.56f) * fontSize;
        return w;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;
}

public enum WorldDrawKind : byte
{
    /// <summary>A square facing the camera, <see cref="WorldDrawCommand.Size"/>.X wide.</summary>
    Billboard,

    /// <summary>A box of size <see cref="WorldDrawCommand.Size"/>, rotated.</summary>
    Box,

    Sphere,

    /// <summary>A line from <see cref="WorldDrawCommand.Position"/> to <see cref="WorldDrawCommand.End"/>.</summary>
    Line,
}

public struct WorldDrawCommand
{
    public WorldDrawKind Kind;
    public Vector3 Position;
    public Vector3 End;
    public Vector3 Size;
    public Quaternion Rotation;
    public Color Color;
}

/// <summary>Extra 3D things to draw this frame (particles, effects).</summary>
public sealed class WorldDrawList
{
    public List<WorldDrawCommand> Commands { get; } = new();

    public void AddBillboard(Vector3 position, float size, Color color)
        => Commands.Add(new WorldDrawCommand { Kind = WorldDrawKind.Billboard, Position = position, Size = new Vector3(size), Rotation = Quaternion.Identity, Color = color });

    public void AddBox(Vector3 position, Vector3 size, Quaternion rotation, Color color)
        => Commands.Add(new WorldDrawCommand { Kind = WorldDrawKind.Box, Position = position, Size = size, Rotation = rotation, Color = color });

    public void AddSphere(Vector3 position, float diameter, Color color)
        => Commands.Add(new WorldDrawCommand { Kind = WorldDrawKind.Sphere, Position = position, Size = new Vector3(diameter), Rotation = Quaternion.Identity, Color = color });

    public void AddLine(Vector3 from, Vector3 to, Color color)
        => Commands.Add(new WorldDrawCommand { Kind = WorldDrawKind.Line, Position = from, End = to, Rotation = Quaternion.Identity, Color = color });
}

/// <summary>Implemented by engine components that draw more than a mesh (particle emitters).</summary>
public interface IWorldDrawable
{
    void CollectDraws(WorldDrawList into);
}
