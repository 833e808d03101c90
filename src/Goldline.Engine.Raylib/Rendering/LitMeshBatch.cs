/*
 * Gathers a frame's shapes on the CPU and hands them to the GPU together. The order is Clear, Add
 * for the shapes, then Draw; Draw keeps the contents, so without a Clear later shapes pile up on
 * the old ones. Add writes into arrays that grow by doubling, and starts a new chunk when 16-bit
 * indices would run out. Draw closes the last chunk, makes the GPU buffers large enough, uploads
 * the used part and issues one draw per chunk.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// Every lit shape of a frame in one vertex buffer: shapes are transformed on the CPU into raylib's world,
/// the buffers are uploaded once and drawn with <see cref="LitShader"/> in one indexed draw per 65,536
/// vertices (the index type is 16-bit). Hundreds of units of ten parts each stay a few draws instead of
/// thousands.
/// </summary>
internal sealed unsafe class LitMeshBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    /// <summary>
    /// 28 bytes without padding: position at 0, normal at 12, colour at 24. Draw passes these
    /// offsets to the GPU, so a change to the fields must be repeated there.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;
    }

    private const int ChunkVertices = 65536;

    private Vertex[] _vertices = new Vertex[16 * 1024];
    private ushort[] _indices = new ushort[32 * 1024];
    private readonly List<(int FirstVertex, int FirstIndex, int IndexCount)> _chunks = new();
    /// <summary>
    /// _count and _indexCount are totals over all chunks; _chunkStart and _chunkIndexStart mark
    /// where the open chunk begins.
    /// </summary>
    private int _count, _indexCount, _chunkStart, _chunkIndexStart;
    private uint _vao, _vbo, _ebo;
    private int _gpuVertexCapacity, _gpuIndexCapacity;

    public void Clear()
    {
        _count = _indexCount = _chunkStart = _chunkIndexStart = 0;
        _chunks.Clear();
    }

    /// <summary>Adds a shape with an object's world matrix (our frame, row-vector). Unlit shapes get a zero
    /// normal, which the shader reads as "plain colour".</summary>
    public void Add(ShapeVertices shape, in Matrix4x4 world, Color color, bool lit)
    {
        var m = RaylibSpace.ToRaylib(world);
        Matrix4x4 normalMatrix = default;
        if (lit)
        {
            // The inverse transpose keeps normals perpendicular to their faces under uneven
            // scaling. A lit shape scaled to zero on an axis has no inverse and is left out before
            // anything is written.
            if (!Matrix4x4.Invert(m, out var inverse)) return;
            normalMatrix = Matrix4x4.Transpose(inverse);
        }
        int n = shape.VertexCount;
        // A shape is not split between chunks: with 65,530 vertices in the open chunk, a shape of
        // 24 closes it and starts the next at vertex 65,530, with bias 0.
        if (_count + n - _chunkStart > ChunkVertices) CloseChunk();
        // Must run before the spans are taken, since growing replaces the arrays.
        EnsureRoom(n, shape.Indices.Length);
        uint packed = Pack(color);
        var positions = shape.Positions;
        var normals = shape.Normals;
        var dst = _vertices.AsSpan(_count, n);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref dst[i];
            v.Position = Vector3.Transform(positions[i], m);
            v.Normal = lit ? Vector3.TransformNormal(normals[i], normalMatrix) : Vector3.Zero;
            v.Color = packed;
        }
        var src = shape.Indices;
        var indices = _indices.AsSpan(_indexCount, src.Length);
        ushort bias = (ushort)(_count - _chunkStart);
        for (int i = 0; i < src.Length; i++) indices[i] = (ushort)(src[i] + bias);
        _count += n;
        _indexCount += src.Length;
    }

    private void CloseChunk()
    {
        if (_indexCount > _chunkIndexStart) _chunks.Add((_chunkStart, _chunkIndexStart, _indexCount - _chunkIndexStart));
        _chunkStart = _count;
        _chunkIndexStart = _indexCount;
    }

    /// <summary>
    /// Red takes the lowest byte, so little-endian memory holds R, G, B, A in the order the colour
    /// attribute reads: (255, 128, 0, 255) packs to 0xFF0080FF.
    /// </summary>
    private static uint Pack(Color c) => (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));

    private void EnsureRoom(int vertices, int indices)
    {
        if (_count + vertices > _vertices.Length)
        {
            int size = _vertices.Length;
            while (size < _count + vertices) size *= 2;
            Array.Resize(ref _vertices, size);
        }
        if (_indexCount + indices > _indices.Length)
        {
            int size = _indices.Length;
            while (size < _indexCount + indices) size *= 2;
            Array.Resize(ref _indices, size);
        }
    }

    /// <summary>Uploads and draws the frame's shapes (inside BeginMode3D, after raylib's own batch is flushed).</summary>
    public void Draw(LitShader shader)
    {
        if (_count == 0) return;
        CloseChunk();
        // Issues what raylib has queued so far, so that it is drawn before these shapes.
        Rlgl.DrawRenderBatchActive();
        EnsureGpuBuffers(shader);
        int stride = sizeof(Vertex);
        Rlgl.EnableVertexArray(_vao);
        fixed (Vertex* vertices = _vertices)
            Rlgl.UpdateVertexBuffer(_vbo, vertices, _count * stride, 0);
        fixed (ushort* indices = _indices)
            Rlgl.UpdateVertexBufferElements(_ebo, indices, _indexCount * sizeof(ushort), 0);
        shader.Begin();
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.EnableVertexBufferElement(_ebo);
        foreach (var (firstVertex, firstIndex, count) in _chunks)
        {
            // Point the attributes at the chunk's first vertex: its indices count from there.
            int at = firstVertex * stride;
            // An attribute pointer records the vertex buffer bound at this moment, so _vbo must be
            // bound first.
            Rlgl.SetVertexAttribute((uint)shader.PositionLocation, 3, GlFloat, false, stride, at);
            Rlgl.SetVertexAttribute((uint)shader.NormalLocation, 3, GlFloat, false, stride, at + 12);
            Rlgl.SetVertexAttribute((uint)shader.ColorLocation, 4, GlUnsignedByte, true, stride, at + 24);
            Rlgl.DrawVertexArrayElements(firstIndex, count, null);
        }
        shader.End();
        // The vertex array is unbound first: it remembers its element buffer, and unbinding that
        // earlier would erase it there.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    private void EnsureGpuBuffers(LitShader shader)
    {
        if (_vao != 0 && _gpuVertexCapacity >= _count && _gpuIndexCapacity >= _indexCount) return;
        ReleaseGpu();
        // Sized to the whole CPU arrays, not the current count, so the buffers are rebuilt only
        // after those arrays grow.
        _gpuVertexCapacity = _vertices.Length;
        _gpuIndexCapacity = _indices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _gpuVertexCapacity * sizeof(Vertex), true);
        _ebo = Rlgl.LoadVertexBufferElement(null, _gpuIndexCapacity * sizeof(ushort), true);
        Rlgl.EnableVertexAttribute((uint)shader.PositionLocation);
        Rlgl.EnableVertexAttribute((uint)shader.NormalLocation);
        Rlgl.EnableVertexAttribute((uint)shader.ColorLocation);
        Rlgl.DisableVertexArray();
    }

    private void ReleaseGpu()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
        _gpuVertexCapacity = _gpuIndexCapacity = 0;
    }

    public void Dispose() => ReleaseGpu();
}
