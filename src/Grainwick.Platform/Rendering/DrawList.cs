using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;
using Entry = Grainwick.Platform.Rendering.DrawGroup.Entry;

namespace Grainwick.Platform.Rendering;

/// <summary>
/// A world's drawing, sorted into instanced groups by mesh and material: every active mesh
/// renderer (composed models expand into their parts, with wheels steered and rolled) and every
/// live particle. What lies outside the view is left out. Solid groups come first, then
/// see-through groups from far to near.
/// The list is kept between frames: renderers tell it when they come, go, move or change look,
/// and a build works only on those (and on wheels that turned). Meshes scaled to nothing, by
/// themselves or by a parent, are not kept at all.
/// </summary>
public sealed class DrawList
{
    private readonly Dictionary<DrawKey, DrawGroup> _groups = [];
    private readonly List<DrawGroup> _all = [];
    private readonly List<DrawGroup> _ordered = [];
    private readonly Stack<DrawGroup> _freeGroups = [];
    private int _nextGroupId;
    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _dirty = [];
    private readonly List<Entry> _dynamic = [];
    private readonly Stack<Entry> _spare = [];
    private World? _world;
    private DrawTracker? _tracker;
    private View _lastView;
    private bool _hasView;
    private int _clock;

    private const int RetireAfter = 3;

    public IReadOnlyList<DrawGroup> Groups => _ordered;

    public int Instances { get; private set; }

    /// <summary>Objects and particles skipped as out of view in the last build.</summary>
    public int Culled { get; private set; }

    /// <summary>Renderers whose instances were worked out again in the last build (new, moved, changed, or wheels turned).</summary>
    public int Refreshed { get; private set; }

    /// <summary>Groups the list keeps, drawn or waiting (empty ones are given to new keys after a few builds).</summary>
    internal int KeptGroups => _all.Count + _freeGroups.Count;

    /// <summary>Instances that the kept groups have room for, drawn or waiting.</summary>
    internal int KeptCapacity => _all.Sum(g => g.Capacity) + _freeGroups.Sum(g => g.Capacity);

    /// <summary>The soft dark disc that grounds a model: flat under it, a little above the ground, turned with it.</summary>
    public static readonly DrawKey ShadowKey = new(MeshKind.Plane, "round", new Color(0, 0, 0, 90), Vector2.Zero, Vector2.One, 0f);

    /// <summary>Brings the list up to date with the world and the view.</summary>
    public void Build(World world, View view)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!ReferenceEquals(world, _world))
        {
            Attach(world);
        }

        for (var i = 0; i < _dynamic.Count; i++)
        {
            var e = _dynamic[i];
            var wheels = e.Renderer?.Wheels;
            if (wheels is not null && (wheels.SteerDegrees != e.Steer || wheels.WheelSpinDegrees != e.Spin))
            {
                MarkDirty(e);
            }
        }

        Refreshed = 0;
        var art = world.Art;
        for (var i = 0; i < _dirty.Count; i++)
        {
            var e = _dirty[i];
            e.Dirty = false;
            if (e.Renderer is null)
            {
                _spare.Push(e);
                continue;
            }

            Refresh(e, art);
            Refreshed++;
        }

        _dirty.Clear();

        var frustum = Frustum.FromViewProjection(view.ViewMatrix * view.ProjectionMatrix);
        var eye = view.Position;
        Culled = AddParticles(world, frustum);

        var viewChanged = !_hasView || !view.Equals(_lastView);
        _lastView = view;
        _hasView = true;
        Instances = 0;
        _ordered.Clear();
        for (var i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            g.Update(frustum, eye, viewChanged, ref _clock);
            if (g.EmptyBuilds > RetireAfter && !g.HeldParticles)
            {
                // A key nothing has used for a few builds (water whose texture scrolled on): the
                // group waits for another key. Particles come and go, so their groups stay.
                _groups.Remove(g.Key);
                _all[i] = _all[^1];
                _all.RemoveAt(_all.Count - 1);
                g.Shrink();
                _freeGroups.Push(g);
                continue;
            }

            Instances += g.Count;
            Culled += g.CulledObjects;
            if (g.Count > 0)
            {
                _ordered.Add(g);
            }
        }

        _ordered.Sort(static (a, b) => a.Key.Transparent != b.Key.Transparent
            ? a.Key.Transparent.CompareTo(b.Key.Transparent)
            : a.Key.Transparent ? b.Distance.CompareTo(a.Distance) : SolidOrder(a, b));
    }

    /// <summary>Stops following the world's renderers (the list is rebuilt in full on its next build).</summary>
    public void Detach()
    {
        _tracker?.Detach(this);
        _tracker = null;
        _world = null;
        foreach (var e in _entries.Values)
        {
            e.Renderer = null;
        }

        _entries.Clear();
        _dirty.Clear();
        _dynamic.Clear();
        _groups.Clear();
        _all.Clear();
        _freeGroups.Clear();
        _nextGroupId = 0;
        _ordered.Clear();
        _hasView = false;
    }

    private void Attach(World world)
    {
        Detach();
        _world = world;
        _tracker = DrawTracker.Of(world);
        _tracker.Attach(this);
        var set = ActiveSets.Of<MeshRenderer>(world);
        for (var i = 0; i < set.Count; i++)
        {
            OnAdded(set[i]);
        }
    }

    internal void OnAdded(MeshRenderer r)
    {
        if (_entries.ContainsKey(r))
        {
            OnChanged(r);
            return;
        }

        var e = _spare.Count > 0 ? _spare.Pop() : new Entry();
        e.Renderer = r;
        e.Count = 0;
        e.Dynamic = false;
        _entries[r] = e;
        MarkDirty(e);
    }

    internal void OnRemoved(MeshRenderer r)
    {
        if (!_entries.Remove(r, out var e))
        {
            return;
        }

        Clear(e, 0);
        SetDynamic(e, false);
        e.Renderer = null;
        if (!e.Dirty)
        {
            _spare.Push(e);
        }
    }

    internal void OnChanged(MeshRenderer r)
    {
        if (_entries.TryGetValue(r, out var e))
        {
            MarkDirty(e);
        }
    }

    private void MarkDirty(Entry e)
    {
        if (!e.Dirty)
        {
            e.Dirty = true;
            _dirty.Add(e);
        }
    }

    private void SetDynamic(Entry e, bool dynamic)
    {
        if (e.Dynamic == dynamic)
        {
            return;
        }

        e.Dynamic = dynamic;
        if (dynamic)
        {
            _dynamic.Add(e);
        }
        else
        {
            _dynamic.Remove(e);
        }
    }

    /// <summary>Works out a renderer's instances again and puts them where they belong.</summary>
    private void Refresh(Entry e, ArtLibrary art)
    {
        var r = e.Renderer!;
        var m = r.MeshMatrix;
        var scale = MaxScale(m);
        if (r.Model.Length > 0)
        {
            var def = art.FindModel(r.Model);
            var parts = def?.Parts;
            var wheels = r.Wheels;
            SetDynamic(e, wheels is not null && parts is not null && HasWheel(parts));
            if (def is null || parts is null || !(scale > 0f))
            {
                Clear(e, 0);
                return;
            }

            var bounds = new Vector4(m.Translation, Radius(parts) * scale);
            var steer = wheels?.SteerDegrees ?? 0f;
            var spin = wheels?.WheelSpinDegrees ?? 0f;
            e.Steer = steer;
            e.Spin = spin;
            for (var k = 0; k < parts.Count; k++)
            {
                var part = parts[k];
                var textured = part.Texture.Length > 0;
                var key = new DrawKey(
                    part.Mesh,
                    part.Texture,
                    part.Color.Multiply(r.Color).WithAlpha(part.Opacity * r.Opacity),
                    textured ? r.TextureOffset : Vector2.Zero,
                    textured ? r.TextureScale : Vector2.One,
                    MathF.Max(part.Emission, r.Material.Emission));
                Place(e, k, key, part.MatrixAt(steer, spin) * m, bounds);
            }

            var count = parts.Count;
            if (def.Shadow != Vector2.Zero)
            {
                Place(e, count++, ShadowKey, ShadowMatrix(def, m, scale), bounds);
            }

            Clear(e, count);
            return;
        }

        SetDynamic(e, false);
        if (!(scale > 0f))
        {
            Clear(e, 0);
            return;
        }

        // Half the diagonal of the unit mesh, scaled.
        var radius = scale * (r.Mesh == MeshKind.Plane ? 0.71f : 0.87f);
        Place(e, 0, new DrawKey(r.Mesh, r.Texture, r.Color.WithAlpha(r.Opacity), r.TextureOffset, r.TextureScale, r.Material.Emission), m, new Vector4(m.Translation, radius));
        Clear(e, 1);
    }

    private void Place(Entry e, int part, DrawKey look, Matrix4x4 m, Vector4 bounds)
    {
        var (key, tint) = look.SplitTint();
        if (part < e.Count)
        {
            var g = e.Groups[part];
            if (g.Key.Equals(key))
            {
                g.Set(e.Slots[part], m, tint, bounds);
                return;
            }

            g.RemoveAt(e.Slots[part]);
        }
        else
        {
            if (part >= e.Groups.Length)
            {
                var n = Math.Max(part + 1, e.Groups.Length * 2);
                var groups = e.Groups;
                var slots = e.Slots;
                Array.Resize(ref groups, n);
                Array.Resize(ref slots, n);
                e.Groups = groups;
                e.Slots = slots;
            }

            e.Count = part + 1;
        }

        var target = GroupFor(key);
        e.Groups[part] = target;
        e.Slots[part] = target.Add(m, tint, bounds, e, part);
    }

    /// <summary>Takes out a renderer's instances from <paramref name="from"/> on.</summary>
    private static void Clear(Entry e, int from)
    {
        for (var k = e.Count - 1; k >= from; k--)
        {
            e.Groups[k].RemoveAt(e.Slots[k]);
            e.Groups[k] = null!;
        }

        e.Count = Math.Min(e.Count, from);
    }

    private DrawGroup GroupFor(DrawKey key)
    {
        if (!_groups.TryGetValue(key, out var g))
        {
            if (_freeGroups.TryPop(out g))
            {
                g.Reuse(key);
            }
            else
            {
                g = new DrawGroup(key, _nextGroupId++);
            }

            _groups[key] = g;
            _all.Add(g);
        }

        return g;
    }

    /// <summary>Live particles change every frame: they join their groups for this build only. Returns those out of view.</summary>
    private int AddParticles(World world, in Frustum frustum)
    {
        var culled = 0;
        var emitters = ActiveSets.Of<ParticleEmitter>(world);
        for (var i = 0; i < emitters.Count; i++)
        {
            var e = emitters[i];
            // Room for an emitter's particles is made while it is still quiet, as the scene starts,
            // rather than on its first puff in the middle of play.
            var (key, tint) = new DrawKey(MeshKind.Box, "", e.EffectiveColor, Vector2.Zero, Vector2.One, 0.5f).SplitTint();
            var g = GroupFor(key);
            g.ReserveExtra(Math.Max(e.MaxParticles, e.Count));
            if (e.Count == 0)
            {
                continue;
            }

            foreach (ref readonly var p in e.Particles)
            {
                // Particles shrink as they age.
                var s = p.Size * (1f - (0.7f * (p.Age / p.Life)));
                if (!frustum.Intersects(p.Position, s))
                {
                    culled++;
                    continue;
                }

                g.AddExtra(Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p.Position), tint);
            }
        }

        return culled;
    }

    private static Matrix4x4 ShadowMatrix(ModelDefinition def, Matrix4x4 model, float scale)
    {
        var size = def.Shadow;
        var forward = new Vector3(model.M31, 0f, model.M33);
        var yaw = forward.LengthSquared() > 1e-8f ? MathF.Atan2(forward.X, forward.Z) : 0f;
        var centre = Vector3.Transform(new Vector3(0, 0, def.ShadowZ), model);
        var at = new Vector3(centre.X, model.M42 + 0.015f, centre.Z);
        return Matrix4x4.CreateScale(size.X * scale, 1f, size.Y * scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
    }

    /// <summary>
    /// Solid groups small to large: what stands on the ground fills the depth buffer first, so the
    /// pixels of the ground it covers are rejected before they are shaded.
    /// </summary>
    private static int SolidOrder(DrawGroup a, DrawGroup b)
    {
        var reach = a.Reach.CompareTo(b.Reach);
        return reach != 0 ? reach : a.Id.CompareTo(b.Id);
    }

    private static bool HasWheel(IReadOnlyList<ModelPart> parts)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].Role != PartRole.None)
            {
                return true;
            }
        }

        return false;
    }

    private static float Radius(IReadOnlyList<ModelPart> parts)
    {
        var r = 0f;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            r = MathF.Max(r, p.Position.Length() + (p.Size.Length() * 0.5f));
        }

        return r;
    }

    private static float MaxScale(Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
}
