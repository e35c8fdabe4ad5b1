/*
 * Checks which contact calls components receive as colliders meet, rest, part, are ignored,
 * scaled, disabled or destroyed. Each test builds a small scene on a headless host, attaches
 * probes that log calls as text such as "enter Floor", runs a number of frames, and then reads the
 * logs and positions. The floor's top is at y = 0 and a ball resting on it has its centre near
 * 0.5, which is where the expected heights come from. Most scenes use frames of 0.02 s, so 50
 * frames make one second.
 */
using System.Numerics;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Collision and trigger calls, with the other collider, step by step.</summary>
public class ContactTests
{
    [Fact]
    public void A_resting_contact_gives_one_enter_stays_and_one_exit_on_both_sides_with_the_others_tag()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var floor = EngineKit.AddFloor(host);
        var floorProbe = floor.AddComponent(new Probe { LogFrames = false });
        // The ball starts 0.1 above its resting height, so the log opens with a real landing, and
        // 30 steps leave time for many stays.
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.6f));
        var ballProbe = ball.AddComponent(new Probe { LogFrames = false });
        Collision? first = null;
        ballProbe.OnEnterHook = (_, c) => first ??= c;
        host.Step(30);
        // From a height of 10 the ball can't land again in two steps, so the exit stays the last
        // contact call.
        ball.Transform.Position = new Vector2(0, 10); // lifted away by code
        host.Step(2);

        foreach (var (log, other) in new[] { (ballProbe.Log, "Floor"), (floorProbe.Log, "Ball") })
        {
            var contacts = log.Where(l => l.StartsWith("enter") || l.StartsWith("stay") || l.StartsWith("exit")).ToList();
            Assert.Equal("enter " + other, contacts[0]);
            Assert.Equal("exit " + other, contacts[^1]);
            Assert.True(contacts.Count > 10);
            // As everything between the first and last call must be a stay, a contact that
            // flickered off and on would fail here.
            Assert.All(contacts.Skip(1).SkipLast(1), l => Assert.Equal("stay " + other, l));
        }
        Assert.NotNull(first);
        Assert.Same(floor, first!.GameObject);
        Assert.Same(floor.GetComponent<BoxCollider>(), first.Collider);
        // The floor has a collider but no body, so the collision carries none.
        Assert.Null(first.Rigidbody);
        Assert.Equal(-1f, first.Normal.Y, 3); // from the ball towards the floor
        Assert.Equal(0f, first.Point.Y, 1);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_to_both_sides_and_nothing_is_pushed()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var zone = host.Engine.CreateObject("zone");
        zone.Tag = "Finish";
        zone.Transform.Position = new Vector2(3, 0);
        zone.AddComponent(new BoxCollider { Size = new Vector2(1, 4), IsTrigger = true });
        var zoneProbe = zone.AddComponent(new Probe { LogFrames = false });
        var ball = EngineKit.AddBall(host, Vector2.Zero, gravityScale: 0);
        var body = ball.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector2(5, 0);
        var ballProbe = ball.AddComponent(new Probe { LogFrames = false });
        // At 5 units a second the ball covers 7.5 units. The zone spans x = 2.5 to 3.5, so a ball
        // of radius 0.5 touches it from x = 2 to x = 4 and ends well clear.
        host.Step(75); // 1.5 s: through the zone and out

        Assert.Equal(5f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 3);
        foreach (var (log, other) in new[] { (ballProbe.Log, "Finish"), (zoneProbe.Log, "Ball") })
        {
            var calls = log.Where(l => l.StartsWith("trigger")).ToList();
            Assert.Equal("trigger enter " + other, calls[0]);
            Assert.Equal("trigger exit " + other, calls[^1]);
            Assert.All(calls.Skip(1).SkipLast(1), l => Assert.Equal("trigger stay " + other, l));
            Assert.Equal(1, calls.Count(l => l.Contains("enter")));
            // Trigger calls are logged with the prefix "trigger", so a line that begins with
            // "enter" or "stay" would mean the zone also acted as a solid.
            Assert.DoesNotContain(log, l => l.StartsWith("enter") || l.StartsWith("stay"));
        }
    }

    [Fact]
    public void Contact_calls_follow_the_fixed_update_of_their_step()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        EngineKit.AddFloor(host);
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.51f));
        var probe = ball.AddComponent(new Probe());
        host.Step(5);
        var enter = probe.Log.IndexOf("enter Floor");
        // IndexOf gives -1 when the call is missing. The entry must also not be the first, since
        // the next line reads the one before it.
        Assert.True(enter > 0);
        Assert.Equal("Fixed", probe.Log[enter - 1]);
        // The update comes straight after the enter, so a component's update already knows of the
        // contacts made in its frame's step.
        Assert.Equal("Update", probe.Log[enter + 1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IgnoreCollision_lets_one_pair_pass_through_each_other_without_calls(bool ignore)
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var floor = EngineKit.AddFloor(host);
        var other = EngineKit.AddFloor(host, "Stand");
        // Moved to y = -5, the stand has its top at -4.5 and catches a ball that falls through the
        // floor, at -4.5 + 0.5 = -4.
        other.Transform.Position = new Vector2(0, -5f);
        var ball = EngineKit.AddBall(host, new Vector2(0, 2f));
        var probe = ball.AddComponent(new Probe { LogFrames = false });
        host.Engine.Physics.IgnoreCollision(ball.GetComponent<Collider>()!, floor.GetComponent<Collider>()!, ignore);
        // The pair is asked for in the opposite order to the one it was set in, as the order of
        // the two colliders must not matter.
        Assert.Equal(ignore, host.Engine.Physics.IsCollisionIgnored(floor.GetComponent<Collider>()!, ball.GetComponent<Collider>()!));
        host.RunSeconds(2f);

        if (ignore)
        {
            Assert.InRange(ball.Transform.Position.Y, -4.05f, -3.95f); // fell through onto the lower stand, whose top is at -4.5
            Assert.DoesNotContain(probe.Log, l => l.Contains("Floor"));
            Assert.Contains("enter Stand", probe.Log);
        }
        else
        {
            Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
            Assert.Contains("enter Floor", probe.Log);
        }
    }

    [Fact]
    public void A_pair_ignored_while_touching_parts_and_comes_together_again_when_restored()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var floor = EngineKit.AddFloor(host);
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.5f));
        var probe = ball.AddComponent(new Probe { LogFrames = false });
        host.RunSeconds(1f);
        var pair = (ball.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        // The pair is touching at this point, so ignoring it has to end a live contact with an
        // exit, not just prevent new ones.
        host.Engine.Physics.IgnoreCollision(pair.Item1, pair.Item2);
        host.Step(15);
        Assert.True(ball.Transform.Position.Y < 0.3f, "it sinks into the floor");
        // The exit is the last entry although the shapes still overlap for the steps that follow:
        // an ignored pair gives no stays.
        Assert.Equal("exit Floor", probe.Log[^1]);
        // The count is the index of the next entry, so the check below shows that the first call
        // after restoring is a fresh enter.
        var exitAt = probe.Log.Count;
        host.Engine.Physics.IgnoreCollision(pair.Item1, pair.Item2, ignore: false);
        host.Step(15);
        Assert.Equal("enter Floor", probe.Log[exitAt]);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_pair_ignored_from_the_start_meets_once_restored_even_when_nothing_moves()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var floor = EngineKit.AddFloor(host);
        // The centre is 0.2 below resting height and gravity is off, so nothing but the contact
        // itself can move the ball.
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.3f), gravityScale: 0); // sunk into the floor
        var probe = ball.AddComponent(new Probe { LogFrames = false });
        host.Engine.Physics.IgnoreCollision(ball.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        host.Step(30);
        Assert.DoesNotContain(probe.Log, l => l.Contains("Floor"));
        Assert.Equal(0.3f, ball.Transform.Position.Y, 4);
        // Neither object has moved since the pair was ignored, so restoring it must by itself make
        // the world test the pair again.
        host.Engine.Physics.IgnoreCollision(ball.GetComponent<Collider>()!, floor.GetComponent<Collider>()!, ignore: false);
        host.Step(30);
        Assert.Contains("enter Floor", probe.Log);
        Assert.True(ball.Transform.Position.Y > 0.45f, "pushed out of the floor");
    }

    [Fact]
    public void A_contact_call_that_freezes_its_body_does_not_upset_the_other_calls_of_the_step()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        // All three probes write to one log and put their label first, as in "ball:enter Box" or
        // "box0:enter Ball".
        var log = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            var box = host.Engine.CreateObject("box" + i);
            box.Tag = "Box";
            // The boxes meet at x = 0 with their tops at y = 0, so the ball lands on the seam and
            // touches both at once.
            box.Transform.Position = new Vector2(i == 0 ? -0.5f : 0.5f, -0.5f);
            box.AddComponent(new BoxCollider { Size = new Vector2(1, 1) });
            box.AddComponent(new Probe(log, "box" + i) { LogFrames = false });
        }
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.6f));
        var probe = ball.AddComponent(new Probe(log, "ball") { LogFrames = false });
        probe.OnEnterHook = (self, _) => self.GetComponent<Rigidbody>()!.IsKinematic = true; // contacts with fixed shapes end at once
        host.Step(20);

        // The first enter already makes the body kinematic, yet the second box's enter must still
        // be delivered, and each enter must be matched by an exit.
        Assert.Equal(2, log.Count(l => l == "ball:enter Box"));
        Assert.Contains("box0:enter Ball", log);
        Assert.Contains("box1:enter Ball", log);
        Assert.Equal(2, log.Count(l => l == "ball:exit Box"));
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void A_removed_collider_ends_its_contacts_with_an_exit_for_the_one_that_stays()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var stand = host.Engine.CreateObject("stand");
        stand.Tag = "Stand";
        stand.Transform.Position = new Vector2(0, -0.5f);
        stand.AddComponent(new BoxCollider { Size = new Vector2(4, 1) });
        var zone = host.Engine.CreateObject("zone");
        zone.Tag = "Coin";
        zone.AddComponent(new CircleCollider { Radius = 2, IsTrigger = true });
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.5f));
        var probe = ball.AddComponent(new Probe { LogFrames = false });
        host.Step(10);
        Assert.Contains("enter Stand", probe.Log);
        Assert.Contains("trigger enter Coin", probe.Log);

        host.Engine.Destroy(stand);
        host.Engine.Destroy(zone);
        host.Step(10);
        // The exit still carries the tag of the object that was destroyed, so the survivor can
        // tell what it lost.
        Assert.Contains("exit Stand", probe.Log);
        Assert.Contains("trigger exit Coin", probe.Log);
        Assert.True(ball.Transform.Position.Y < 0.45f, "the ball falls once its stand is gone");
    }

    [Fact]
    public void A_shape_on_a_child_of_a_body_keeps_its_contact_when_unrelated_objects_come_and_go()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        EngineKit.AddFloor(host);
        var body = host.Engine.CreateObject("runner");
        body.Transform.Position = new Vector2(0, 0.6f);
        body.AddComponent(new Rigidbody());
        // The circle's centre is 0.1 below the body, so the body rests at 0.6 when the circle
        // rests at 0.5. The probe sits on the body and hears the contacts of the child's shape.
        var feet = body.CreateChild("feet", new Vector2(0, -0.1f));
        feet.AddComponent(new CircleCollider { Radius = 0.5f });
        var probe = body.AddComponent(new Probe { LogFrames = false });
        host.Step(30);
        Assert.Equal(1, probe.Count("enter Floor"));

        // The coins are far from the runner. If adding or removing one rebuilt the runner's shape,
        // its floor contact would end and begin again, and the counts below would grow.
        for (var i = 0; i < 5; i++)
        {
            var coin = host.Engine.CreateObject("coin");
            coin.Transform.Position = new Vector2(10 + i, 5);
            coin.AddComponent(new CircleCollider { IsTrigger = true });
            host.Step(3);
            host.Engine.Destroy(coin);
            host.Step(3);
        }
        Assert.Equal(1, probe.Count("enter Floor"));
        Assert.Equal(0, probe.Count("exit Floor"));
        Assert.InRange(body.Transform.Position.Y, 0.55f, 0.65f);
    }

    [Fact]
    public void A_shape_whose_object_is_scaled_by_code_takes_its_new_size()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var stand = host.Engine.CreateObject("stand");
        stand.AddComponent(new BoxCollider { Size = new Vector2(2, 1) });
        // The step lets the world take in the shape at its first size, half width 1, before the
        // scale changes.
        host.Step();
        Assert.Empty(host.Engine.Physics.OverlapPointAll(new Vector2(1.5f, 0)));
        stand.Transform.LocalScale = new Vector2(2, 1);
        // No step is run after scaling, so the query itself must see the new size: half width 1 ×
        // 2 = 2 holds x = 1.5. At scale 0.5 it is 0.5, which leaves out 0.7 and holds 0.4.
        Assert.NotEmpty(host.Engine.Physics.OverlapPointAll(new Vector2(1.5f, 0)));
        stand.Transform.LocalScale = new Vector2(0.5f, 1);
        Assert.Empty(host.Engine.Physics.OverlapPointAll(new Vector2(0.7f, 0)));
        Assert.NotEmpty(host.Engine.Physics.OverlapPointAll(new Vector2(0.4f, 0)));
    }

    [Fact]
    public void A_disabled_collider_stops_touching_and_an_enabled_one_starts_again()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var floor = EngineKit.AddFloor(host);
        var ball = EngineKit.AddBall(host, new Vector2(0, 0.5f));
        var probe = ball.AddComponent(new Probe { LogFrames = false });
        host.Step(20);
        floor.GetComponent<Collider>()!.Enabled = false;
        host.Step(15);
        Assert.True(ball.Transform.Position.Y < 0.3f);
        Assert.Equal("exit Floor", probe.Log.Last(l => l.Contains("Floor")));
        floor.GetComponent<Collider>()!.Enabled = true;
        // By now the ball has sunk into the disabled floor, so it is lifted above it to land from
        // the top again.
        ball.Transform.Position = new Vector2(0, 1);
        host.Step(20);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        // One enter comes from before the floor was disabled and one from after it was enabled.
        Assert.Equal(2, probe.Count("enter Floor"));
    }
}
