using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Particles;

namespace Grainwick.Platform.Rendering;

/// <summary>What one instanced draw call shares: the mesh and everything of the material.</summary>
public readonly record struct DrawKey(MeshKind Mesh, string Texture, Color Color, Vector2 TextureOffset, Vector2 TextureScale, float Emission)
{
    public bool Transparent => Color.A < 255;
}

/// <summary>The instances of one draw call: world matrices in System.Numerics layout.</summary>
public sealed class DrawGroup
{
    internal DrawGroup(DrawKey key) => Key = key;

    public DrawKey Key { get; }

    public Matrix4x4[] Matrices { get; private set; } = new Matrix4x4[16];

    public int Count { get; private set; }

    /// <summary>Distance from the eye to the farthest instance (used to order see-through groups).</summary>
    public float Distance { get; private set; }

    internal void Clear()
    {
        Count = 0;
        Distance = 0f;
    }

    internal void Add(Matrix4x4 m, float distance)
    {
        if (Count == Matrices.Length)
        {
            var bigger = new Matrix4x4[Matrices.Length * 2];
            Array.Copy(Matrices, bigger, Count);
            Matrices = bigger;
        }

        Matrices[Count++] = m;
        Distance = MathF.Max(Distance, distance);
    }
}

/// <summary>Where the scene is seen from.</summary>
public readonly record struct View(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Aspect, float Near, float Far)
{
    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    /// <summary>A projection with depth 0..1 (System.Numerics); used for culling.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, Aspect, Near, Far);

    /// <summary>The view of the world's main camera, or a default look at the origin when it has none.</summary>
    public static View Of(World world, float aspect)
    {
        var cam = Camera.Main(world);
        if (cam is null)
        {
            var pos = new Vector3(0, 12, -18);
            return new View(pos, Vector3.Normalize(-pos), Vector3.UnitY, 55f, aspect, 0.1f, 400f);
        }

        var near = MathF.Max(0.05f, cam.Near);
        return new View(cam.Position, cam.Forward, cam.Up, Math.Clamp(cam.FieldOfView, 5f, 170f), aspect, near, MathF.Max(near + 1f, cam.Far));
    }
}

/// <summary>The planes of a view; spheres wholly outside any plane are out of sight.</summary>
public readonly struct Frustum
{
    private readonly Plane[] _planes;

    private Frustum(Plane[] planes) => _planes = planes;

    /// <summary>From a row-vector view-projection with depth 0..1: left, right, bottom, top, far.</summary>
    public static Frustum FromViewProjection(Matrix4x4 vp)
    {
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        return new Frustum([
            Plane.Normalize(new Plane(c4 + c1)),
            Plane.Normalize(new Plane(c4 - c1)),
            Plane.Normalize(new Plane(c4 + c2)),
            Plane.Normalize(new Plane(c4 - c2)),
            Plane.Normalize(new Plane(c4 - c3)),
            Plane.Normalize(new Plane(c3)),
        ]);
    }

    public bool Intersects(Vector3 center, float radius)
    {
        foreach (var p in _planes)
        {
            if (Plane.DotCoordinate(p, center) < -radius)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>
/// One frame's drawing, sorted into instanced groups by mesh and material: every active mesh
/// renderer (composed models expand into their parts, with wheels steered and rolled) and every
/// live particle. What lies outside the view is left out. Solid groups come first, then
/// see-through groups from far to near.
/// </summary>
public sealed class DrawList
{
    private readonly Dictionary<DrawKey, DrawGroup> _groups = [];
    private readonly List<DrawGroup> _ordered = [];
    private DrawGroup? _last;
    private DrawGroup? _previous;

    public IReadOnlyList<DrawGroup> Groups => _ordered;

    public int Instances { get; private set; }

    /// <summary>Objects and particles skipped as out of view in the last build.</summary>
    public int Culled { get; private set; }

    public void Build(World world, View view)
    {
        foreach (var g in _groups.Values)
        {
            g.Clear();
        }

        Instances = 0;
        Culled = 0;
        var frustum = Frustum.FromViewProjection(view.ViewMatrix * view.ProjectionMatrix);
        var eye = view.Position;
        var art = world.Art;
        foreach (var r in ActiveSets.Of<MeshRenderer>(world).Items)
        {
            var m = r.MeshMatrix;
            if (r.Model.Length > 0)
            {
                if (art.FindModel(r.Model) is not { } def)
                {
                    continue;
                }

                if (!frustum.Intersects(m.Translation, def.BoundingRadius * MaxScale(m)))
                {
                    Culled++;
                    continue;
                }

                var steer = r.Wheels?.SteerDegrees ?? 0f;
                var spin = r.Wheels?.WheelSpinDegrees ?? 0f;
                foreach (var part in def.Parts)
                {
                    var textured = part.Texture.Length > 0;
                    var key = new DrawKey(
                        part.Mesh,
                        part.Texture,
                        part.Color.Multiply(r.Color).WithAlpha(part.Opacity * r.Opacity),
                        textured ? r.TextureOffset : Vector2.Zero,
                        textured ? r.TextureScale : Vector2.One,
                        MathF.Max(part.Emission, r.Material.Emission));
                    Add(key, part.MatrixAt(steer, spin) * m, eye);
                }

                if (def.Shadow != Vector2.Zero)
                {
                    AddShadow(def, m, eye);
                }

                continue;
            }

            // Half the diagonal of the unit mesh, scaled.
            var radius = MaxScale(m) * (r.Mesh == MeshKind.Plane ? 0.71f : 0.87f);
            if (!frustum.Intersects(m.Translation, radius))
            {
                Culled++;
                continue;
            }

            Add(new DrawKey(r.Mesh, r.Texture, r.Color.WithAlpha(r.Opacity), r.TextureOffset, r.TextureScale, r.Material.Emission), m, eye);
        }

        foreach (var e in ActiveSets.Of<ParticleEmitter>(world).Items)
        {
            if (e.Count == 0)
            {
                continue;
            }

            var key = new DrawKey(MeshKind.Box, "", e.EffectiveColor, Vector2.Zero, Vector2.One, 0.5f);
            foreach (ref readonly var p in e.Particles)
            {
                // Particles shrink as they age.
                var s = p.Size * (1f - (0.7f * (p.Age / p.Life)));
                if (!frustum.Intersects(p.Position, s))
                {
                    Culled++;
                    continue;
                }

                Add(key, Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(p.Position), eye);
            }
        }

        _ordered.Clear();
        foreach (var g in _groups.Values)
        {
            if (g.Count > 0)
            {
                _ordered.Add(g);
            }
        }

        _ordered.Sort(static (a, b) => a.Key.Transparent != b.Key.Transparent
            ? a.Key.Transparent.CompareTo(b.Key.Transparent)
            : a.Key.Transparent ? b.Distance.CompareTo(a.Distance) : 0);
    }

    /// <summary>The soft dark disc that grounds a model: flat under it, a little above the ground, turned with it.</summary>
    public static readonly DrawKey ShadowKey = new(MeshKind.Plane, "round", new Color(0, 0, 0, 90), Vector2.Zero, Vector2.One, 0f);

    private void AddShadow(ModelDefinition def, Matrix4x4 model, Vector3 eye)
    {
        var size = def.Shadow;
        var forward = new Vector3(model.M31, 0f, model.M33);
        var yaw = forward.LengthSquared() > 1e-8f ? MathF.Atan2(forward.X, forward.Z) : 0f;
        var scale = MaxScale(model);
        var centre = Vector3.Transform(new Vector3(0, 0, def.ShadowZ), model);
        var at = new Vector3(centre.X, model.M42 + 0.015f, centre.Z);
        Add(ShadowKey, Matrix4x4.CreateScale(size.X * scale, 1f, size.Y * scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at), eye);
    }

    private void Add(DrawKey key, Matrix4x4 m, Vector3 eye)
    {
        // Neighbouring renderers mostly share a material (tiles and what stands on them take turns): try the last two groups first.
        DrawGroup? g;
        if (_last is { } a && a.Key.Equals(key))
        {
            g = a;
        }
        else if (_previous is { } b && b.Key.Equals(key))
        {
            g = b;
            (_last, _previous) = (b, _last);
        }
        else
        {
            if (!_groups.TryGetValue(key, out g))
            {
                g = new DrawGroup(key);
                _groups[key] = g;
            }

            _previous = _last;
            _last = g;
        }

        g.Add(m, key.Transparent ? Vector3.Distance(eye, m.Translation) : 0f);
        Instances++;
    }

    private static float MaxScale(Matrix4x4 m) => MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
}
