using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Goldline.Engine.Raylib.Rendering;

/// <summary>
/// Every lit shape of a frame in one vertex buffer and one draw call: shapes are transformed on the CPU into
/// raylib's world, the buffer is uploaded once and drawn with <see cref="LitShader"/>. Hundreds of units of
/// ten parts each stay one draw instead of thousands.
/// </summary>
internal sealed unsafe class LitMeshBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public uint Color;
    }

    private Vertex[] _vertices = new Vertex[16 * 1024];
    private int _count;
    private uint _vao, _vbo;
    private int _gpuCapacity;

    public int VertexCount => _count;

    public void Clear() => _count = 0;

    /// <summary>Adds a shape with an object's world matrix (our frame, row-vector). Unlit shapes get a zero
    /// normal, which the shader reads as "plain colour".</summary>
    public void Add(ShapeVertices shape, in Matrix4x4 world, Color color, bool lit)
    {
        var m = RaylibSpace.ToRaylib(world);
        Matrix4x4 normalMatrix = default;
        if (lit)
        {
            if (!Matrix4x4.Invert(m, out var inverse)) return;
            normalMatrix = Matrix4x4.Transpose(inverse);
        }
        int n = shape.Count;
        EnsureRoom(n);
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
        _count += n;
    }

    private static uint Pack(Color c) => (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));

    private void EnsureRoom(int more)
    {
        if (_count + more <= _vertices.Length) return;
        int size = _vertices.Length;
        while (size < _count + more) size *= 2;
        Array.Resize(ref _vertices, size);
    }

    /// <summary>Uploads and draws the frame's shapes (inside BeginMode3D, after raylib's own batch is flushed).</summary>
    public void Draw(LitShader shader)
    {
        if (_count == 0) return;
        Rlgl.DrawRenderBatchActive();
        EnsureGpuBuffer(shader);
        int stride = sizeof(Vertex);
        fixed (Vertex* data = _vertices)
        {
            Rlgl.EnableVertexArray(_vao);
            Rlgl.UpdateVertexBuffer(_vbo, data, _count * stride, 0);
            shader.Begin();
            Rlgl.DrawVertexArray(0, _count);
            shader.End();
            Rlgl.DisableVertexArray();
        }
    }

    private void EnsureGpuBuffer(LitShader shader)
    {
        if (_vao != 0 && _gpuCapacity >= _count) return;
        ReleaseGpu();
        _gpuCapacity = Math.Max(_vertices.Length, _count);
        int stride = sizeof(Vertex);
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _gpuCapacity * stride, true);
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.SetVertexAttribute((uint)shader.PositionLocation, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute((uint)shader.PositionLocation);
        Rlgl.SetVertexAttribute((uint)shader.NormalLocation, 3, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute((uint)shader.NormalLocation);
        Rlgl.SetVertexAttribute((uint)shader.ColorLocation, 4, GlUnsignedByte, true, stride, 24);
        Rlgl.EnableVertexAttribute((uint)shader.ColorLocation);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private void ReleaseGpu()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
        _gpuCapacity = 0;
    }

    public void Dispose() => ReleaseGpu();
}
