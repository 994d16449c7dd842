using System.Numerics;
using Grainwick.Platform.Rendering;
using Raylib_cs;

namespace Grainwick.Platform.Raylib;

/// <summary>
/// A draw group of a round mesh split by how large its instances are seen: those seen large keep the
/// full mesh, those seen small (far off) take a coarse version whose outline differs by less
/// than a pixel there. The split is worked out again when the group or the eye changes, and the
/// instance buffers are written again only when an instance changed level or the group changed.
/// </summary>
internal sealed unsafe class LodSplit : IDisposable
{
    private readonly Level[] _levels;
    private byte[] _levelOf = new byte[16];
    private int _version = -1;
    private DrawGroup? _group;
    private Vector3 _eye;
    private float _focal;

    public LodSplit(int levels)
    {
        _levels = new Level[levels];
        for (var i = 0; i < levels; i++)
        {
            _levels[i] = new Level();
        }
    }

    public int Levels => _levels.Length;

    /// <summary>Instances at a level (0 the full mesh, then each coarse version in turn).</summary>
    public int CountAt(int level) => _levels[level].Count;

    public uint VboAt(int level) => _levels[level].Vbo;

    /// <summary>Bytes of GPU buffers the split holds, over its levels.</summary>
    public long GpuBytes
    {
        get
        {
            var bytes = 0L;
            foreach (var l in _levels)
            {
                bytes += l.GpuBytes;
            }

            return bytes;
        }
    }

    /// <summary>The level of an instance (the mesh's unit scaled by the matrix) seen from the eye: how many of the coarse versions' sizes its radius on screen falls below.</summary>
    public static int LevelOf(in Matrix4x4 m, Vector3 eye, float focalPixels, ReadOnlySpan<ProceduralMeshes.Detail> coarse)
    {
        var axis = MathF.Max(
            (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13),
            MathF.Max((m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23), (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33)));
        var reach = 0.5f * MathF.Sqrt(axis) * focalPixels;
        var distance = Vector3.Distance(m.Translation, eye);
        var level = 0;
        while (level < coarse.Length && reach < coarse[level].BelowPixels * distance)
        {
            level++;
        }

        return level;
    }

    /// <summary>Brings the split up to date; true when instances were written to the GPU.</summary>
    public bool Update(DrawGroup g, Vector3 eye, float focalPixels, ReadOnlySpan<ProceduralMeshes.Detail> coarse)
    {
        var same = _version == g.Version && ReferenceEquals(_group, g);
        if (same && eye == _eye && focalPixels == _focal)
        {
            return false;
        }

        var count = g.Count;
        if (_levelOf.Length < count)
        {
            _levelOf = new byte[Math.Max(count, _levelOf.Length * 2)];
            same = false;
        }

        var changed = !same;
        var matrices = g.Matrices;
        var tints = g.Tints;
        for (var i = 0; i < count; i++)
        {
            var level = (byte)LevelOf(matrices[i], eye, focalPixels, coarse);
            if (level != _levelOf[i])
            {
                _levelOf[i] = level;
                changed = true;
            }
        }

        _eye = eye;
        _focal = focalPixels;
        _version = g.Version;
        _group = g;
        if (!changed)
        {
            return false;
        }

        foreach (var l in _levels)
        {
            l.Count = 0;
            l.Reserve(count);
        }

        for (var i = 0; i < count; i++)
        {
            var l = _levels[_levelOf[i]];
            l.Matrices[l.Count++] = InstanceTint.Pack(matrices[i], tints[i]);
        }

        foreach (var l in _levels)
        {
            l.Upload();
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var l in _levels)
        {
            l.Dispose();
        }
    }

    private sealed class Level : IDisposable
    {
        private int _capacity;

        public Matrix4x4[] Matrices { get; private set; } = new Matrix4x4[16];

        public int Count { get; set; }

        public uint Vbo { get; private set; }

        public long GpuBytes => Vbo != 0 ? (long)_capacity * sizeof(Matrix4x4) : 0;

        public void Reserve(int n)
        {
            if (Matrices.Length < n)
            {
                Matrices = new Matrix4x4[Math.Max(n, Matrices.Length * 2)];
            }
        }

        public void Upload()
        {
            if (Count == 0)
            {
                return;
            }

            if (Vbo == 0 || _capacity < Count)
            {
                if (Vbo != 0)
                {
                    Rlgl.UnloadVertexBuffer(Vbo);
                }

                _capacity = Math.Max(16, Math.Max(Count, _capacity * 2));
                Vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
            }

            fixed (Matrix4x4* p = Matrices)
            {
                Rlgl.UpdateVertexBuffer(Vbo, p, Count * sizeof(Matrix4x4), 0);
            }
        }

        public void Dispose()
        {
            if (Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(Vbo);
                Vbo = 0;
            }
        }
    }
}
