/*
 * Checks which contact callbacks reach each side when bodies, solid boxes and triggers meet, part,
 * or change state during contact. Tests add objects to a physics world, step it with or without a
 * velocity for a body, and compare the ordered event strings read through EventsOf. Changes to
 * transforms, colliders or active state show their effect only after further steps, so each one is
 * followed by a Step before the checks. Start positions and step counts are chosen together, at
 * about sixty steps a second, to decide whether shapes meet.
 */
using System.Numerics;
using Grainwick.Platform.Core;
using Grainwick.Platform.Physics;
using static Grainwick.Platform.Tests.Physics.PhysicsWorld;

namespace Grainwick.Platform.Tests.Physics;

public sealed class ContactCallbackTests : IDisposable
{
    /// <summary>
    /// Two unit boxes in line touch when their centres are 1 apart, which is where the -0.9 limits
    /// below come from: -1 plus a small allowance for penetration.
    /// </summary>
    private static readonly Vector3 Unit = Vector3.One;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no bodies or events carry over between cases.
    /// </summary>
    private readonly PhysicsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// One trigger in the pair, on either side, is enough to turn the whole contact into a trigger
    /// contact.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void A_body_driven_into_a_box_and_back_gets_the_callbacks_of_its_pair(bool bodyTrigger, bool boxTrigger, bool expectTrigger)
    {
        var mover = _w.Add(Body("Mover", new Vector3(-3f, 0f, 0f), Unit, bodyTrigger));
        var box = _w.Add(Box("Wall", Vector3.Zero, Unit, boxTrigger));
        var rb = mover.GetComponent<RigidBody>()!;

        // Ninety steps at 4 a second cover 6 units, from -3 to 3 if nothing stops the body.
        _w.Step(90, rb, new Vector3(4f, 0f, 0f));
        if (expectTrigger)
        {
            // Straight through: one enter and one exit on both sides, no collision.
            Assert.Equal(["TriggerEnter:Wall", "TriggerExit:Wall"], EventsOf(mover));
            Assert.Equal(["TriggerEnter:Mover", "TriggerExit:Mover"], EventsOf(box));
            Assert.True(mover.Transform.Position.X > 2f, $"the body should pass through, is at {mover.Transform.Position.X}");
            return;
        }

        // Stopped at the wall, pressing on it: one enter, a stay every step after it.
        Assert.True(mover.Transform.Position.X < -0.9f, $"the body went into the wall: {mover.Transform.Position.X}");
        foreach (var events in new[] { EventsOf(mover), EventsOf(box) })
        {
            Assert.Equal(1, events.Count(e => e.StartsWith("CollisionEnter", StringComparison.Ordinal)));
            Assert.StartsWith("CollisionEnter", events[0], StringComparison.Ordinal);
            // The faces meet after about 30 of the 90 steps, so more than 20 stays is a loose
            // lower bound.
            Assert.True(events.Count(e => e.StartsWith("CollisionStay", StringComparison.Ordinal)) > 20);
            Assert.DoesNotContain(events, e => e.StartsWith("Trigger", StringComparison.Ordinal) || e.StartsWith("CollisionExit", StringComparison.Ordinal));
        }

        // Marks where the reversal starts, so that the exit is counted only among the events that
        // follow it.
        var staysBefore = EventsOf(box).Count;
        _w.Step(60, rb, new Vector3(-4f, 0f, 0f));
        Assert.Equal("CollisionExit:Mover", EventsOf(box)[^1]);
        Assert.Equal("CollisionExit:Wall", EventsOf(mover)[^1]);
        Assert.Equal(1, EventsOf(box).Skip(staysBefore).Count(e => e == "CollisionExit:Mover"));
    }

    [Fact]
    public void A_child_collider_joins_its_parents_body_and_touches_as_its_own_tagged_object()
    {
        // The tractor spans -0.5 to 0.5 in z and the patch 2.55 to 3.45, so only the plough at z =
        // 3 can meet the patch. Any event the tractor gets must therefore come through its child.
        var tractor = Body("Tractor", new Vector3(-4f, 0f, 0f), new Vector3(2f, 1f, 1f), tag: "Player");
        var plough = Box("Plough", new Vector3(0f, 0f, 3f), new Vector3(2f, 1f, 1f), tag: "Plougher");
        plough.SetParent(tractor);
        _w.Add(tractor);
        var patch = _w.Add(Box("Patch", new Vector3(0f, 0f, 3f), new Vector3(0.9f, 1f, 0.9f), trigger: true));
        var seen = new List<string>();
        // Records the tag of the touching collider's own object; reporting the body's object
        // instead would give "Player".
        patch.GetComponent<ContactRecorder>()!.OnEnterAction = other => seen.Add(other.Owner.Tag);

        _w.Step(120, tractor.GetComponent<RigidBody>(), new Vector3(4f, 0f, 0f));

        // The plough is a fixture of the tractor's body: it moved with it.
        Assert.Equal(tractor.GetComponent<RigidBody>(), plough.GetComponent<Collider>()!.AttachedBody);
        Assert.InRange(plough.Transform.Position.X - tractor.Transform.Position.X, -0.01f, 0.01f);
        Assert.Equal(["Plougher"], seen);
        Assert.Equal(["TriggerEnter:Plough", "TriggerExit:Plough"], EventsOf(patch));

        // Both the collider's own object and the body's object hear about it.
        Assert.Equal(["TriggerEnter:Patch", "TriggerExit:Patch"], EventsOf(plough));
        Assert.Equal(["TriggerEnter:Patch", "TriggerExit:Patch"], EventsOf(tractor));
    }

    [Fact]
    public void Deactivating_an_object_in_contact_removes_its_colliders_and_raises_the_exits_once()
    {
        var mover = _w.Add(Body("Mover", Vector3.Zero, Unit));
        var zone = _w.Add(Box("Zone", Vector3.Zero, new Vector3(4f, 1f, 4f), trigger: true));
        _w.Step(3);
        Assert.Equal(["TriggerEnter:Zone"], EventsOf(mover));

        zone.SetActive(false);
        // More steps than the exit needs, so that a repeated exit would show up in the list.
        _w.Step(10);
        Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone"], EventsOf(mover));

        // The deactivated side heard nothing after it left, and is out of the physics world.
        Assert.Equal(["TriggerEnter:Mover"], EventsOf(zone));
        // Only the mover's collider is left.
        Assert.Equal(1, _w.Physics.ColliderCount);

        // Coming back while still overlapping counts as a new contact, hence the second enter.
        zone.SetActive(true);
        _w.Step(3);
        Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone", "TriggerEnter:Zone"], EventsOf(mover));
    }

    [Fact]
    public void Deactivating_a_moving_body_ends_its_contacts_with_exits_on_the_other_side()
    {
        var mover = _w.Add(Body("Mover", Vector3.Zero, Unit));
        // The wall starts face to face with the mover, so the velocity presses on it from the
        // first steps.
        var wall = _w.Add(Box("Wall", new Vector3(1f, 0f, 0f), Unit));
        var rb = mover.GetComponent<RigidBody>()!;
        _w.Step(20, rb, new Vector3(3f, 0f, 0f));
        Assert.Contains("CollisionEnter:Mover", EventsOf(wall));

        mover.SetActive(false);
        _w.Step(5);
        Assert.Equal("CollisionExit:Mover", EventsOf(wall)[^1]);
        // The wall has no body of its own, so hiding the mover leaves one collider and no bodies.
        Assert.Equal(0, _w.Physics.BodyCount);
        Assert.Equal(1, _w.Physics.ColliderCount);
        Assert.DoesNotContain("CollisionExit:Wall", EventsOf(mover));

        // Back again, with its collider, pressing on the wall once more.
        mover.SetActive(true);
        // The same body reference is driven again, so it has to stay usable through deactivation.
        _w.Step(5, rb, new Vector3(3f, 0f, 0f));
        Assert.Equal(1, _w.Physics.BodyCount);
        Assert.Equal(2, _w.Physics.ColliderCount);
        Assert.Equal("CollisionStay:Mover", EventsOf(wall)[^1]);
    }

    [Fact]
    public void A_trigger_that_disables_its_own_collider_inside_its_callback_counts_once_and_nothing_throws()
    {
        var mover = _w.Add(Body("Mover", new Vector3(-3f, 0f, 0f), Unit));
        var patch = _w.Add(Box("Patch", Vector3.Zero, Unit, trigger: true));
        var collider = patch.GetComponent<Collider>()!;
        var enters = 0;
        patch.GetComponent<ContactRecorder>()!.OnEnterAction = _ =>
        {
            enters++;
            // Runs inside the physics callback, while the contact that raised it is still being
            // reported.
            collider.Enabled = false;
        };

        // Forty steps at 4 a second take the body from -3 to about -0.3, past first touch at -1.
        // The way back crosses the same spot, where a collider that was still enabled could be
        // entered again.
        _w.Step(40, mover.GetComponent<RigidBody>(), new Vector3(4f, 0f, 0f));
        _w.Step(40, mover.GetComponent<RigidBody>(), new Vector3(-4f, 0f, 0f));

        Assert.Equal(1, enters);
        Assert.Equal(0, _w.World.Lifecycle.ExceptionCount);
        Assert.Equal(["TriggerEnter:Patch", "TriggerExit:Patch"], EventsOf(mover));
        // The exception count would miss a problem that was only written to the log, so the log is
        // searched too.
        Assert.DoesNotContain(_w.Host.LogLines, l => l.Contains("locked", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Covers both ways of hiding, deactivating the object or disabling its collider, each done
    /// from the bundle's own callback and from the tractor's.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_trigger_hidden_by_a_callback_is_met_once_though_two_colliders_of_a_body_enter_it_in_that_step(bool deactivate, bool hiddenByItself)
    {
        // The tractor and its trailer, side by side across a bundle lying along the lane.
        var tractor = Body("Tractor", new Vector3(-3f, 0f, 0f), new Vector3(2f, 1f, 2f), tag: "Player");
        var trailer = Box("Trailer", new Vector3(0f, 0f, -3f), new Vector3(2f, 1f, 2f));
        trailer.SetParent(tractor);
        _w.Add(tractor);
        // The bundle spans -5.5 to 2.5 in z, covering the tractor (-1 to 1) and the trailer (-4 to
        // -2). Both fronts start at x = -2 and reach its face at -0.5 in the same step, so two
        // enters are due at once.
        var bundle = _w.Add(Box("Bundle", new Vector3(0f, 0f, -1.5f), new Vector3(1f, 1f, 8f), trigger: true, tag: "Bundle"));
        var loads = 0;
        void Hide()
        {
            loads++;
            if (deactivate)
            {
                bundle.SetActive(false);
            }
            else
            {
                bundle.GetComponent<Collider>()!.Enabled = false;
            }
        }

        if (hiddenByItself)
        {
            bundle.GetComponent<ContactRecorder>()!.OnEnterAction = _ => Hide();
        }
        else
        {
            // This recorder also hears contacts of the trailer, because the trailer belongs to the
            // tractor's body. Without the guard in Hide's callers, a second enter would raise the
            // load count.
            tractor.GetComponent<ContactRecorder>()!.OnEnterAction = other =>
            {
                if (other.Owner == bundle)
                {
                    Hide();
                }
            };
        }

        _w.Step(60, tractor.GetComponent<RigidBody>(), new Vector3(4f, 0f, 0f));

        Assert.Equal(1, loads);
        Assert.Equal(0, _w.World.Lifecycle.ExceptionCount);

        // One enter and the exit of that pair only; the collider that never met the bundle heard nothing.
        Assert.Equal(["TriggerEnter:Bundle", "TriggerExit:Bundle"], EventsOf(tractor));
        // Either collider may be the one reported first, so the trailer has the full pair of
        // events or none.
        Assert.True(EventsOf(trailer) is [] or ["TriggerEnter:Bundle", "TriggerExit:Bundle"], string.Join(", ", EventsOf(trailer)));
        // The tractor ends near x = 1 and would still overlap a visible bundle, so zero pairs
        // shows that the bundle is really gone.
        Assert.Equal(0, _w.Physics.TouchingPairCount);
    }

    [Fact]
    public void Switching_a_solid_box_to_a_trigger_ends_the_collision_and_lets_the_body_through()
    {
        var mover = _w.Add(Body("Mover", new Vector3(-2f, 0f, 0f), Unit));
        var machine = _w.Add(Box("Machine", Vector3.Zero, Unit, tag: "Machine"));
        var rb = mover.GetComponent<RigidBody>()!;
        // Forty steps at 3 a second would bring the body to x = 0, so staying below -0.9 means
        // that the machine stopped it.
        _w.Step(40, rb, new Vector3(3f, 0f, 0f));
        Assert.True(mover.Transform.Position.X < -0.9f);
        Assert.Contains("CollisionStay:Machine", EventsOf(mover));

        machine.GetComponent<Collider>()!.IsTrigger = true;
        _w.Step(60, rb, new Vector3(3f, 0f, 0f));

        // Drops the enter and the stays of the solid phase. If no exit came, the list would be
        // empty and the comparison would fail.
        var after = EventsOf(mover).SkipWhile(e => e != "CollisionExit:Machine").ToList();
        Assert.Equal(["CollisionExit:Machine", "TriggerEnter:Machine", "TriggerExit:Machine"], after);
        Assert.True(mover.Transform.Position.X > 1f, $"the body should drive through the trigger, is at {mover.Transform.Position.X}");
    }

    [Fact]
    public void Switching_a_body_to_kinematic_stops_it_dead_and_ends_its_contacts()
    {
        var mover = _w.Add(Body("Mover", new Vector3(-1f, 0f, 0f), Unit));
        // The zone reaches from -1.5 to 1.5, so the body starts inside it and is still inside,
        // near -0.67, when it is switched.
        var finish = _w.Add(Box("Finish", Vector3.Zero, new Vector3(3f, 1f, 3f), trigger: true));
        var rb = mover.GetComponent<RigidBody>()!;
        _w.Step(10, rb, new Vector3(2f, 0f, 0f));
        Assert.Equal(["TriggerEnter:Finish"], EventsOf(mover));

        rb.IsKinematic = true;
        // The switch gets one step to take effect before the resting position is recorded.
        _w.Step(1);
        var frozenAt = mover.Transform.Position;
        _w.Step(60);

        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(frozenAt, mover.Transform.Position);
        // The body still overlaps the zone, so this exit comes from the switch to kinematic and
        // not from movement.
        Assert.Equal(["TriggerEnter:Finish", "TriggerExit:Finish"], EventsOf(mover));
        Assert.Equal(["TriggerEnter:Mover", "TriggerExit:Mover"], EventsOf(finish));

        // Code still moves a kinematic body through its transform.
        mover.Transform.Position = new Vector3(5f, 0f, 0f);
        _w.Step(2);
        Assert.Equal(new Vector3(5f, 0f, 0f), mover.Transform.Position);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_side_still_hears()
    {
        var mover = _w.Add(Body("Mover", Vector3.Zero, Unit));
        var zone = _w.Add(Box("Zone", Vector3.Zero, new Vector3(3f, 1f, 3f), trigger: true));
        zone.GetComponent<ContactRecorder>()!.OnEnterAction = _ => throw new InvalidOperationException("boom");

        _w.Step(3);

        Assert.Equal(1, _w.World.Lifecycle.ExceptionCount);
        // The log line must name the component, the callback and the object's path as well as the
        // message, so that a failing callback can be traced to its object.
        Assert.Contains(_w.Host.LogLines, l => l.Contains("ContactRecorder.OnTriggerEnter on /Zone", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(["TriggerEnter:Zone"], EventsOf(mover));
    }

    [Fact]
    public void Static_colliders_take_their_pose_from_their_transform_and_their_parents()
    {
        var mover = _w.Add(Body("Mover", Vector3.Zero, Unit));
        var field = new SceneObject("Field");
        // Puts PatchA at (10, 0, 0) and PatchB at (10, 0, 5), both clear of the mover at the
        // origin.
        field.Transform.Position = new Vector3(10f, 0f, 0f);
        var a = Box("PatchA", Vector3.Zero, Unit, trigger: true);
        a.SetParent(field);
        var b = Box("PatchB", new Vector3(0f, 0f, 5f), Unit, trigger: true);
        b.SetParent(field);
        _w.Add(field);
        _w.Step(3);
        Assert.Empty(EventsOf(mover));

        // One patch moved under the body; then the whole field moved so that the other is there.
        a.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
        _w.Step(3);
        Assert.Equal(["TriggerEnter:PatchA"], EventsOf(mover));

        // PatchA goes to (0, 0, -5) and PatchB to (10, 0, 0), so nothing touches the mover; the
        // next move brings PatchB to the origin.
        field.Transform.Position = new Vector3(10f, 0f, -5f);
        _w.Step(3);
        Assert.Equal(["TriggerEnter:PatchA", "TriggerExit:PatchA"], EventsOf(mover));
        field.Transform.Position = new Vector3(0f, 0f, -5f);
        _w.Step(3);
        Assert.Equal(["TriggerEnter:PatchA", "TriggerExit:PatchA", "TriggerEnter:PatchB"], EventsOf(mover));

        // A turned field turns its patches with it: PatchB at (0, 0, 5) goes to (5, 0, 0) from the field's origin.
        field.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        // With the field still at (0, 0, -5), the turn swings PatchB to (5, 0, -5), away from the
        // mover. Moving the field to (-5, 0, 0) then brings it back to the origin.
        _w.Step(3);
        Assert.Equal("TriggerExit:PatchB", EventsOf(mover)[^1]);
        field.Transform.Position = new Vector3(-5f, 0f, 0f);
        _w.Step(3);
        Assert.Equal("TriggerEnter:PatchB", EventsOf(mover)[^1]);
        Assert.Equal(2, EventsOf(mover).Count(e => e == "TriggerEnter:PatchB"));
    }

    [Fact]
    public void Setting_a_dynamic_bodys_transform_teleports_it_and_time_scale_zero_freezes_it()
    {
        var mover = _w.Add(Body("Mover", Vector3.Zero, Unit));
        var rb = mover.GetComponent<RigidBody>()!;
        // Without damping the speed stays at 2, so the distances below follow from the step count
        // alone.
        rb.LinearDamping = 0f;
        rb.Velocity = new Vector3(0f, 0f, 2f);
        _w.Step(60);

        // Set right after the physics wrote it, with nothing reading it in between.
        mover.Transform.Position = new Vector3(20f, 0f, 0f);
        _w.Step(1);
        Assert.Equal(20f, mover.Transform.Position.X, 0.001f);
        // One step at 2 a second gives about 0.033: the teleport reset z to 0 but kept the
        // velocity. After 29 more steps, half a second in all, z is 1.
        Assert.InRange(mover.Transform.Position.Z, 0.01f, 0.1f);
        _w.Step(29);
        Assert.Equal(1f, mover.Transform.Position.Z, 0.05f);

        _w.World.Time.Scale = 0f;
        var at = mover.Transform.Position;
        var steps = _w.Physics.StepCount;
        _w.Step(60);
        Assert.Equal(at, mover.Transform.Position);
        // At scale zero the physics does not step at all, as opposed to stepping by zero time.
        Assert.Equal(steps, _w.Physics.StepCount);
    }

    [Fact]
    public void Prewarming_after_a_load_raises_nothing_and_the_first_step_reports_overlaps_once()
    {
        var mover = _w.Add(Body("Mover", Vector3.Zero, Unit));
        var zone = _w.Add(Box("Zone", Vector3.Zero, new Vector3(3f, 1f, 3f), trigger: true));
        // Prewarming must neither report the existing overlap nor use it up; the enter still has
        // to arrive with the first real steps.
        _w.Physics.Prewarm();
        Assert.Empty(EventsOf(mover));
        Assert.Equal(Vector3.Zero, mover.Transform.Position);

        _w.Step(5);
        Assert.Equal(["TriggerEnter:Zone"], EventsOf(mover));
        Assert.Equal(["TriggerEnter:Mover"], EventsOf(zone));
    }

    [Fact]
    public void A_collider_at_a_position_that_is_not_a_number_is_logged_and_kept_out()
    {
        var broken = Box("Broken", new Vector3(float.NaN, 0f, 0f), Unit);
        // Added before the mover, so the test also shows that a rejected collider does not keep
        // later ones out.
        _w.Add(broken);
        var mover = _w.Add(Body("Mover", Vector3.Zero, Unit));
        _w.Step(3);

        Assert.Equal(1, _w.Physics.ColliderCount);
        Assert.Contains(_w.Host.LogLines, l => l.Contains("/Broken", StringComparison.Ordinal) && l.Contains("not a finite number", StringComparison.Ordinal));

        // Put right, it joins.
        broken.Transform.Position = new Vector3(5f, 0f, 0f);
        // The rejection is not final: once the transform is finite, stepping picks the collider up
        // without adding the object again.
        _w.Step(2);
        Assert.Equal(2, _w.Physics.ColliderCount);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
    }

    [Fact]
    public void A_part_moving_on_its_body_keeps_its_contacts_until_it_leaves()
    {
        var tractor = Body("Tractor", Vector3.Zero, new Vector3(2f, 1f, 2f));
        var plough = Box("Plough", new Vector3(0f, 0f, -2f), new Vector3(2f, 0.5f, 0.5f), tag: "Plougher");
        plough.SetParent(tractor);
        _w.Add(tractor);
        // The zone spans -2.75 to -1.25 in z and the tractor ends at -1, so only the plough
        // touches it.
        var zone = _w.Add(Box("Zone", new Vector3(0f, 0f, -2f), new Vector3(4f, 1f, 1.5f), trigger: true));
        _w.Step(3);
        Assert.Equal(["TriggerEnter:Plough"], EventsOf(zone));

        // Lowered a little each frame, as an animation does: still one contact.
        for (var i = 1; i <= 10; i++)
        {
            // The last pass puts the plough at y = -0.5 and z = -2.2, still overlapping the zone.
            // Each small move must keep the existing contact; dropping and remaking it would add
            // exit and enter events.
            plough.Transform.LocalPosition = new Vector3(0f, -0.05f * i, -2f - (0.02f * i));
            _w.Step(1);
        }

        Assert.Equal(["TriggerEnter:Plough"], EventsOf(zone));
        Assert.True(_w.Physics.AreTouching(plough.GetComponent<Collider>()!, zone.GetComponent<Collider>()!));

        // Swung out of the zone: it leaves.
        plough.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        _w.Step(2);
        Assert.Equal(["TriggerEnter:Plough", "TriggerExit:Plough"], EventsOf(zone));
        // Moving a part by its local position must not push the body it belongs to.
        Assert.Equal(Vector3.Zero, tractor.Transform.Position);
    }

    [Fact]
    public void Hiding_a_part_of_a_body_in_contact_ends_only_that_parts_contacts()
    {
        var tractor = Body("Tractor", Vector3.Zero, new Vector3(2f, 1f, 2f));
        var plough = Box("Plough", new Vector3(0f, 0f, -2f), new Vector3(2f, 0.5f, 0.5f), tag: "Plougher");
        plough.SetParent(tractor);
        _w.Add(tractor);
        // Spans -2.5 to 0.5 in z, so it overlaps the plough and the tractor's own collider
        // together.
        var zone = _w.Add(Box("Zone", new Vector3(0f, 0f, -1f), new Vector3(4f, 1f, 3f), trigger: true));
        _w.Step(3);
        // Sorted because the order in which the two contacts are reported within a step is not
        // part of what is tested.
        Assert.Equal(["TriggerEnter:Plough", "TriggerEnter:Tractor"], EventsOf(zone).Order().ToList());

        plough.SetActive(false);
        _w.Step(3);
        Assert.Equal(["TriggerEnter:Plough", "TriggerEnter:Tractor", "TriggerExit:Plough"], EventsOf(zone).Order().ToList());

        // The body heard the part's exit; the hidden part itself heard nothing more.
        Assert.Equal(["TriggerEnter:Zone", "TriggerEnter:Zone", "TriggerExit:Zone"], EventsOf(tractor).Order().ToList());
        Assert.Equal(["TriggerEnter:Zone"], EventsOf(plough));
        Assert.True(_w.Physics.AreTouching(tractor.GetComponent<Collider>()!, zone.GetComponent<Collider>()!));
    }
}
