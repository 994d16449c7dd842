/*
 * Turns the overlaps found after a physics step into enter, stay and exit callbacks. Collect walks
 * the library's contacts and then the grid of static triggers and surfaces, and passes each
 * touching pair to Touch, which records it in _pairs under the current _stamp. A pair whose stamp
 * was not renewed has ended and gets an exit. The events wait in _exits, _enters and _stays until
 * Dispatch hands them to the behaviours on both sides, so no callback runs while pairs are being
 * collected.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Grainwick.Platform.Physics;

// Contact bookkeeping after each step and the callbacks it raises.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// SpareRecords is only the starting capacity; the stack grows when more pairs end at once.
    /// </summary>
    private readonly Stack<PairRecord> _spareRecords = new(SpareRecords);

    // Metres within which two boxes touch, as the physics library's shapes do with their skins.
    private const float TouchSkin = 0.02f;

    /// <summary>
    /// One round of bookkeeping. With stays false, solid pairs that go on touching raise nothing,
    /// but their stamps are still renewed.
    /// </summary>
    private void Collect(bool stays)
    {
        _stamp++;
        var head = _physics.ContactList;
        // The contact list is a ring whose head is a marker and not a contact, so the walk ends on
        // returning to it.
        for (var contact = head.Next; contact != head; contact = contact.Next)
        {
            // The library also lists pairs whose bounds are merely close.
            if (!contact.IsTouching || !contact.Enabled)
            {
                continue;
            }

            var fa = contact.FixtureA;
            var fb = contact.FixtureB;
            if (fa.Tag is ColliderState a && fb.Tag is ColliderState b)
            {
                Touch(a, b, fa.IsSensor || fb.IsSensor, stays);
            }
        }

        // Must run before the search for stale pairs, or each overlap with a grid collider would
        // look ended.
        CollectGrid();
        foreach (var (key, rec) in _pairs)
        {
            if (rec.Stamp != _stamp)
            {
                _stale.Add(key);
                // The event copies the colliders out of the record, so it has to be made before
                // ForgetPair clears that record.
                _exits.Add(rec.Event(ContactKind.Exit, Vector3.Zero));
            }
        }

        foreach (var key in _stale)
        {
            ForgetPair(key);
        }

        _stale.Clear();
    }

    /// <summary>The static triggers and surfaces that the boxes of dynamic bodies overlap now.</summary>
    private void CollectGrid()
    {
        if (_grid.Count == 0)
        {
            return;
        }

        foreach (var body in _bodies)
        {
            // As in the physics library, only dynamic bodies meet what is static.
            if (body.Body is not { BodyType: ABodyType.Dynamic, Enabled: true } b)
            {
                continue;
            }

            var position = b.Position;
            var angle = b.Rotation;
            foreach (var part in body.Fixtures)
            {
                var box = PlaneBox.Of(part.Shape, position, angle);
                // Widened by the same skin that Overlaps allows, or a near neighbour could be
                // missed: a box ending at x = 5 is looked up as far as 5.02.
                _grid.Query(new AVec(box.Min.X - TouchSkin, box.Min.Y - TouchSkin), new AVec(box.Max.X + TouchSkin, box.Max.Y + TouchSkin), _gridHits);
                foreach (var other in _gridHits)
                {
                    if (box.Overlaps(other.Box, TouchSkin))
                    {
                        // Stays is false because triggers have no stay callback.
                        Touch(part, other, trigger: true, stays: false);
                    }
                }
            }
        }

        // The shared list should not hold on to colliders between rounds.
        _gridHits.Clear();
    }

    /// <summary>Notes that two colliders touch in this round: an enter when new, a stay when solid.</summary>
    private void Touch(ColliderState a, ColliderState b, bool trigger, bool stays)
    {
        // The library compares shapes in the plane only, so height is tested here. A known pair
        // that fails this test keeps its old stamp, and Collect then ends it with an exit.
        if ((a.Collider.IsSurface && !a.Collider.IsTrigger) || (b.Collider.IsSurface && !b.Collider.IsTrigger) || !HeightsMeet(a, b))
        {
            // Ground to ride on reports nothing; colliders apart in height do not touch.
            return;
        }

        var key = PairKey.Of(a.Id, b.Id);
        if (_pairs.TryGetValue(key, out var rec))
        {
            // Already noted in this round, so it raises nothing twice.
            if (rec.Stamp == _stamp)
            {
                return;
            }

            rec.Stamp = _stamp;
            // A pair that turned from solid to trigger, or back, ends as the old kind and begins
            // as the new one. The exit must be made before Trigger changes, as the event copies
            // that flag.
            if (rec.Trigger != trigger)
            {
                _exits.Add(rec.Event(ContactKind.Exit, Vector3.Zero));
                rec.Trigger = trigger;
                _enters.Add(rec.Event(ContactKind.Enter, RelativeVelocity(rec.A, a, b)));
            }
            else if (stays && !trigger)
            {
                // The sides may arrive in either order, so the velocity is taken from the record's
                // own side A.
                _stays.Add(rec.Event(ContactKind.Stay, RelativeVelocity(rec.A, a, b)));
            }
        }
        else
        {
            rec = _spareRecords.Count > 0 ? _spareRecords.Pop() : new PairRecord();
            // The bodies' objects are stored now because RemoveFixture clears Host, and the later
            // exit still has to know whom to tell.
            rec.Set(key, a.Collider, b.Collider, a.Host?.Rigid.Owner, b.Host?.Rigid.Owner, trigger);
            rec.Stamp = _stamp;
            _pairs.Add(key, rec);
            _enters.Add(rec.Event(ContactKind.Enter, RelativeVelocity(rec.A, a, b)));
        }
    }

    /// <summary>Drops a pair; its record waits for the next pair, so that a body sweeping across many triggers makes no garbage.</summary>
    private void ForgetPair(PairKey key)
    {
        if (_pairs.Remove(key, out var rec))
        {
            // A spare keeps nothing of its colliders, which may belong to a scene that unloads.
            rec.Clear();
            _spareRecords.Push(rec);
        }
    }

    /// <summary>
    /// If side A moves at 2 along x and the other side is static, the result is (-2, 0, 0);
    /// Dispatch negates it for side B.
    /// </summary>
    private static Vector3 RelativeVelocity(Collider a, ColliderState sa, ColliderState sb)
    {
        // The other side's velocity seen from side A; what is static stands still.
        var (self, other) = sa.Collider == a ? (sa, sb) : (sb, sa);
        var v = VelocityOf(other) - VelocityOf(self);
        return new Vector3(v.X, 0f, v.Y);
    }

    private static AVec VelocityOf(ColliderState s) => s.Host?.Body is { } b ? b.LinearVelocity : AVec.Zero;

    private void Dispatch()
    {
        if (_exits.Count + _enters.Count + _stays.Count == 0 || _dispatching.Count > 0)
        {
            // Nothing to raise, or called again from inside a callback: the outer round raises it.
            return;
        }

        // Exits go first, so a pair that changed kind is heard to end before it begins again.
        // Working on a copy lets callbacks cause new events without disturbing the loop.
        _dispatching.AddRange(_exits);
        _dispatching.AddRange(_enters);
        _dispatching.AddRange(_stays);
        _exits.Clear();
        _enters.Clear();
        _stays.Clear();
        try
        {
            foreach (var e in _dispatching)
            {
                // Exits are let through for inactive colliders, since deactivation is itself a
                // reason for a contact to end.
                if (e.Kind != ContactKind.Exit && !(e.A.IsActivated && e.B.IsActivated))
                {
                    // Hidden by an earlier callback of this round: it meets nothing more, and an
                    // enter that nobody heard leaves no pair behind to raise an exit later.
                    if (e.Kind == ContactKind.Enter)
                    {
                        ForgetPair(e.Key);
                    }

                    continue;
                }

                DeliverSide(e, e.A, e.B, e.BodyObjectA, e.RelativeVelocity);
                // Side A's callback may have deactivated either collider, so this is checked again
                // before side B hears of it. The pair is kept: side A knows of the enter and is
                // owed an exit.
                if (e.Kind != ContactKind.Exit && !(e.A.IsActivated && e.B.IsActivated))
                {
                    continue;
                }

                DeliverSide(e, e.B, e.A, e.BodyObjectB, -e.RelativeVelocity);
            }
        }
        finally
        {
            // Needed even after an exception, because a list that is not empty makes each later
            // Dispatch return at once.
            _dispatching.Clear();
        }
    }

    /// <summary>
    /// Tells the collider's own object first, then the object of its body if that is another one: a
    /// hit on a wagon's lid reaches the lid and then the wagon. Trigger events carry no Collision.
    /// </summary>
    private void DeliverSide(in ContactEvent e, Collider self, Collider other, SceneObject? bodyObject, Vector3 relative)
    {
        Collision? collision = e.Trigger ? null : new Collision(self, other, relative);
        DeliverTo(self.Owner, e, other, collision);
        if (bodyObject is not null && bodyObject != self.Owner)
        {
            DeliverTo(bodyObject, e, other, collision);
        }
    }

    private void DeliverTo(SceneObject target, in ContactEvent e, Collider other, Collision? collision)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }

        // The count is read anew on each pass, so a callback may add or remove components without
        // breaking the loop.
        for (var i = 0; i < target.ComponentCount; i++)
        {
            if (target.ComponentAt(i) is not Behaviour { IsActivated: true } b)
            {
                continue;
            }

            var name = e.Name;
            try
            {
                // The trigger cases must stand before the plain ones, which would otherwise take
                // their events with a null collision. Stay needs no such case, as Touch makes
                // stays for solid pairs only.
                switch (e.Kind)
                {
                    case ContactKind.Enter when e.Trigger:
                        b.OnTriggerEnter(other);
                        break;
                    case ContactKind.Exit when e.Trigger:
                        b.OnTriggerExit(other);
                        break;
                    case ContactKind.Enter:
                        b.OnCollisionEnter(collision!);
                        break;
                    case ContactKind.Stay:
                        b.OnCollisionStay(collision!);
                        break;
                    case ContactKind.Exit:
                        b.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                // One failing behaviour is reported, and the remaining ones still get their
                // callback.
                _world.Lifecycle.ReportException(b, name, ex);
            }
        }
    }

    private enum ContactKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Names a pair regardless of order: Of(7, 3) and Of(3, 7) both give Low 3 and High 7.
    /// </summary>
    private readonly record struct PairKey(int Low, int High)
    {
        public static PairKey Of(int a, int b) => a < b ? new PairKey(a, b) : new PairKey(b, a);
    }

    /// <summary>
    /// A copy of the pair as it was when the event arose, so it stays valid after the record is
    /// cleared and reused.
    /// </summary>
    private readonly record struct ContactEvent(PairKey Key, ContactKind Kind, bool Trigger, Collider A, Collider B, SceneObject? BodyObjectA, SceneObject? BodyObjectB, Vector3 RelativeVelocity)
    {
        public string Name => (Kind, Trigger) switch
        {
            (ContactKind.Enter, true) => nameof(Behaviour.OnTriggerEnter),
            (ContactKind.Exit, true) => nameof(Behaviour.OnTriggerExit),
            (ContactKind.Enter, false) => nameof(Behaviour.OnCollisionEnter),
            (ContactKind.Stay, false) => nameof(Behaviour.OnCollisionStay),
            _ => nameof(Behaviour.OnCollisionExit),
        };
    }

    /// <summary>
    /// A and B keep the order of the first touch for as long as the pair lasts, which keeps the
    /// sign of the relative velocity steady.
    /// </summary>
    private sealed class PairRecord
    {
        private PairKey _key;
        private SceneObject? _bodyA;
        private SceneObject? _bodyB;

        public Collider A { get; private set; } = null!;

        public Collider B { get; private set; } = null!;

        public bool Trigger { get; set; }

        public int Stamp { get; set; }

        public void Set(PairKey key, Collider a, Collider b, SceneObject? bodyA, SceneObject? bodyB, bool trigger)
        {
            (_key, A, B, _bodyA, _bodyB, Trigger) = (key, a, b, bodyA, bodyB, trigger);
        }

        /// <summary>
        /// Drops only the references. The key and Trigger are overwritten by Set, and Touch renews
        /// the stamp straight after it.
        /// </summary>
        public void Clear()
        {
            (A, B, _bodyA, _bodyB) = (null!, null!, null, null);
        }

        public ContactEvent Event(ContactKind kind, Vector3 relative) => new(_key, kind, Trigger, A, B, _bodyA, _bodyB, relative);
    }
}
