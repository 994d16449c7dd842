using System.Numerics;
using Grainwick.Platform.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using APolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using APolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

// Colliders as fixtures of their body or of the static body shared under one parent; static
// triggers and surfaces in the grid of their own.
public sealed partial class PhysicsSystem
{
    private void ReconcileCollider(ColliderState s)
    {
        var c = s.Collider;
        var wanted = c.IsActivated && c.Owner.World == _world && c.PhysicsHandle == s;
        var host = wanted ? FindHost(c) : null;
        var inGrid = wanted && host is null && (c.IsTrigger || c.IsSurface);
        if (s.Fixture is not null && (!wanted || host != s.Host || inGrid))
        {
            RemoveFixture(s);
        }

        if (s.InGrid && !inGrid)
        {
            LeaveGrid(s);
        }

        if (!wanted)
        {
            Unlink(c.Transform, s);
            if (c.PhysicsHandle == s)
            {
                c.PhysicsHandle = null;
            }

            return;
        }

        if (inGrid)
        {
            JoinGrid(s);
            return;
        }

        StaticGroup? group = null;
        if (host is null)
        {
            group = GroupFor(c.Owner.Parent);
            if (s.Fixture is not null && s.Group != group)
            {
                RemoveFixture(s);
            }
        }

        var shape = ShapeOf(s, host, group);
        if (s.Fixture is not null && s.SameShape(shape))
        {
            // Moved only up or down (a part raised by its animation): the plane shape stays.
            s.Shape = shape;
        }
        else if (s.Fixture is not null)
        {
            if (host is { Body: { } hostBody } && s.Fixture.Shape is APolygonShape polygon)
            {
                // A part moving on its body (a lid raised or lowered): reshape it in place so
                // that its contacts go on; the step refreshes its bounds.
                polygon.Vertices = APolygonTools.CreateRectangle(shape.Hx, shape.Hy, new AVec(shape.Cx, shape.Cy), shape.Angle);
                hostBody.ResetMassData();
                hostBody.Awake = true;
                host.MassDirty = true;
                s.Shape = shape;
            }
            else
            {
                RemoveFixture(s);
            }
        }

        if (s.Fixture is null)
        {
            AddFixture(s, host, group, shape);
        }

        var sensor = c.IsTrigger || c.IsSurface;
        if (s.Fixture!.IsSensor != sensor)
        {
            s.Fixture.IsSensor = sensor;
            s.Fixture.Body.Awake = true;
            if (host is not null)
            {
                host.MassDirty = true;
            }

            _contactsChanged = true;
        }
    }

    /// <summary>
    /// The static body shared by the static colliders under one parent (the tiles of a floor):
    /// the physics library walks every body each step, so thousands of tiles ride on one.
    /// It follows its parent's pose.
    /// </summary>
    private StaticGroup GroupFor(SceneObject? parent)
    {
        var key = parent ?? (object)_groups;
        if (!_groups.TryGetValue(key, out var group))
        {
            var (pos, angle) = parent is null ? (AVec.Zero, 0f) : PoseOf(parent.Transform);
            var body = _physics.CreateBody(pos, angle, ABodyType.Static);
            group = new StaticGroup(key, body) { Position = pos, Angle = angle };
            _groups.Add(key, group);
        }
        else if (parent is not null)
        {
            var (pos, angle) = PoseOf(parent.Transform);
            if ((pos - group.Position).LengthSquared() > 1e-10f || MathF.Abs(WrapAngle(angle - group.Angle)) > 1e-5f)
            {
                // The parent moved: its colliders move with it.
                group.Body.SetTransform(pos, angle);
                group.Position = pos;
                group.Angle = angle;
            }
        }

        return group;
    }

    private void AddFixture(ColliderState s, BodyState? host, StaticGroup? group, BoxShape shape)
    {
        var c = s.Collider;
        var density = c.IsTrigger || c.IsSurface ? 0f : 1f;
        var verts = APolygonTools.CreateRectangle(shape.Hx, shape.Hy, new AVec(shape.Cx, shape.Cy), shape.Angle);
        AFixture fixture;
        if (host is null)
        {
            fixture = group!.Body.CreatePolygon(verts, density);
            group.Count++;
            s.Group = group;
        }
        else
        {
            fixture = host.Body!.CreatePolygon(verts, density);
            host.Fixtures.Add(s);
            host.MassDirty = true;
        }

        fixture.Tag = s;
        fixture.IsSensor = c.IsTrigger || c.IsSurface;
        fixture.Friction = 0.3f;
        s.Fixture = fixture;
        s.Host = host;
        s.Shape = shape;
        _colliderCount++;
    }

    private void RemoveFixture(ColliderState s)
    {
        if (s.Fixture is null)
        {
            return;
        }

        if (s.Group is { } group)
        {
            group.Body.Remove(s.Fixture);
            s.Group = null;
            if (--group.Count == 0)
            {
                _physics.Remove(group.Body);
                _groups.Remove(group.Key);
            }
        }
        else if (s.Host is { Body: { } body } host)
        {
            body.Remove(s.Fixture);
            host.Fixtures.Remove(s);
            host.MassDirty = true;
        }

        // The library keeps a removed fixture in its spare tree nodes: without its tag it holds no scene.
        s.Fixture.Tag = null;
        s.Fixture = null;
        s.Host = null;
        _colliderCount--;
        _contactsChanged = true;
    }

    /// <summary>Puts a static trigger or surface in the grid, or moves it there; heights alone are just noted.</summary>
    private void JoinGrid(ColliderState s)
    {
        var shape = ShapeOf(s, null, null);
        var c = s.Collider;
        if (!s.InGrid || !s.SameShape(shape))
        {
            if (s.InGrid)
            {
                _grid.Remove(s);
                _contactsChanged = true;
            }
            else
            {
                s.InGrid = true;
                _colliderCount++;
            }

            s.Shape = shape;
            s.Box = PlaneBox.Of(shape, default, 0f);
            _grid.Add(s);
        }
        else
        {
            s.Shape = shape;
        }

        if (c.IsSurface != (s.Surface is not null))
        {
            _surfaceCount += c.IsSurface ? 1 : -1;
        }

        s.Surface = c.IsSurface ? SurfaceOf(c) : null;
    }

    private void LeaveGrid(ColliderState s)
    {
        _grid.Remove(s);
        s.InGrid = false;
        if (s.Surface is not null)
        {
            s.Surface = null;
            _surfaceCount--;
        }

        _colliderCount--;
        _contactsChanged = true;
    }

    /// <summary>The collider's box in the frame of its body, of its static group, or of the world when neither.</summary>
    private static BoxShape ShapeOf(ColliderState s, BodyState? host, StaticGroup? group)
    {
        var c = s.Collider;
        var m = c.Transform.WorldMatrix;
        var center = Vector3.Transform(c.Center, m);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var hx = MathF.Max(0.005f, c.Size.X * 0.5f * ax.Length());
        var hz = MathF.Max(0.005f, c.Size.Z * 0.5f * az.Length());
        var yaw = az.X * az.X + az.Z * az.Z > 1e-8f ? MathF.Atan2(az.X, az.Z) : MathF.Atan2(-ax.Z, ax.X);

        // The height range of the box as turned in the world; a part's range is kept from its body's height.
        var hy = 0.5f * (MathF.Abs(c.Size.X * m.M12) + MathF.Abs(c.Size.Y * m.M22) + MathF.Abs(c.Size.Z * m.M32));
        var baseY = host?.Y ?? 0f;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(center.Z) || !float.IsFinite(hx) || !float.IsFinite(hz) || !float.IsFinite(hy) || !float.IsFinite(yaw))
        {
            throw new InvalidOperationException($"The collider on {c.Owner.Path} has a pose or scale that is not a finite number; it stays out of the physics.");
        }

        // In the frame of the body that carries it, from its transform (the body was put there first).
        var (bpos, bangle) = host is not null ? PoseOf(host.Rigid.Transform) : group is not null ? (group.Position, group.Angle) : (AVec.Zero, 0f);
        var d = new AVec(center.X - bpos.X, center.Z - bpos.Y);
        var cos = MathF.Cos(-bangle);
        var sin = MathF.Sin(-bangle);
        var local = new AVec((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
        return new BoxShape(hx, hz, local.X, local.Y, WrapAngle(-yaw - bangle), center.Y - hy - baseY, center.Y + hy - baseY);
    }

    internal sealed class StaticGroup(object key, ABody body)
    {
        public object Key { get; } = key;

        public ABody Body { get; } = body;

        public AVec Position { get; set; }

        public float Angle { get; set; }

        public int Count { get; set; }
    }

    /// <summary>A box in the plane of its body, with its height range (from the body's height for a part, else in the world).</summary>
    internal readonly record struct BoxShape(float Hx, float Hy, float Cx, float Cy, float Angle, float Bottom, float Top);

    /// <summary>A collider's place in the physics world.</summary>
    internal sealed class ColliderState(Collider collider, int id)
    {
        public Collider Collider { get; } = collider;

        public int Id { get; } = id;

        public bool Queued { get; set; }

        public AFixture? Fixture { get; set; }

        /// <summary>The rigid body it is a fixture of, or null for a static collider.</summary>
        public BodyState? Host { get; set; }

        /// <summary>The shared static body of a static collider.</summary>
        public StaticGroup? Group { get; set; }

        public BoxShape Shape { get; set; }

        /// <summary>The top face while it is a static surface that bodies ride on.</summary>
        public SurfacePlane? Surface { get; set; }

        /// <summary>True while it is a static trigger or surface in the grid rather than a fixture.</summary>
        public bool InGrid { get; set; }

        /// <summary>Its box in the world while in the grid.</summary>
        public PlaneBox Box { get; set; }

        /// <summary>The grid cells it is listed in.</summary>
        public (int X0, int Z0, int X1, int Z1) Cells { get; set; }

        public bool InLargeList { get; set; }

        /// <summary>The last grid look-up that found it, so that one look-up lists it once.</summary>
        public int GridStamp { get; set; }

        /// <summary>Lowest point in the world.</summary>
        public float Bottom => Shape.Bottom + (Host?.Y ?? 0f);

        /// <summary>Highest point in the world.</summary>
        public float Top => Shape.Top + (Host?.Y ?? 0f);

        public bool SameShape(BoxShape other) => SameSize(other)
            && MathF.Abs(Shape.Cx - other.Cx) < 1e-4f && MathF.Abs(Shape.Cy - other.Cy) < 1e-4f
            && MathF.Abs(WrapAngle(Shape.Angle - other.Angle)) < 1e-4f;

        public bool SameSize(BoxShape other) => MathF.Abs(Shape.Hx - other.Hx) < 1e-4f && MathF.Abs(Shape.Hy - other.Hy) < 1e-4f;
    }
}
