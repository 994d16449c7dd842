using System.Numerics;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// The instances of one draw call. A group keeps every instance of its key between frames and
/// hands out those in view as <see cref="Matrices"/> (System.Numerics layout) with each one's colour
/// in <see cref="Tints"/> (the key's colour is white when its instances carry their own); <see cref="Version"/>
/// changes only when that set or one of its matrices does, so the window uploads only then.
/// </summary>
public sealed class DrawGroup
{
    private const int StartCapacity = 16;

    // A retired group keeps room for this many instances at most: groups go to whatever key
    // comes next, so a field's worth of room kept by each would add up level after level.
    private const int KeptCapacity = 256;

    private Matrix4x4[] _all = new Matrix4x4[StartCapacity];
    private Color[] _allTints = new Color[StartCapacity];
    private Vector4[] _bounds = new Vector4[16];
    private Entry?[] _owners = new Entry?[16];
    private int[] _parts = new int[16];
    private bool[] _visible = new bool[16];
    private int _total;
    private Matrix4x4[] _extra = new Matrix4x4[16];
    private Color[] _extraTints = new Color[16];
    private int _extraCount;
    private int _lastExtraCount;
    private bool _changed = true;

    internal DrawGroup(DrawKey key, int id)
    {
        Key = key;
        Id = id;
    }

    public DrawKey Key { get; private set; }

    /// <summary>The group's place in its list, fixed while the list lives (the window keeps a GPU buffer per group by it).</summary>
    public int Id { get; }

    /// <summary>The instances in view, the first <see cref="Count"/> of them.</summary>
    public Matrix4x4[] Matrices { get; private set; } = new Matrix4x4[16];

    /// <summary>The colour of each instance in view, beside <see cref="Matrices"/>; multiplied with the key's.</summary>
    public Color[] Tints { get; private set; } = new Color[16];

    public int Count { get; private set; }

    /// <summary>Distance from the eye to the farthest instance (used to order see-through groups).</summary>
    public float Distance { get; private set; }

    /// <summary>Changes whenever <see cref="Matrices"/> changes; equal numbers mean the same instances (never reused by another group of the list).</summary>
    public int Version { get; private set; }

    /// <summary>The largest bounding radius among the instances in view: the ground is drawn after what stands on it.</summary>
    internal float Reach { get; private set; }

    /// <summary>Objects of this group out of view in the last build.</summary>
    internal int CulledObjects { get; private set; }

    /// <summary>Every instance kept, in view or not.</summary>
    internal int Total => _total;

    /// <summary>Instances the group has room for without growing.</summary>
    internal int Capacity => Math.Max(_all.Length, Matrices.Length);

    internal int Add(Matrix4x4 m, Color tint, Vector4 bounds, Entry owner, int part)
    {
        if (_total == _all.Length)
        {
            var n = _all.Length * 2;
            Array.Resize(ref _all, n);
            Array.Resize(ref _allTints, n);
            Array.Resize(ref _bounds, n);
            Array.Resize(ref _owners, n);
            Array.Resize(ref _parts, n);
            Array.Resize(ref _visible, n);
        }

        var i = _total++;
        _all[i] = m;
        _allTints[i] = tint;
        _bounds[i] = bounds;
        _owners[i] = owner;
        _parts[i] = part;
        _visible[i] = false;
        _changed = true;
        return i;
    }

    internal void Set(int slot, Matrix4x4 m, Color tint, Vector4 bounds)
    {
        if (_all[slot] == m && _allTints[slot] == tint && _bounds[slot] == bounds)
        {
            return;
        }

        _all[slot] = m;
        _allTints[slot] = tint;
        _bounds[slot] = bounds;
        _changed = true;
    }

    /// <summary>Removes an instance; the last one takes its place and its owner is told.</summary>
    internal void RemoveAt(int slot)
    {
        var last = --_total;
        if (slot != last)
        {
            _all[slot] = _all[last];
            _allTints[slot] = _allTints[last];
            _bounds[slot] = _bounds[last];
            _owners[slot] = _owners[last];
            _parts[slot] = _parts[last];
            _visible[slot] = _visible[last];
            _owners[slot]!.Slots[_parts[slot]] = slot;
        }

        _owners[last] = null;
        _changed = true;
    }

    /// <summary>Builds in a row that found the group with nothing kept and no particles.</summary>
    internal int EmptyBuilds { get; private set; }

    /// <summary>True once an emitter made room for its particles in the group: its look comes back, so its group stays.</summary>
    internal bool HeldParticles { get; private set; }

    /// <summary>Particles made room for (see <see cref="ReserveExtra"/>), as many as the group may draw beside its kept instances.</summary>
    internal int ReservedExtra { get; private set; }

    /// <summary>The most instances the group may draw in one frame: every kept one and the particles made room for.</summary>
    internal int MostInView => _total + ReservedExtra;

    /// <summary>Takes the group, empty, for another key (its arrays stay, so a key that comes and goes every frame allocates nothing).</summary>
    internal void Reuse(DrawKey key)
    {
        Key = key;
        Count = 0;
        Distance = 0f;
        CulledObjects = 0;
        EmptyBuilds = 0;
        HeldParticles = false;
        ReservedExtra = 0;
        _lastExtraCount = 0;
        _changed = true;
    }

    /// <summary>Gives back the room of a big group that nothing uses any more (it holds no instance).</summary>
    internal void Shrink()
    {
        if (_all.Length > KeptCapacity)
        {
            _all = new Matrix4x4[StartCapacity];
            _allTints = new Color[StartCapacity];
            _bounds = new Vector4[StartCapacity];
            _owners = new Entry?[StartCapacity];
            _parts = new int[StartCapacity];
            _visible = new bool[StartCapacity];
        }

        if (Matrices.Length > KeptCapacity)
        {
            Matrices = new Matrix4x4[StartCapacity];
            Tints = new Color[StartCapacity];
        }

        if (_extra.Length > KeptCapacity)
        {
            _extra = new Matrix4x4[StartCapacity];
            _extraTints = new Color[StartCapacity];
        }
    }

    /// <summary>Makes room for an emitter's particles at its most, once, rather than growing as a trail gets longer.</summary>
    internal void ReserveExtra(int more)
    {
        HeldParticles = true;
        ReservedExtra = Math.Max(ReservedExtra, _extraCount + more);
        var need = _extraCount + more;
        if (_extra.Length < need)
        {
            Array.Resize(ref _extra, Math.Max(need, _extra.Length * 2));
            Array.Resize(ref _extraTints, _extra.Length);
        }

        if (Matrices.Length < _total + need)
        {
            // Kept as they are: a build that finds nothing changed draws them again.
            var m = Matrices;
            var t = Tints;
            Array.Resize(ref m, Math.Max(_total + need, m.Length * 2));
            Array.Resize(ref t, m.Length);
            Matrices = m;
            Tints = t;
        }
    }

    /// <summary>A particle, for this frame only.</summary>
    internal void AddExtra(Matrix4x4 m, Color tint)
    {
        if (_extraCount == _extra.Length)
        {
            Array.Resize(ref _extra, _extra.Length * 2);
            Array.Resize(ref _extraTints, _extra.Length);
        }

        _extraTints[_extraCount] = tint;
        _extra[_extraCount++] = m;
        HeldParticles = true;
    }

    /// <summary>Sorts the kept instances into in view and out of view, when anything they depend on changed.</summary>
    internal void Update(in Frustum frustum, Vector3 eye, bool viewChanged, ref int clock)
    {
        var rebuild = _changed || _extraCount > 0 || _lastExtraCount > 0;
        if (_changed || viewChanged)
        {
            var culled = 0;
            for (var i = 0; i < _total; i++)
            {
                var b = _bounds[i];
                var v = frustum.Intersects(new Vector3(b.X, b.Y, b.Z), b.W);
                if (v != _visible[i])
                {
                    _visible[i] = v;
                    rebuild = true;
                }

                if (!v && _parts[i] == 0)
                {
                    culled++;
                }
            }

            CulledObjects = culled;
        }

        if (rebuild)
        {
            Compact();
            Version = ++clock;
        }

        if (Key.Transparent && (rebuild || viewChanged))
        {
            var far = 0f;
            var matrices = Matrices;
            for (var i = 0; i < Count; i++)
            {
                far = MathF.Max(far, Vector3.Distance(eye, matrices[i].Translation));
            }

            Distance = far;
        }

        _changed = false;
        _lastExtraCount = _extraCount;
        _extraCount = 0;
        EmptyBuilds = _total == 0 && Count == 0 ? EmptyBuilds + 1 : 0;
    }

    private void Compact()
    {
        var need = _total + _extraCount;
        if (Matrices.Length < need)
        {
            Matrices = new Matrix4x4[Math.Max(need, Matrices.Length * 2)];
            Tints = new Color[Matrices.Length];
        }

        var matrices = Matrices;
        var tints = Tints;
        var n = 0;
        var reach = 0f;
        for (var i = 0; i < _total; i++)
        {
            if (_visible[i])
            {
                tints[n] = _allTints[i];
                matrices[n++] = _all[i];
                reach = MathF.Max(reach, _bounds[i].W);
            }
        }

        Reach = reach;

        Array.Copy(_extra, 0, matrices, n, _extraCount);
        Array.Copy(_extraTints, 0, tints, n, _extraCount);
        Count = n + _extraCount;
    }

    /// <summary>What one renderer puts into groups: a group and a slot per part.</summary>
    internal sealed class Entry
    {
        public MeshRenderer? Renderer { get; set; }

        public DrawGroup[] Groups { get; set; } = new DrawGroup[1];

        public int[] Slots { get; set; } = new int[1];

        public int Count { get; set; }

        public bool Dirty { get; set; }

        public bool Dynamic { get; set; }

        public float Steer { get; set; }

        public float Spin { get; set; }
    }
}
