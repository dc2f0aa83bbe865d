/*
 * Checks how Rigidbody moves and collides by stepping an engine and comparing positions,
 * velocities and logged contacts with values worked out by hand. A test makes a new engine first,
 * then colliders, and gives some of them a body with Body; colliders without one serve as fixed
 * floors and walls. Steps advances time by 0.02 s a step, so 50 steps make one second. Forces and
 * move targets wait for the next step, so the order of setting, stepping and asserting matters.
 * Contact tests pass a list to Listen and compare the lines it gathers.
 */
using System.Numerics;
using static SoleStreet.Platform.Tests.Physics.PhysicsKit;

namespace SoleStreet.Platform.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_body_falls_with_gravity_and_keeps_still_without_it()
    {
        var engine = NewEngine();
        var falling = Sphere("falling", new Vector3(0, 10, 0), 0.5f).Body();
        var floating = Sphere("floating", new Vector3(5, 10, 0), 0.5f).Body(gravity: false);
        var held = Sphere("held", new Vector3(10, 10, 0), 0.5f).Body(kinematic: true);

        engine.Steps(50);

        // One second of semi-implicit Euler at 0.02 s: v = 9.81, fallen 9.81 × 1.02 / 2.
        Assert.Equal(-9.81f, falling.velocity.Y, 3);
        // Velocity is updated before position, so step n falls 9.81 × 0.02² × n. Summed over 1..50
        // that is 5.003 m, a little more than the 4.905 m of the exact formula, and the 1.02
        // accounts for the difference.
        Assert.Equal(10f - 9.81f * 1.02f / 2f, falling.position.Y, 2);
        Assert.Equal(10f, floating.position.Y);
        Assert.Equal(10f, held.position.Y);
    }

    /// <summary>
    /// VelocityChange ignores mass and time, giving 3. Impulse divides by mass: 3 / 2 = 1.5. Force
    /// divides by mass and multiplies by the step: 100 / 2 × 0.02 = 1. Acceleration only multiplies
    /// by the step: 100 × 0.02 = 2.
    /// </summary>
    [Theory]
    // mode, force (x), mass, expected x velocity after one step
    [InlineData(ForceMode.VelocityChange, 3f, 2f, 3f)]
    [InlineData(ForceMode.Impulse, 3f, 2f, 1.5f)]
    [InlineData(ForceMode.Force, 100f, 2f, 1f)]
    [InlineData(ForceMode.Acceleration, 100f, 2f, 2f)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float force, float mass, float expected)
    {
        var engine = NewEngine();
        var rb = Sphere("s", Vector3.Zero, 0.5f).Body(gravity: false);
        rb.mass = mass;
        rb.AddForce(new Vector3(force, 0, 0), mode);
        // AddForce just queues the force; the velocity changes when the step runs.
        Assert.Equal(0f, rb.velocity.X);
        engine.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        // The second step shows that a force is used up by one step and not applied again.
        engine.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var engine = NewEngine();
        var rb = Sphere("s", Vector3.Zero, 0.5f).Body(gravity: false);
        rb.drag = 2f;
        rb.velocity = new Vector3(10, 0, 0);
        engine.Steps(50);
        // Drag of 2 for one second leaves about e⁻² of the speed, near 1.35 m/s. The range accepts
        // the slightly different results of the usual per-step formulas.
        Assert.InRange(rb.velocity.X, 1f, 2f);
    }

    [Fact]
    public void A_dropped_sphere_bounces_lower_each_time_then_rests_on_the_floor()
    {
        var engine = NewEngine();
        var floor = Floor();
        // Maximum takes the larger of the two materials' bounciness, so the floor's 0.8 counts
        // whatever the ball has.
        floor.material = new PhysicMaterial { bounciness = 0.8f, bounceCombine = PhysicMaterialCombine.Maximum };
        var ball = Sphere("ball", new Vector3(0, 3, 0), 0.25f);
        var rb = ball.Body();

        var apexes = new List<float>();
        float prevVy = 0f, top = 3f;
        for (int i = 0; i < 500; i++)
        {
            engine.Steps(1);
            float vy = rb.velocity.Y;
            top = MathF.Max(top, rb.position.Y);
            // An apex is the step where the vertical speed goes from rising to zero or falling;
            // top then holds the greatest height since take-off.
            if (prevVy > 0f && vy <= 0f)
            {
                apexes.Add(top);
                top = 0f;
            }
            // Starts the measurement afresh at take-off. Without this, heights from the fall would
            // stay in top, and the first apex would read 3 m, the height of the drop.
            if (vy > 0f && prevVy <= 0f) top = 0f;
            prevVy = vy;
        }

        // With fewer than two apexes the loop below would compare nothing and pass without proof.
        Assert.True(apexes.Count >= 2, $"expected at least two bounces, saw {apexes.Count}");
        for (int i = 1; i < apexes.Count; i++) Assert.True(apexes[i] < apexes[i - 1], $"bounce {i} rose to {apexes[i]}, higher than {apexes[i - 1]}");
        Assert.True(apexes[0] < 3f);
        Assert.Equal(0.25f, rb.position.Y, 2);
        // One step of gravity adds about 0.2 m/s, so a resting body may show that much.
        Assert.InRange(MathF.Abs(rb.velocity.Y), 0f, 0.25f);
    }

    [Fact]
    public void A_dropped_pile_without_bounce_settles_flat_on_the_floor()
    {
        var engine = NewEngine();
        Floor();
        var pile = Box("pile", new Vector3(0, 1.5f, 0), new Vector3(0.6f, 0.1f, 0.4f));
        var rb = pile.Body();
        engine.Steps(150);
        Assert.Equal(0.05f, rb.position.Y, 2);
        Assert.InRange(MathF.Abs(rb.velocity.Y), 0f, 0.25f);
        // Compared exactly: a box that lands flat must not pick up any turn from the contact.
        Assert.Equal(Quaternion.Identity, rb.rotation);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void A_fast_body_does_not_pass_through_a_thin_wall(string shape)
    {
        var engine = NewEngine();
        // The wall is 0.05 m thick and the body covers 0.4 m a step at 20 m/s, so checking overlap
        // only at the end of each step could miss it.
        Box("wall", new Vector3(0, 1, 0), new Vector3(0.05f, 4, 10));
        Collider c = shape switch
        {
            "sphere" => Sphere("runner", new Vector3(-3, 1, 0), 0.3f),
            "capsule" => Capsule("runner", new Vector3(-3, 1, 0), 0.3f, 1.8f),
            _ => Box("runner", new Vector3(-3, 1, 0), new Vector3(0.3f, 0.3f, 0.3f)),
        };
        var rb = c.Body(gravity: false);
        for (int i = 0; i < 40; i++)
        {
            // Set again before each step, because the contact takes away the speed; this keeps the
            // body pushing for all 40 steps.
            rb.velocity = new Vector3(20, 0, 0);
            engine.Steps(1);
        }
        Assert.True(rb.position.X < 0f, $"{shape} ended at x = {rb.position.X}, beyond the wall");
        // The body should rest against the wall, its centre about its own half-width from x = 0.
        // For the sphere that is near -0.325, and the limit is -0.5.
        Assert.True(rb.position.X > -0.2f - c.bounds.extents.X, $"{shape} stopped short at x = {rb.position.X}");
    }

    [Fact]
    public void A_body_driven_into_a_wall_at_an_angle_slides_along_it()
    {
        var engine = NewEngine();
        Floor();
        Box("wall", new Vector3(0, 1, 0), new Vector3(0.1f, 2, 40));
        var player = Capsule("player", new Vector3(-2, 0.9f, 0), 0.4f, 1.8f);
        var rb = player.Body();
        // Keeps the capsule upright, so its distance to the wall stays its radius and its centre
        // stays at half its height.
        rb.freezeRotation = true;
        // Drive as the player does: the whole velocity set every step, 20 m/s at 30° to the wall.
        var drive = new Vector3(MathF.Sin(MathF.PI / 6), 0, MathF.Cos(MathF.PI / 6)) * 20f;
        float zBefore = 0f;
        for (int i = 0; i < 50; i++)
        {
            // Contact starts after about 8 steps, so the second half of the run is all sliding.
            // Unhindered, the drive would cover about 8.7 m along the wall in that time; 2 m is
            // enough to show it does not stick.
            if (i == 25) zBefore = rb.position.Z;
            rb.velocity = drive;
            engine.Steps(1);
        }
        Assert.True(rb.position.X < -0.4f, $"went through the wall: x = {rb.position.X}");
        // The wall's face is at x -0.05 and the radius is 0.4, so the centre belongs at -0.45, in
        // the middle of the two limits.
        Assert.True(rb.position.X > -0.5f, $"not pressed against the wall: x = {rb.position.X}");
        Assert.True(rb.position.Z - zBefore > 2f, $"did not slide: moved {rb.position.Z - zBefore} m along the wall in 0.5 s");
        Assert.Equal(0.9f, rb.position.Y, 2);
    }

    [Fact]
    public void A_walker_pressed_into_a_corner_stays_out_of_both_walls()
    {
        var engine = NewEngine();
        Floor();
        Box("wallX", new Vector3(0, 1, 0), new Vector3(0.2f, 2, 10));
        Box("wallZ", new Vector3(-5, 1, 5), new Vector3(10, 2, 0.2f));
        var rb = Sphere("walker", new Vector3(-2, 0.4f, 2), 0.4f).Body();
        for (int i = 0; i < 60; i++)
        {
            // Keeps the vertical speed, so gravity goes on holding the walker to the floor while x
            // and z are driven.
            rb.velocity = new Vector3(7, rb.velocity.Y, 7);
            engine.Steps(1);
        }
        // The faces are at x -0.1 and z 4.9; a radius of 0.4 puts the centre at -0.5 and 4.5.
        // Pushing the sphere out of one wall must not press it into the other.
        Assert.Equal(-0.5f, rb.position.X, 2);
        Assert.Equal(4.5f, rb.position.Z, 2);
    }

    [Fact]
    public void Collision_enter_is_raised_once_per_contact_start()
    {
        var engine = NewEngine();
        var log = new List<string>();
        var floor = Floor();
        floor.material = new PhysicMaterial { bounciness = 0.7f, bounceCombine = PhysicMaterialCombine.Maximum };
        floor.Listen(log);
        var ball = Sphere("ball", new Vector3(0, 2, 0), 0.2f);
        var rb = ball.Body();
        var seen = new List<Collision>();
        // Listen returns the listener, so the same call can also keep the full Collision objects
        // for the checks on the first contact.
        ball.Listen(log).onCollision = seen.Add;

        int bounces = 0;
        float prevVy = 0f;
        for (int i = 0; i < 400; i++)
        {
            engine.Steps(1);
            // Counts bounces from the velocity alone, apart from the events, so the two counts can
            // be held against each other.
            if (prevVy < 0f && rb.velocity.Y > 0f) bounces++;
            prevVy = rb.velocity.Y;
        }

        Assert.True(bounces >= 2);
        // Each bounce is a new contact, then the final landing; resting on the floor adds none.
        Assert.Equal(bounces + 1, log.Count(l => l == "ball:Collision:floor"));
        Assert.Equal(bounces + 1, log.Count(l => l == "floor:Collision:ball"));
        // Seen from the ball, the normal points from the floor towards it.
        Assert.Equal(MathX.Up, seen[0].normal);
        Assert.Same(floor, seen[0].collider);
        Assert.Null(seen[0].rigidbody);
        // A fall of 1.8 m ends at about 5.9 m/s. The value is the speed before the bounce, and it
        // is positive although the ball moves down.
        Assert.True(seen[0].relativeVelocity.Y > 4f, $"relative velocity {seen[0].relativeVelocity}");
    }

    [Fact]
    public void Pressing_against_a_wall_for_many_steps_is_one_collision()
    {
        var engine = NewEngine();
        var log = new List<string>();
        Floor();
        var wall = Box("wall", new Vector3(0, 1, 0), new Vector3(0.2f, 2, 10));
        wall.Listen(log);
        var rb = Capsule("player", new Vector3(-1, 1, 0), 0.4f, 1.8f).Body();
        for (int i = 0; i < 60; i++)
        {
            rb.velocity = new Vector3(5, 0, 0);
            engine.Steps(1);
        }
        // The capsule touches the wall after about 5 steps and is driven into it for the rest, yet
        // the list must hold exactly this one line.
        Assert.Equal(["wall:Collision:player"], log);
    }

    [Fact]
    public void Kinematic_bodies_move_to_their_targets_at_the_step_and_push_dynamic_ones()
    {
        var engine = NewEngine();
        var log = new List<string>();
        var pusher = Box("pusher", new Vector3(-2, 0.5f, 0), Vector3.One);
        var k = pusher.Body(kinematic: true);
        var crate = Box("crate", new Vector3(0, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        var d = crate.Body(gravity: false);
        crate.Listen(log);

        k.MovePosition(new Vector3(-1, 0.5f, 0));
        // MovePosition stores a target; the position does not change until the step.
        Assert.Equal(-2f, k.position.X);
        engine.Steps(1);
        Assert.Equal(-1f, k.position.X);
        // The body reports the speed that the move implies: 1 m in 0.02 s is 50 m/s.
        Assert.Equal(50f, k.velocity.X, 3);

        for (int i = 0; i < 10; i++)
        {
            // The next target builds on the position reached in the last step, so each move must
            // be stepped before the next one is set. Ten moves bring the centre from -1 to 0.
            k.MovePosition(k.position + new Vector3(0.1f, 0, 0));
            engine.Steps(1);
        }
        // The crate is kept ahead of the pusher's face, which is now at x = 0.5.
        Assert.True(d.position.X >= 0.75f - 0.01f, $"crate at {d.position.X}");
        Assert.Equal(["crate:Collision:pusher"], log);

        // A step without a new target brings the velocity back to zero; otherwise the pusher would
        // look as if it were still moving.
        engine.Steps(1);
        Assert.Equal(Vector3.Zero, k.velocity);
    }

    [Fact]
    public void Move_rotation_turns_a_body_with_frozen_rotation()
    {
        var engine = NewEngine();
        var rb = Capsule("player", Vector3.Zero, 0.4f, 1.8f).Body(gravity: false);
        rb.freezeRotation = true;
        rb.angularVelocity = new Vector3(0, 5, 0);
        var target = MathX.Euler(0, 90, 0);
        // freezeRotation cancels the spin set above but does not stop MoveRotation. If the spin
        // got through, three steps at 5 rad/s would add about 17° and miss the target.
        rb.MoveRotation(target);
        engine.Steps(3);
        Assert.True(MathX.Angle(target, rb.rotation) < 0.01f);
    }

    [Fact]
    public void Frozen_position_axes_do_not_move()
    {
        var engine = NewEngine();
        var rb = Sphere("s", new Vector3(0, 5, 0), 0.5f).Body();
        rb.constraints = RigidbodyConstraints.FreezePositionY;
        rb.velocity = new Vector3(1, 0, 0);
        engine.Steps(10);
        // Gravity is on, so an exact 5 shows that the frozen axis takes no movement at all, while
        // x still covers 0.2 m in 0.2 s.
        Assert.Equal(5f, rb.position.Y);
        Assert.Equal(0.2f, rb.position.X, 3);
    }

    [Fact]
    public void Two_dynamic_bodies_push_each_other_apart_by_mass()
    {
        var engine = NewEngine();
        var heavy = Sphere("heavy", new Vector3(-0.4f, 0, 0), 0.5f).Body(gravity: false);
        heavy.mass = 3f;
        var light = Sphere("light", new Vector3(0.4f, 0, 0), 0.5f).Body(gravity: false);
        // The centres are 0.8 m apart and need 1 m. Masses 3 and 1 share the missing 0.2 m as 0.05
        // and 0.15, giving -0.45 and 0.55, all in one step.
        engine.Steps(1);
        float gap = light.position.X - heavy.position.X;
        Assert.True(gap >= 1f - 1e-3f, $"still overlapping: centres {gap} apart");
        // The light one moves three times as far.
        Assert.Equal(3f * (-0.4f - heavy.position.X), light.position.X - 0.4f, 2);
    }

    [Fact]
    public void A_body_removed_mid_fall_leaves_a_still_collider()
    {
        var engine = NewEngine();
        var pile = Box("pile", new Vector3(0, 3, 0), new Vector3(0.5f, 0.1f, 0.5f));
        var rb = pile.Body();
        engine.Steps(10);
        EngineObject.Destroy(rb);
        engine.Steps(1);
        // Read after the step that follows Destroy, so any last movement while the body goes away
        // is not counted as drift.
        float y = pile.transform.position.Y;
        Assert.True(y < 3f);
        engine.Steps(10);
        Assert.Equal(y, pile.transform.position.Y);
        Assert.Null(pile.attachedRigidbody);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_message()
    {
        var engine = NewEngine();
        var rb = Sphere("s", Vector3.Zero, 0.5f).Body(gravity: false);
        using (Log.Capture(out var lines))
        {
            rb.mass = -1f;
            rb.velocity = new Vector3(float.NaN, 0, 0);
            rb.MovePosition(new Vector3(float.PositiveInfinity, 0, 0));
            // Each bad value logs one warning and throws nothing.
            Assert.Equal(3, lines.Count(l => l.Level == LogLevel.Warning));
        }
        // Stepping gives a wrongly stored velocity or target the chance to reach the position,
        // which must still be zero.
        engine.Steps(2);
        Assert.Equal(1f, rb.mass);
        Assert.Equal(Vector3.Zero, rb.position);
    }

    [Fact]
    public void Copies_of_an_inactive_template_fall_and_land_while_the_template_stays_out()
    {
        var engine = NewEngine();
        Floor();
        var template = new GameObject("pile");
        // Switched off before the body and collider are added, so they never take part in the
        // simulation themselves.
        template.SetActive(false);
        template.AddComponent<Rigidbody>();
        var model = new GameObject("model");
        model.transform.SetParent(template.transform, false);
        var box = model.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.1f, 0.4f);
        // Lifts the box so that its underside is level with the root's origin; a copy at rest
        // therefore has y 0, not 0.05.
        box.center = new Vector3(0, 0.05f, 0);

        var a = EngineObject.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        var b = EngineObject.Instantiate(template, new Vector3(3, 4, 0), Quaternion.Identity);
        // A copy takes over the inactive state of its template and has to be switched on.
        a.SetActive(true);
        b.SetActive(true);
        engine.Steps(150);

        Assert.Equal(0f, a.transform.position.Y, 2);
        Assert.Equal(0f, b.transform.position.Y, 2);
        // The sphere reaches both copies, at x 0 and 3, and the template at the origin too. A
        // third "model" in the list would mean the template had joined the simulation.
        Assert.Equal(["floor", "model", "model"], Platform.Physics.OverlapSphere(new Vector3(1.5f, 0, 0), 3f).Select(c => c.name));
        // The collider sits on a child and must attach to the body on its own copy's root, not to
        // the template's or the other copy's.
        Assert.Same(a.GetComponent<Rigidbody>(), a.GetComponentInChildren<BoxCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void A_collider_moved_under_a_body_by_its_ancestor_starts_moving_with_it()
    {
        var engine = NewEngine();
        var rb = Sphere("carrier", new Vector3(0, 5, 0), 0.5f).Body(gravity: false);
        var group = new GameObject("group");
        var item = Box("item", new Vector3(0, 6, 0), new Vector3(0.2f, 0.2f, 0.2f));
        item.transform.SetParent(group.transform, true);
        engine.Steps(1);
        Assert.Null(item.attachedRigidbody);

        // Moves the item's parent, not the item, so the collider's own parent link stays as it
        // was. The engine has to notice a change further up the hierarchy.
        group.transform.SetParent(rb.transform, true);
        engine.Steps(1);
        Assert.Same(rb, item.attachedRigidbody);
        rb.velocity = new Vector3(0, 0, 10);
        engine.Steps(5);
        // After 0.1 s at 10 m/s the item should be at (0, 6, 1). The probe reaches down to y 5.85,
        // clear of the carrier, whose top is at 5.5, so only the item can answer.
        Assert.True(Platform.Physics.CheckSphere(new Vector3(0, 6, 1), 0.15f));
    }

    [Fact]
    public void A_body_that_detects_no_collisions_falls_through_and_touches_nothing()
    {
        var engine = NewEngine();
        var log = new List<string>();
        Floor().Listen(log);
        Box("pad", new Vector3(0, 0.5f, 0), new Vector3(2, 0.2f, 2), trigger: true).Listen(log);
        var rb = Sphere("ghost", new Vector3(0, 2, 0), 0.3f).Body();
        // Set before the first step, so the ghost never has a chance to touch anything.
        rb.detectCollisions = false;
        engine.Steps(60);
        Assert.True(rb.position.Y < -1f);
        // Neither the solid floor nor the trigger pad may report anything, although the ghost
        // falls through both.
        Assert.Empty(log);
    }

    [Fact]
    public void A_sleeping_body_stays_put_until_woken()
    {
        var engine = NewEngine();
        var rb = Sphere("s", new Vector3(0, 5, 0), 0.5f).Body();
        rb.Sleep();
        engine.Steps(10);
        // Gravity is on for this body, so holding exactly 5 for ten steps shows that sleep
        // suspends it.
        Assert.Equal(5f, rb.position.Y);
        Assert.True(rb.IsSleeping());
        rb.AddForce(new Vector3(1, 0, 0), ForceMode.VelocityChange);
        // AddForce wakes the body at once, before any step; the push and gravity then both act in
        // the steps that follow.
        Assert.False(rb.IsSleeping());
        engine.Steps(10);
        Assert.True(rb.position.Y < 5f);
        Assert.True(rb.position.X > 0f);
    }
}
