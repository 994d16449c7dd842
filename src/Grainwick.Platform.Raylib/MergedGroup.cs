using System.Numerics;
using Grainwick.Platform.Rendering;
using Raylib_cs;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// A draw group of a small mesh drawn as one mesh in world space: software GL runs its whole vertex
/// pipeline once per instance of an instanced draw, which costs more than the few corners of a
/// plane or a box. The group's instances in view are placed into one vertex buffer whenever they
/// change (in chunks that 16-bit indices reach) and drawn with one call per chunk.
/// </summary>
internal sealed unsafe class MergedGroup : IDisposable
{
    /// <summary>Meshes of at most this many corners are merged (box, plane, wedge, ridge; not cylinders or spheres).</summary>
    public const int MaxMeshVertices = 32;

    /// <summary>Groups with fewer instances stay instanced: merging them saves little.</summary>
    public const int MinInstances = 8;

    // Raylib binds these attribute locations in every shader it links.
    private const uint PositionLocation = 0;
    private const uint TexCoordLocation = 1;
    private const uint NormalLocation = 2;
    private const uint ColorLocation = 3;
    private const int FloatType = 0x1406;
    private const int UnsignedByteType = 0x1401;

    // Position, normal, texture corner, and the instance's colour as four bytes in the last.
    private const int FloatsPerVertex = 9;
    private const int Stride = FloatsPerVertex * sizeof(float);

    private uint _vbo;
    private int _capacity;
    private uint[] _vaos = [];
    private uint _ebo;
    private int _eboBytes;
    private int _eboInstances;
    private uint _eboMesh;
    private uint _pointedAt;
    private int _count;
    private int _version = -1;
    private DrawGroup? _group;

    /// <summary>Bytes of GPU buffers the group holds: its placed corners and their indices.</summary>
    public long GpuBytes => (_vbo != 0 ? (long)_capacity * Stride : 0) + (_ebo != 0 ? _eboBytes : 0);

    /// <summary>True when a group of this mesh and size is drawn merged.</summary>
    public static bool Suits(Mesh mesh, int instances) =>
        mesh.Indices != null && mesh.VertexCount <= MaxMeshVertices && instances >= MinInstances;

    /// <summary>Instances of a mesh that one chunk holds: its corners must be reachable by 16-bit indices.</summary>
    public static int ChunkInstances(int meshVertices) => ushort.MaxValue / meshVertices;

    /// <summary>Draws the group with the bound shader; true when its vertices were written again first.</summary>
    public bool Draw(DrawGroup g, Mesh mesh, Scratch scratch)
    {
        var written = false;
        if (_version != g.Version || !ReferenceEquals(_group, g))
        {
            Write(g, mesh, scratch);
            _version = g.Version;
            _group = g;
            written = true;
        }

        var perChunk = ChunkInstances(mesh.VertexCount);
        var indices = mesh.TriangleCount * 3;
        for (var c = 0; c * perChunk < _count; c++)
        {
            var n = Math.Min(perChunk, _count - (c * perChunk));
            Rlgl.EnableVertexArray(_vaos[c]);
            Rlgl.DrawVertexArrayElements(0, n * indices, null);
        }

        Rlgl.DisableVertexArray();
        return written;
    }

    /// <summary>One over each axis's squared length: the normal goes through the transform divided by it, as the instanced shader does.</summary>
    internal static Vector3 InverseSquaredScale(in Matrix4x4 m) => Vector3.One / Vector3.Max(
        new Vector3(
            (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
            (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23),
            (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33)),
        new Vector3(1e-8f));

    /// <summary>A corner of the unit mesh and its normal (of unit length) in the world.</summary>
    internal static (Vector3 Position, Vector3 Normal) Place(in Matrix4x4 m, Vector3 inverseSquaredScale, Vector3 position, Vector3 normal)
    {
        var n = Vector3.TransformNormal(normal * inverseSquaredScale, m);
        var len = n.Length();
        return (Vector3.Transform(position, m), len > 0f ? n / len : n);
    }

    /// <summary>Places every instance's corners in the world and sends them to the GPU.</summary>
    private void Write(DrawGroup g, Mesh mesh, Scratch scratch)
    {
        var count = g.Count;
        var verts = mesh.VertexCount;
        var floats = scratch.Take(count * verts * FloatsPerVertex);
        var matrices = g.Matrices;
        var tints = g.Tints;
        fixed (float* dst = floats)
        {
            var o = dst;
            for (var i = 0; i < count; i++)
            {
                var m = matrices[i];
                var t = tints[i];
                var rgba = (uint)t.R | ((uint)t.G << 8) | ((uint)t.B << 16) | (255u << 24);
                var inv = InverseSquaredScale(m);
                for (var v = 0; v < verts; v++)
                {
                    var (p, n) = Place(m, inv, new Vector3(mesh.Vertices[v * 3], mesh.Vertices[(v * 3) + 1], mesh.Vertices[(v * 3) + 2]), new Vector3(mesh.Normals[v * 3], mesh.Normals[(v * 3) + 1], mesh.Normals[(v * 3) + 2]));
                    o[0] = p.X;
                    o[1] = p.Y;
                    o[2] = p.Z;
                    o[3] = n.X;
                    o[4] = n.Y;
                    o[5] = n.Z;
                    o[6] = mesh.TexCoords[v * 2];
                    o[7] = mesh.TexCoords[(v * 2) + 1];
                    *(uint*)(o + 8) = rgba;
                    o += FloatsPerVertex;
                }
            }

            var needed = count * verts;
            if (_vbo == 0 || _capacity < needed)
            {
                if (_vbo != 0)
                {
                    // The arrays still hold the old buffer, even if GL hands its name out again.
                    Rlgl.UnloadVertexBuffer(_vbo);
                    _pointedAt = 0;
                }

                // Room for every instance the group may show, so that turning the camera never grows the buffer mid-play.
                _capacity = Math.Max(needed, Math.Max(_capacity * 2, g.MostInView * verts));
                _vbo = Rlgl.LoadVertexBuffer(null, _capacity * Stride, true);
            }

            Rlgl.UpdateVertexBuffer(_vbo, dst, needed * Stride, 0);
        }

        _count = count;
        EnsureChunks(mesh, scratch);
    }

    /// <summary>
    /// One vertex array per chunk, each pointing at its part of the buffer; all share one index
    /// buffer. Arrays are kept and pointed again when the buffers change: raylib logs every array
    /// it unloads, and a log line is garbage.
    /// </summary>
    private void EnsureChunks(Mesh mesh, Scratch scratch)
    {
        var verts = mesh.VertexCount;
        var perChunk = ChunkInstances(verts);
        var chunks = (_capacity + (perChunk * verts) - 1) / (perChunk * verts);
        var inChunk = Math.Min(perChunk, _capacity / verts);
        var repoint = _pointedAt != _vbo;
        // A group taken over by another key may have another mesh, whose corners the pattern does not fit.
        if (_ebo == 0 || _eboInstances < inChunk || _eboMesh != mesh.VaoId)
        {
            if (_ebo != 0)
            {
                Rlgl.UnloadVertexBuffer(_ebo);
            }

            // Loading binds the index buffer to whatever vertex array is bound: none, here.
            Rlgl.DisableVertexArray();
            var indices = mesh.TriangleCount * 3;
            var pattern = scratch.TakeIndices(inChunk * indices);
            for (var i = 0; i < inChunk; i++)
            {
                for (var k = 0; k < indices; k++)
                {
                    pattern[(i * indices) + k] = (ushort)(mesh.Indices[k] + (i * verts));
                }
            }

            fixed (ushort* p = pattern)
            {
                _eboBytes = inChunk * indices * sizeof(ushort);
                _ebo = Rlgl.LoadVertexBufferElement(p, _eboBytes, false);
            }

            _eboInstances = inChunk;
            _eboMesh = mesh.VaoId;
            repoint = true;
        }

        if (_vaos.Length < chunks)
        {
            var vaos = _vaos;
            Array.Resize(ref vaos, chunks);
            for (var c = _vaos.Length; c < chunks; c++)
            {
                vaos[c] = Rlgl.LoadVertexArray();
            }

            _vaos = vaos;
            repoint = true;
        }

        if (!repoint)
        {
            return;
        }

        for (var c = 0; c < _vaos.Length; c++)
        {
            Rlgl.EnableVertexArray(_vaos[c]);
            Rlgl.EnableVertexBuffer(_vbo);
            var at = c * perChunk * verts * Stride;
            Rlgl.SetVertexAttribute(PositionLocation, 3, FloatType, false, Stride, at);
            Rlgl.EnableVertexAttribute(PositionLocation);
            Rlgl.SetVertexAttribute(NormalLocation, 3, FloatType, false, Stride, at + (3 * sizeof(float)));
            Rlgl.EnableVertexAttribute(NormalLocation);
            Rlgl.SetVertexAttribute(TexCoordLocation, 2, FloatType, false, Stride, at + (6 * sizeof(float)));
            Rlgl.EnableVertexAttribute(TexCoordLocation);
            Rlgl.SetVertexAttribute(ColorLocation, 4, UnsignedByteType, true, Stride, at + (8 * sizeof(float)));
            Rlgl.EnableVertexAttribute(ColorLocation);
            Rlgl.EnableVertexBufferElement(_ebo);
        }

        _pointedAt = _vbo;
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Gives back the corner and index buffers; the next draw writes them afresh. The vertex
    /// arrays stay (a few bytes each, and raylib logs every one unloaded) and are pointed again.
    /// </summary>
    public void Release()
    {
        if (_vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(_vbo);
            _vbo = 0;
        }

        if (_ebo != 0)
        {
            Rlgl.UnloadVertexBuffer(_ebo);
            _ebo = 0;
        }

        _capacity = 0;
        _eboBytes = 0;
        _eboInstances = 0;
        _eboMesh = 0;
        _pointedAt = 0;
        _count = 0;
        _version = -1;
        _group = null;
    }

    public void Dispose()
    {
        foreach (var vao in _vaos)
        {
            Rlgl.UnloadVertexArray(vao);
        }

        _vaos = [];
        Release();
    }

    /// <summary>Memory the merging reuses from frame to frame, shared by all groups.</summary>
    internal sealed class Scratch
    {
        private float[] _floats = new float[1024];
        private ushort[] _indices = new ushort[1024];

        public float[] Take(int n)
        {
            if (_floats.Length < n)
            {
                _floats = new float[Math.Max(n, _floats.Length * 2)];
            }

            return _floats;
        }

        public ushort[] TakeIndices(int n)
        {
            if (_indices.Length < n)
            {
                _indices = new ushort[Math.Max(n, _indices.Length * 2)];
            }

            return _indices;
        }
    }
}
