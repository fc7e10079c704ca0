/*
 * Exercises how contacts are found, reported and resolved, by building small worlds and comparing
 * the callbacks with exact event lists. Each test makes its own PhysicsScene, attaches
 * ContactRecorder components to the objects of interest, steps in fixed 0.02 s slices, and then
 * reads the recorded strings in order. Recorders keep their whole history, so later assertions
 * repeat or skip the earlier events. Shapes are placed so that resting heights and crossing times
 * follow from simple sums; changing a size, position or duration usually means redoing those sums.
 */
using System.Numerics;
using Gloop.Engine.Physics;

namespace Gloop.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_reports_one_enter_with_contact_points_to_both_sides_and_an_exit_when_it_leaves()
    {
        var s = new PhysicsScene();
        var floor = s.Floor(top: 0f);
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ball = s.Ball("ball", new Vector3(0, 1, 0));
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();

        // The ball of radius 0.5 starts with its underside 0.5 above the floor, so 75 steps cover
        // the fall and a long rest. A single enter at the end also proves that resting does not
        // begin the contact anew.
        s.Seconds(1.5f);
        Assert.Equal(new[] { "enter floor" }, ballLog.Events);
        Assert.Equal(new[] { "enter ball" }, floorLog.Events);

        var seenByBall = ballLog.Collisions[0];
        Assert.Same(floor, seenByBall.GameObject);
        // The floor has no Rigidbody, so the ball's side gets null here, while the floor's side
        // gets the ball's body.
        Assert.Null(seenByBall.Rigidbody);
        Assert.NotEmpty(seenByBall.Contacts);
        var contact = seenByBall.GetContact(0);
        Assert.InRange(contact.Point.Y, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(contact.Point.X), 0f, 0.05f);
        Assert.True(contact.Normal.Y > 0.99f, "the ball is pushed up, away from the floor");
        Assert.InRange(contact.Separation, -0.05f, 0.02f);
        // The normal is told from the receiver's view, pointing towards it, so the same contact is
        // up for the ball and down for the floor.
        Assert.True(floorLog.Collisions[0].GetContact(0).Normal.Y < -0.99f);
        Assert.Same(ball, floorLog.Collisions[0].Rigidbody);

        // Setting the transform lifts the ball clear without any velocity; its underside is then
        // 4.5 above the floor, far beyond any contact margin.
        ball.Transform.Position = new Vector3(0, 5, 0);
        s.Steps(2);
        Assert.Equal(new[] { "enter floor", "exit floor" }, ballLog.Events);
        Assert.Equal(new[] { "enter ball", "exit ball" }, floorLog.Events);
    }

    [Fact]
    public void Contacts_that_begin_and_end_in_one_step_come_in_the_order_the_colliders_were_made()
    {
        var s = new PhysicsScene();
        var floor = s.Floor(top: 0f);
        var floorLog = floor.AddComponent<ContactRecorder>();
        // The zone fills the height from 0 to 1 above the floor, so each ball passes into it
        // before landing and both logs are filled by the same fall.
        var trigger = s.StaticBox("zone", new Vector3(0, 0.5f, 0), new Vector3(40, 1, 4), trigger: true);
        var triggerLog = trigger.AddComponent<ContactRecorder>();
        // Made in an order that is neither their left-to-right order nor any pool's: all land in the same step.
        var order = new[] { 5, 1, 7, 3, 0, 6, 2, 4, 9, 8 };
        // Ball i stands at x = -9 + 2i, for example ball5 at 1, all within the 20 wide floor.
        // Neighbours are 2 apart with radius 0.4, so they never touch each other, and equal
        // heights make them land together.
        var balls = order.Select(i => s.Ball($"ball{i}", new Vector3(-9f + 2f * i, 2f, 0), radius: 0.4f)).ToList();
        var made = balls.Select(b => b.GameObject.Name).ToArray();

        s.Seconds(1.5f);
        // The expected order is that of creation, ball5 first, and not the order from left to
        // right.
        Assert.Equal(made.Select(n => "enter " + n), floorLog.Events);
        Assert.Equal(made.Select(n => "trigger enter " + n), triggerLog.Events);

        // All leave in one step, and the exits come in the same order.
        foreach (var ball in Enumerable.Reverse(balls)) ball.Transform.Position += new Vector3(0, 10, 0);
        // The balls were lifted last to first, so matching exits show that the order of the moves
        // has no influence. One step is enough for the departures to be noticed.
        s.Steps(1);
        // Skipping the first ten events leaves out the enters already checked.
        Assert.Equal(made.Select(n => "exit " + n), floorLog.Events.Skip(made.Length));
        Assert.Equal(made.Select(n => "trigger exit " + n), triggerLog.Events.Skip(made.Length));
    }

    /// <summary>
    /// The speeds range from 0.06 to 0.62 units a step, the largest being more than the ball's
    /// radius, so the ceiling is met at different depths within a step.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(9f)]
    [InlineData(14f)]
    [InlineData(15.5f)]
    [InlineData(22f)]
    [InlineData(31f)]
    public void A_fast_body_stopped_at_a_ceiling_by_continuous_detection_reports_the_collision(float speed)
    {
        var s = new PhysicsScene();
        // The underside is at 6.5 - 0.5 = 6, so a ball of radius 0.5 stops with its centre near
        // 5.5.
        var ceiling = s.StaticBox("ceiling", new Vector3(0, 6.5f, 0), new Vector3(10, 1, 10));
        var ball = s.Ball("ball", Vector3.Zero, gravity: false);
        ball.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var log = ball.GameObject.AddComponent<ContactRecorder>();
        ball.Velocity = new Vector3(0, speed, 0);

        // Time to travel 6 units, more than the 5.5 needed, plus half a second of contact. At
        // speed 3 that is 2.5 s, or 125 steps.
        s.Seconds(6f / speed + 0.5f);

        Assert.True(ball.Position.Y > 5.4f, $"the ball reached the ceiling ({ball.Position.Y})");
        Assert.Equal("enter ceiling", log.Events.FirstOrDefault());
        // A stop made by continuous detection must still deliver contact points with the enter,
        // not an empty collision.
        Assert.NotEmpty(log.Collisions[0].Contacts);
        Assert.Equal(6f, log.Collisions[0].GetContact(0).Point.Y, 0.1f);
    }

    [Fact]
    public void Contacts_reach_the_colliders_object_and_its_bodys_object()
    {
        var s = new PhysicsScene();
        s.Floor(top: 0f);
        var body = s.Scene.CreateObject("body");
        body.Transform.Position = new Vector3(0, 1, 0);
        var rb = body.AddComponent<Rigidbody>();
        var bodyLog = body.AddComponent<ContactRecorder>();
        // The collider sits on a child with no Rigidbody of its own, so it belongs to the parent's
        // body. Both objects carry a recorder because each must hear of the contact.
        var foot = s.Scene.CreateObject("foot", body.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        foot.AddComponent<SphereCollider>().Radius = 0.25f;
        var footLog = foot.AddComponent<ContactRecorder>();

        s.Seconds(1.5f);
        Assert.Equal(new[] { "enter floor" }, bodyLog.Events);
        Assert.Equal(new[] { "enter floor" }, footLog.Events);
        // The child collider holds the body up by its offset.
        Assert.InRange(rb.Position.Y, 0.7f, 0.8f);
        // The solver moves the body, not the child; the foot's offset has to come through
        // unchanged.
        Assert.Equal(new Vector3(0, -0.5f, 0), foot.Transform.LocalPosition);

        // Moved on its body, the child collider takes the body's weight from its new place.
        foot.Transform.LocalPosition = new Vector3(0, -1f, 0);
        // The foot is pushed 0.5 into the floor by this move, so the body has to rise from about
        // 0.75 to 1 + 0.25 = 1.25.
        s.Seconds(1f);
        Assert.InRange(rb.Position.Y, 1.2f, 1.3f);
        // Shifting the collider on its body must not end and restart the contact, so no second
        // enter appears.
        Assert.Equal(new[] { "enter floor" }, bodyLog.Events);
    }

    [Fact]
    public void Two_static_colliders_or_a_static_and_a_kinematic_one_report_nothing()
    {
        var s = new PhysicsScene();
        var a = s.StaticBox("a", Vector3.Zero, Vector3.One);
        var log = a.AddComponent<ContactRecorder>();
        // Overlaps the first box by half its width, so silence comes from the pair being static
        // and not from a gap.
        s.StaticBox("b", new Vector3(0.5f, 0, 0), Vector3.One);
        var k = s.Ball("k", new Vector3(-0.5f, 0, 0));
        // Made kinematic before the first step; as a dynamic body it would have reported its
        // overlap with the box.
        k.IsKinematic = true;

        s.Steps(5);
        Assert.Empty(log.Events);
    }

    [Fact]
    public void Kinematic_bodies_moved_into_each_other_report_nothing_and_a_body_frozen_on_a_floor_leaves_it_until_released()
    {
        // A frozen slime carried by a moving wall: both sides kinematic, no contact.
        var s = new PhysicsScene();
        var wall = s.Ball("wall", Vector3.Zero, gravity: false);
        wall.IsKinematic = true;
        var wallLog = wall.GameObject.AddComponent<ContactRecorder>();
        var bone = s.Ball("bone", new Vector3(3, 0, 0), gravity: false);
        bone.IsKinematic = true;
        s.Steps(2);
        // The centres are now 0.5 apart and the radii add up to 1, a deep overlap that would be
        // reported if either ball were dynamic.
        bone.Transform.Position = new Vector3(0.5f, 0, 0);
        s.Steps(3);
        wall.Transform.Position = new Vector3(0.2f, 0, 0);
        s.Steps(3);
        Assert.Empty(wallLog.Events);

        // Frozen where it lies, a body no longer touches the static floor; released, it touches it again.
        s.Floor(top: -5f);
        // The centre is one radius above the floor's top at -5, so the ball touches from the start
        // and five steps suffice.
        var ball = s.Ball("ball", new Vector3(5, -4.5f, 0));
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        s.Steps(5);
        Assert.Equal(new[] { "enter floor" }, ballLog.Events);
        // Becoming kinematic turns the pair into kinematic against static, which reports nothing,
        // so the existing contact has to be closed with an exit.
        ball.IsKinematic = true;
        s.Steps(2);
        Assert.Equal(new[] { "enter floor", "exit floor" }, ballLog.Events);
        // The ball has not moved, yet the touch counts as a new contact and brings another enter.
        ball.IsKinematic = false;
        s.Steps(2);
        Assert.Equal(new[] { "enter floor", "exit floor", "enter floor" }, ballLog.Events);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_to_both_sides_and_does_not_push()
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox("zone", Vector3.Zero, new Vector3(1, 4, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = s.Ball("ball", new Vector3(-2, 0, 0), radius: 0.25f, gravity: false);
        var ballLog = ball.GameObject.AddComponent<ContactRecorder>();
        // The zone spans -0.5 to 0.5 in x, so the ball of radius 0.25 enters at x = -0.75 after
        // 0.25 s and leaves at 0.75 after 0.55 s.
        ball.Velocity = new Vector3(5, 0, 0);

        s.Seconds(0.4f); // into the zone
        Assert.Equal(new[] { "trigger enter ball" }, zoneLog.Events);
        Assert.Equal(new[] { "trigger enter zone" }, ballLog.Events);
        // At x = 0, in the middle of the zone, the speed is unchanged: a trigger notices the ball
        // but applies no push.
        Assert.Equal(5f, ball.Velocity.X, 4);

        s.Seconds(0.6f); // out again
        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, zoneLog.Events);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, ballLog.Events);
        Assert.Equal(5f, ball.Velocity.X, 4);
        Assert.True(ball.Position.X > 2.5f);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_body_whose_place_is_no_number_touches_nothing_and_leaves_what_it_touched(float blowUp)
    {
        var s = new PhysicsScene();
        s.Floor();
        var zone = s.StaticBox("zone", new Vector3(4, 0.5f, 0), new Vector3(2, 1, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        // One ball rests in the zone and on the floor; the other waits beside it, touching nothing.
        var inside = s.Ball("inside", new Vector3(4, 0.25f, 0), radius: 0.25f);
        var insideLog = inside.GameObject.AddComponent<ContactRecorder>();
        var beside = s.Ball("beside", new Vector3(-4, 2, 0), radius: 0.25f, gravity: false);
        var besideLog = beside.GameObject.AddComponent<ContactRecorder>();
        s.Seconds(0.2f);
        Assert.Equal(new[] { "trigger enter inside" }, zoneLog.Events);
        Assert.Empty(besideLog.Events);

        // Both blow up: their places stop being numbers within a step.
        inside.Velocity = new Vector3(blowUp, blowUp, 0);
        beside.Velocity = new Vector3(blowUp, blowUp, 0);
        s.Seconds(0.2f);

        Assert.False(float.IsFinite(inside.Position.X));
        Assert.False(float.IsFinite(beside.Position.X));
        Assert.Equal(new[] { "trigger enter inside", "trigger exit inside" }, zoneLog.Events);
        // The exits must arrive although the position can no longer be compared with anything;
        // otherwise the listeners would think the ball still there.
        Assert.Equal(new[] { "enter floor", "trigger enter zone", "exit floor", "trigger exit zone" }, insideLog.Events);
        // A ball that touched nothing must not gain contacts when its bounds stop being finite.
        Assert.Empty(besideLog.Events);
    }

    [Fact]
    public void An_object_with_two_colliders_in_a_trigger_enters_twice_and_leaves_twice()
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var log = zone.AddComponent<ContactRecorder>();
        var obj = s.Scene.CreateObject("pair");
        obj.Transform.Position = new Vector3(10, 0, 0);
        var rb = obj.AddComponent<Rigidbody>();
        // Kinematic, so the object stays exactly where the transform puts it, and a kinematic body
        // is still enough to set off a static trigger.
        rb.IsKinematic = true;
        obj.AddComponent<SphereCollider>().Radius = 0.2f;
        var second = obj.AddComponent<BoxCollider>();
        // Offset by 0.5 so that the two colliders are distinct shapes, both well inside the zone's
        // reach of 2 on each side.
        second.Center = new Vector3(0.5f, 0, 0);
        second.Size = new Vector3(0.2f, 0.2f, 0.2f);

        obj.Transform.Position = Vector3.Zero;
        s.Steps(1);
        // Events are counted per pair of colliders, not per object, so a listener that tracks
        // objects has to count enters against exits.
        Assert.Equal(new[] { "trigger enter pair", "trigger enter pair" }, log.Events);
        obj.Transform.Position = new Vector3(10, 0, 0);
        s.Steps(1);
        // Two enters and two exits, one pair for each collider.
        Assert.Equal(4, log.Events.Count);
        Assert.Equal("trigger exit pair", log.Events[3]);
    }

    [Fact]
    public void Triggers_need_a_body_on_one_side_and_a_disabled_collider_leaves_silently()
    {
        var s = new PhysicsScene();
        var zone = s.StaticBox("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = zone.AddComponent<ContactRecorder>();
        // Overlaps the zone completely, but neither side has a body, so nothing is reported.
        s.StaticBox("wall", Vector3.Zero, Vector3.One);
        s.Steps(2);
        Assert.Empty(log.Events);

        var ball = s.Ball("ball", Vector3.Zero, 0.2f, gravity: false);
        s.Steps(1);
        Assert.Equal(new[] { "trigger enter ball" }, log.Events);
        // Disabling drops the contact without an exit, so a listener cannot rely on each enter
        // being matched.
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        s.Steps(2);
        Assert.Equal(new[] { "trigger enter ball" }, log.Events);
        // The old contact was forgotten while disabled, so enabling in the same place enters
        // again.
        ball.GetComponent<SphereCollider>()!.Enabled = true;
        s.Steps(1);
        Assert.Equal(new[] { "trigger enter ball", "trigger enter ball" }, log.Events);
    }

    [Fact]
    public void Turning_a_collider_into_a_trigger_stops_it_pushing_at_once()
    {
        var s = new PhysicsScene();
        var floor = s.Floor(top: 0f);
        var ball = s.Ball("ball", new Vector3(0, 0.5f, 0));
        s.Seconds(0.5f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        // Changed while the ball rests on it; the ball has to start falling without being touched.
        // In half a second it drops about 1.2, from 0.5 to below -0.5.
        floor.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.Seconds(0.5f);
        Assert.True(ball.Position.Y < -0.5f);
    }

    [Fact]
    public void The_collision_matrix_lets_ignored_layers_pass_through_each_other()
    {
        var config = new PhysicsConfig();
        config.SetLayerName(8, "Slime");
        // Only the pair 8 with 8 is ignored, so the floor on layer 8 still holds up the ball on
        // layer 0.
        config.IgnoreLayerCollision(8, 8);
        var s = new PhysicsScene(config);
        s.Floor(top: 0f, layer: 8);
        var ghost = s.Ball("ghost", new Vector3(0, 1, 0), layer: 8);
        var solid = s.Ball("solid", new Vector3(3, 1, 0), layer: 0);

        s.Seconds(1);
        Assert.True(ghost.Position.Y < -1f);
        Assert.InRange(solid.Position.Y, 0.45f, 0.55f);

        // Moved onto the ignored layer while resting, a body drops through.
        solid.GameObject.Layer = 8;
        s.Seconds(1);
        Assert.True(solid.Position.Y < -1f);
    }

    [Fact]
    public void A_collider_follows_its_lossy_scale()
    {
        var s = new PhysicsScene();
        var parent = s.Scene.CreateObject("armature");
        parent.Transform.LocalScale = new Vector3(100, 100, 100);
        var bone = s.Scene.CreateObject("bone", parent.Transform);
        // The radius is in local units: 0.005 * 100 = 0.5 in the world, so a ray from x = -5
        // travels 4.5.
        bone.AddComponent<SphereCollider>().Radius = 0.005f;

        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        parent.Transform.LocalScale = new Vector3(200, 200, 200);
        // No step runs after the scale change, so the query itself has to pick up the new radius
        // of 1, giving 5 - 1 = 4.
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(4f, hit.Distance, 3);
    }

    [Fact]
    public void A_body_growing_with_its_scale_keeps_its_shape_and_rests_at_its_new_size()
    {
        var s = new PhysicsScene();
        s.Floor(top: 0f);
        var box = s.Scene.CreateObject("box");
        box.Transform.Position = new Vector3(0, 0.25f, 0);
        box.Transform.LocalScale = new Vector3(0.5f);
        box.AddComponent<BoxCollider>();
        var body = box.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        s.Seconds(0.5f);
        // Taken after settling, so that shapes built during setup are not counted against the
        // growth.
        var shapes = s.Physics.ShapesBuilt;

        // Half a second of growth from 0.5 to 1 across, a step at a time, as a scale tween does.
        for (var i = 1; i <= 25; i++)
        {
            box.Transform.LocalScale = new Vector3(0.5f + 0.5f * i / 25f);
            s.Seconds(0.02f);
        }

        s.Seconds(1);
        // Across 25 changes of scale the count stays the same: the shape is resized in place and
        // not built anew.
        Assert.Equal(shapes, s.Physics.ShapesBuilt);
        Assert.InRange(body.Position.Y, 0.45f, 0.55f);
        Assert.True(s.Physics.Raycast(new Vector3(-5, 0.5f, 0), Vector3.UnitX, out var hit));
        // The full-size box reaches x = -0.5, which shows that the reused shape really has the new
        // size.
        Assert.Equal(4.5f, hit.Distance, 2);
    }
}
