using System.Numerics;
using Crumbo.Platform.Hosting;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>
/// Contacts that begin and end inside one physics step: a fast ball strikes a box and, before the step is
/// over, has left it again on its way to the floor. Such a pair never touches at the end of a step.
/// </summary>
public class BriefContactTests
{
    /// <summary>
    /// A ball at 27 units a second (0.54 a step) runs diagonally into the corner of a floor and a box whose
    /// left face is at x = 3.5; from <paramref name="startY"/> it meets the box and then the floor within one step.
    /// </summary>
    private static (HeadlessHost Host, GameObject Ball, GameObject Box) Corner(float startY, bool boxMoves)
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        EngineKit.AddFloor(host).GetComponent<Collider>()!.Restitution = 0.8f;
        var box = host.Engine.CreateObject("box");
        box.Tag = "Box";
        box.Transform.Position = new Vector2(4f, 1.5f);
        if (boxMoves) box.AddComponent(new Rigidbody { GravityScale = 0, Mass = 5 });
        box.AddComponent(new BoxCollider { Size = new Vector2(1f, 3f), Restitution = 0.8f });
        var ball = EngineKit.AddBall(host, new Vector2(0, startY), gravityScale: 0);
        ball.GetComponent<CircleCollider>()!.Restitution = 0.8f;
        var body = ball.GetComponent<Rigidbody>()!;
        body.IsBullet = true;
        body.Velocity = new Vector2(27, -27);
        return (host, ball, box);
    }

    [Theory]
    [InlineData(3.55f, false)]
    [InlineData(3.58f, false)]
    [InlineData(3.55f, true)]
    [InlineData(3.60f, true)]
    public void A_ball_that_strikes_a_box_and_leaves_it_within_one_step_gets_enter_then_exit_in_that_step(float startY, bool boxMoves)
    {
        var (host, ball, box) = Corner(startY, boxMoves);
        var ballProbe = ball.AddComponent(new Probe());
        var boxProbe = box.AddComponent(new Probe { LogFrames = false });
        (Collider Other, Vector2 Point, Vector2 Normal, Vector2 Relative)? seen = null;
        ballProbe.OnEnterHook = (_, c) => { if (c.Tag == "Box") seen ??= (c.Collider, c.Point, c.Normal, c.RelativeVelocity); };
        host.Step(20);

        var log = ballProbe.Log;
        var enter = log.IndexOf("enter Box");
        var exit = log.IndexOf("exit Box");
        Assert.True(enter >= 0, "the ball heard the box: " + string.Join(", ", log));
        Assert.True(exit > enter);
        Assert.DoesNotContain(log.Skip(enter).Take(exit - enter), l => l is "Fixed" or "Update" or "stay Box"); // one step
        Assert.Equal(1, ballProbe.Count("enter Box"));
        Assert.Equal(1, ballProbe.Count("exit Box"));
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, boxProbe.Log.Where(l => l.Contains("Ball")));

        var (other, point, normal, relative) = seen!.Value;
        Assert.Same(box.GetComponent<Collider>(), other);
        Assert.InRange(point.X, 3.45f, 3.55f); // on the box's left face
        Assert.InRange(point.Y, 0f, 1.2f);
        Assert.Equal(1f, normal.X, 2); // from the ball towards the box
        Assert.Equal(0f, normal.Y, 2);
        Assert.True(relative.X < -20f, $"the box came at the ball at {relative} as they met"); // read before the bounce
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X < 0, "the ball bounced back");
    }

    [Fact]
    public void Every_contact_that_begins_reaches_the_components_whether_it_lasts_to_the_end_of_its_step_or_not()
    {
        // from start heights either side of the meeting in one step: the box is always heard, once
        for (var y = 3.45f; y < 3.85f; y += 0.01f)
        {
            var (host, ball, box) = Corner(y, boxMoves: true);
            var ballProbe = ball.AddComponent(new Probe { LogFrames = false });
            var boxProbe = box.AddComponent(new Probe { LogFrames = false });
            host.Step(20);
            var meetings = ballProbe.Count("enter Box"); // a second touch, steps later, now and then
            Assert.InRange(meetings, 1, 2);
            Assert.Equal(meetings, ballProbe.Count("exit Box"));
            Assert.Equal(meetings, boxProbe.Count("enter Ball"));
            Assert.Equal(meetings, boxProbe.Count("exit Ball"));
            Assert.True(ballProbe.Count("enter Floor") >= 1);
            Assert.True(ballProbe.Log.IndexOf("enter Box") < ballProbe.Log.IndexOf("exit Box"));
        }
    }

    [Fact]
    public void A_component_that_switches_off_on_the_enter_of_a_brief_contact_gets_no_exit()
    {
        var (host, _, box) = Corner(3.58f, boxMoves: true);
        var boxProbe = box.AddComponent(new Probe { LogFrames = false });
        boxProbe.OnEnterHook = (self, c) => { if (c.Tag == "Ball") self.GameObject.SetActive(false); }; // as a box that explodes
        host.Step(20);
        Assert.Equal(1, boxProbe.Count("enter Ball"));
        Assert.Equal(0, boxProbe.Count("exit Ball"));
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void A_brief_contact_of_an_ignored_pair_gives_no_calls()
    {
        var (host, ball, box) = Corner(3.58f, boxMoves: true);
        host.Engine.Physics.IgnoreCollision(ball.GetComponent<Collider>()!, box.GetComponent<Collider>()!);
        var ballProbe = ball.AddComponent(new Probe { LogFrames = false });
        host.Step(20);
        Assert.DoesNotContain(ballProbe.Log, l => l.Contains("Box"));
        Assert.Contains("enter Floor", ballProbe.Log);
    }

    /// <summary>
    /// The world tests a trigger zone where the bodies stand at the start of each step (never in the middle
    /// of one), so a zone's pair cannot begin and end within a step. A ball crossing a zone narrower than
    /// its travel in one step stands in it at one step's start and is clear of it at the next: it gets one
    /// trigger enter and, a step later, one trigger exit, on both sides, and no stay.
    /// </summary>
    [Theory]
    [InlineData(0.08f)]
    [InlineData(0.13f)]
    [InlineData(0.27f)]
    [InlineData(0.41f)]
    public void A_trigger_crossed_in_one_step_gives_one_trigger_enter_and_one_exit(float phase)
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var zone = host.Engine.CreateObject("zone");
        zone.Tag = "Finish";
        zone.Transform.Position = new Vector2(3.5f + phase, 0);
        zone.AddComponent(new BoxCollider { Size = new Vector2(0.02f, 4), IsTrigger = true });
        var zoneProbe = zone.AddComponent(new Probe());
        var ball = EngineKit.AddBall(host, Vector2.Zero, gravityScale: 0);
        ball.GetComponent<CircleCollider>()!.Radius = 0.25f; // 0.52 wide with the zone, less than the 0.54 of a step
        var body = ball.GetComponent<Rigidbody>()!;
        body.IsBullet = true;
        body.Velocity = new Vector2(27, 0);
        var ballProbe = ball.AddComponent(new Probe { LogFrames = false });
        host.Step(20);

        Assert.Equal(27f, body.Velocity.X, 3); // nothing pushed
        foreach (var (log, other) in new[] { (ballProbe.Log, "Finish"), (zoneProbe.Log, "Ball") })
            Assert.Equal(new[] { "trigger enter " + other, "trigger exit " + other }, log.Where(l => l.StartsWith("trigger")));
        var enter = zoneProbe.Log.IndexOf("trigger enter Ball");
        var exit = zoneProbe.Log.IndexOf("trigger exit Ball");
        Assert.Equal(1, zoneProbe.Log.Skip(enter).Take(exit - enter).Count(l => l == "Fixed")); // the next step
    }

    /// <summary>Fast balls in a walled box of loose bricks: many contacts begin and end within one step.</summary>
    private static List<string> Rattle(int seed)
    {
        var host = EngineKit.EmptyHost(seed: seed, frameTime: 0.02f);
        var log = new List<string>();
        var floor = EngineKit.AddFloor(host);
        floor.AddComponent(new Probe(log, "floor") { LogFrames = false });
        for (var side = -1; side <= 1; side += 2)
        {
            var wall = host.Engine.CreateObject("wall");
            wall.Tag = "BorderSide";
            wall.Transform.Position = new Vector2(side * 6.5f, 4);
            wall.AddComponent(new BoxCollider { Size = new Vector2(1, 9), Restitution = 0.9f });
        }
        var random = host.Engine.Random;
        for (var i = 0; i < 12; i++)
        {
            var brick = host.Engine.CreateObject("brick" + i);
            brick.Tag = "Box" + i;
            brick.Transform.Position = new Vector2(-5f + i * 0.9f, 0.5f + (i % 3) * 1.1f);
            brick.AddComponent(new Rigidbody());
            brick.AddComponent(new BoxCollider { Size = new Vector2(0.4f, 1f), Density = 0.6f, Friction = 0.6f });
            brick.AddComponent(new Probe(log, "brick" + i) { LogFrames = false });
        }
        for (var i = 0; i < 4; i++)
        {
            var ball = EngineKit.AddBall(host, new Vector2(-4f + i * 2.5f, 6f), "ball" + i, "Ball" + i);
            ball.GetComponent<CircleCollider>()!.Radius = 0.25f;
            ball.GetComponent<CircleCollider>()!.Restitution = 0.8f;
            var body = ball.GetComponent<Rigidbody>()!;
            body.IsBullet = true;
            body.Velocity = new Vector2(random.Range(-30f, 30f), random.Range(-30f, -10f));
            ball.AddComponent(new Probe(log, "ball" + i) { LogFrames = false });
        }
        host.Engine.CreateObject("clock").AddComponent(new Probe(log, "step") { LogFrames = true });
        host.Step(150);
        return log;
    }

    /// <summary>Calls of one label that enter and exit the same other side with no step between them.</summary>
    private static int BriefPairs(List<string> log)
    {
        var count = 0;
        var enteredThisStep = new HashSet<string>();
        foreach (var line in log)
        {
            if (line == "step:Fixed") { enteredThisStep.Clear(); continue; }
            var (label, call) = (line[..line.IndexOf(':')], line[(line.IndexOf(':') + 1)..]);
            if (call.StartsWith("enter ")) enteredThisStep.Add(label + " " + call[6..]);
            else if (call.StartsWith("exit ") && enteredThisStep.Contains(label + " " + call[5..])) count++;
        }
        return count;
    }

    [Fact]
    public void The_calls_of_a_step_with_brief_contacts_come_in_the_same_order_on_every_run()
    {
        var first = Rattle(seed: 5);
        var second = Rattle(seed: 5);
        Assert.True(BriefPairs(first) >= 2, $"the scene has contacts that begin and end in one step ({BriefPairs(first)})");
        Assert.Equal(first, second);
        Assert.NotEqual(first, Rattle(seed: 6));
    }
}
