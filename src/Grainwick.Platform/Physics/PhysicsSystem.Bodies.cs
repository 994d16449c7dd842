/*
 * Keeps the physics library's bodies in step with the scene's rigid bodies, and the scene's
 * transforms in step with the simulated bodies. ReconcileBody creates, updates or removes the
 * library body behind a BodyState and requeues the colliders below it, which then look for their
 * carrier through FindHost. WritePoses goes the other way and copies the pose of each awake
 * dynamic body to its transform. The simulation is flat: world x and z are the library's x and y,
 * and turns change sign between the two. Height and tilt are unknown to the library, so BodyState
 * keeps them.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

// Rigid bodies: joining, leaving, kinds and the poses written back after each step.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Brings one body in line with its component and can be repeated: a body that already exists
    /// only gets its settings, and its pose if marked dirty.
    /// </summary>
    private void ReconcileBody(BodyState s)
    {
        var rigid = s.Rigid;
        var wanted = rigid.IsActivated && rigid.Owner.World == _world && rigid.PhysicsHandle == s;
        if (!wanted)
        {
            if (s.Body is { } gone)
            {
                // The library keeps removed bodies and fixtures in its spare arrays: without their tags they hold no scene.
                foreach (var f in s.Fixtures)
                {
                    // The fixtures go together with the body, so RemoveFixture is not used here.
                    // Clearing Fixture and Host keeps a later ReconcileCollider from touching the
                    // removed body, and queueing lets the collider find a new place.
                    if (f.Fixture is { } fixture)
                    {
                        fixture.Tag = null;
                    }

                    f.Fixture = null;
                    f.Host = null;
                    QueueCollider(f);
                }

                // Stands in for the per-fixture decrement in RemoveFixture, so it must come before
                // the list is cleared.
                _colliderCount -= s.Fixtures.Count;
                s.Fixtures.Clear();
                _physics.Remove(gone);
                gone.Tag = null;
                s.Body = null;
                _bodies.Remove(s);
                _contactsChanged = true;
            }

            Unlink(rigid.Transform, s);
            // The component may already hold another state, which must not be wiped.
            if (rigid.PhysicsHandle == s)
            {
                rigid.PhysicsHandle = null;
            }

            // Its colliders that stay active fall back to an outer body or become static.
            RequeueSubtreeColliders(rigid.Owner);
            return;
        }

        var t = rigid.Transform;
        var type = rigid.IsKinematic ? ABodyType.Kinematic : ABodyType.Dynamic;
        if (s.Body is null)
        {
            var (pos, angle) = PoseOf(t);
            var body = _physics.CreateBody(pos, angle, type);
            body.Tag = s;
            body.SleepingAllowed = false;
            body.IgnoreCCD = false;
            s.Body = body;
            s.Tilt = TiltOf(t.Rotation);
            // The body was just created at the transform's pose, so an earlier request to move it
            // is met.
            s.PoseDirty = false;
            s.Y = s.GroundY = t.Position.Y;
            s.Riding = false;
            _bodies.Add(s);
            if (!rigid.IsKinematic)
            {
                body.LinearVelocity = ToAether(rigid.StoredVelocity);
                body.AngularVelocity = -rigid.StoredAngularVelocity;
            }

            // FindHost accepts a body only once its Body is set, so colliders reconciled earlier
            // may be static or on an outer body and have to look again.
            RequeueSubtreeColliders(rigid.Owner);
        }
        else if (s.Body.BodyType != type)
        {
            // Changing the type ends the body's contacts; a frozen body keeps no motion.
            s.Body.BodyType = type;
            s.Body.LinearVelocity = AVec.Zero;
            s.Body.AngularVelocity = 0f;
            s.MassDirty = true;
            _contactsChanged = true;
        }

        var b2 = s.Body;
        b2.LinearDamping = rigid.LinearDamping;
        b2.AngularDamping = rigid.AngularDamping;
        // Set on each pass, because a changed Rigid.Mass has no other mark here.
        s.MassDirty = true;
        // A pose set from outside wins over the simulated one. It also becomes the new ground
        // height and ends a ride.
        if (s.PoseDirty)
        {
            s.PoseDirty = false;
            var (pos, angle) = PoseOf(t);
            b2.SetTransform(pos, angle);
            s.Tilt = TiltOf(t.Rotation);
            s.Y = s.GroundY = t.Position.Y;
            s.Riding = false;
            b2.Awake = true;
        }
    }

    private void RequeueSubtreeColliders(SceneObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Collider>())
        {
            if (c.PhysicsHandle is ColliderState cs)
            {
                QueueCollider(cs);
            }
        }
    }

    /// <summary>
    /// Walks from the collider's own object towards the root, so the nearest activated body wins: a
    /// collider on a lid with its own body belongs to the lid, not to the wagon above it. Null
    /// means that the collider is static.
    /// </summary>
    private BodyState? FindHost(Collider c)
    {
        for (var o = c.Owner; o is not null; o = o.Parent)
        {
            for (var i = 0; i < o.ComponentCount; i++)
            {
                if (o.ComponentAt(i) is RigidBody { IsActivated: true } rb && rb.PhysicsHandle is BodyState { Body: not null } bs)
                {
                    return bs;
                }
            }
        }

        return null;
    }

    private void WritePoses()
    {
        _writingPoses = true;
        try
        {
            foreach (var s in _bodies)
            {
                // Kinematic bodies are skipped because their transform is the source of the pose,
                // and sleeping ones have not moved.
                if (s.Body is not { BodyType: ABodyType.Dynamic } body || !body.Awake)
                {
                    continue;
                }

                var t = s.Rigid.Transform;
                var p = body.Position;
                var y = t.Position.Y;
                // Riding is tested as well so that a body whose last surface has just gone gets
                // one more pass, finds no ride height and drops back to GroundY.
                if (_surfaceCount > 0 || s.Riding)
                {
                    var ride = RideHeight(s, p);
                    s.Riding = ride is not null;
                    y = ride ?? s.GroundY;
                    s.Y = y;
                }

                // Multiplying by the yaw on the right undoes TiltOf, so the authored tilt survives
                // while the heading follows the simulation.
                var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -body.Rotation);
                t.SetPositionAndRotation(new Vector3(p.X, y, p.Y), s.Tilt * yaw);
            }
        }
        finally
        {
            _writingPoses = false;
        }

        foreach (var t in _writtenTransforms)
        {
            _ = t.WorldMatrix;
        }

        _writtenTransforms.Clear();
    }

    /// <summary>
    /// Divides the yaw out on the right, so that the result times that same yaw gives the rotation
    /// back.
    /// </summary>
    private static Quaternion TiltOf(Quaternion rotation) =>
        Quaternion.Normalize(rotation * Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, YawOf(rotation))));

    /// <summary>A rigid body's place in the physics world.</summary>
    internal sealed class BodyState(PhysicsSystem system, RigidBody rigid)
    {
        public PhysicsSystem System { get; } = system;

        public RigidBody Rigid { get; } = rigid;

        public ABody? Body { get; set; }

        public bool Queued { get; set; }

        /// <summary>
        /// Asks ReconcileBody to move the body to its transform's pose.
        /// </summary>
        public bool PoseDirty { get; set; }

        public bool MassDirty { get; set; }

        /// <summary>The height of the body's origin now (its transform's y).</summary>
        public float Y { get; set; }

        /// <summary>The height it was put at, which it goes back to off a surface.</summary>
        public float GroundY { get; set; }

        /// <summary>True while it rides on a surface.</summary>
        public bool Riding { get; set; }

        /// <summary>The part of the object's rotation that is not heading (kept as authored).</summary>
        public Quaternion Tilt { get; set; } = Quaternion.Identity;

        /// <summary>
        /// Filled by AddFixture and emptied by RemoveFixture or when the body leaves;
        /// _colliderCount has to change along with it.
        /// </summary>
        public List<ColliderState> Fixtures { get; } = [];

        /// <summary>
        /// Without a body this is the stored velocity, y included; with one, y is 0.
        /// </summary>
        public Vector3 ReadVelocity()
        {
            if (Body is not { } b)
            {
                return Rigid.StoredVelocity;
            }

            var v = b.LinearVelocity;
            return new Vector3(v.X, 0f, v.Y);
        }

        public float ReadAngularVelocity() => Body is { } b ? -b.AngularVelocity : Rigid.StoredAngularVelocity;

        /// <summary>
        /// A null argument leaves that part of the motion as it is. Without a dynamic body nothing
        /// is written.
        /// </summary>
        public void WriteVelocity(Vector3? linear, float? angular)
        {
            if (Body is not { BodyType: ABodyType.Dynamic } b)
            {
                return;
            }

            if (linear is { } l)
            {
                b.LinearVelocity = ToAether(l);
            }

            if (angular is { } a)
            {
                b.AngularVelocity = -a;
            }

            b.Awake = true;
        }

        /// <summary>
        /// Acts at the centre of mass, so it changes the velocity but adds no spin.
        /// </summary>
        public void ApplyImpulse(Vector3 impulse)
        {
            if (Body is { BodyType: ABodyType.Dynamic } b)
            {
                b.ApplyLinearImpulse(ToAether(impulse), b.WorldCenter);
            }
        }

        public void UpdateMass()
        {
            if (Body is not { BodyType: ABodyType.Dynamic } b)
            {
                return;
            }

            // Aether spreads mass by fixture density; scale it to the body's mass, inertia alike.
            var mass = b.Mass;
            // Mass and inertia are both read before Mass is set, since the ratio needs the old
            // mass. With mass 2, inertia 0.5 and a wanted mass of 1000, inertia becomes 0.5 * 500
            // = 250. A second call finds a ratio of 1 and changes nothing.
            var inertia = b.Inertia;
            var wanted = Rigid.Mass;
            b.Mass = wanted;
            b.Inertia = inertia > 0f && mass > 0f ? inertia * (wanted / mass) : wanted;
        }
    }
}
