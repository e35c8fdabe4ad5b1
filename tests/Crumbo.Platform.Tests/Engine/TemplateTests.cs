/*
 * Checks that a template builds a new object tree on each Instantiate and delays Awake until its
 * builder has finished. Builders attach Probe components that write their callbacks and
 * BuilderValue to a shared log, so the order of building and waking can be read from it. Templates
 * are either registered under a path and loaded, or constructed directly and passed to
 * Instantiate.
 */
using System.Numerics;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Templates: named builders, also under resource paths.</summary>
public class TemplateTests
{
    [Fact]
    public void A_template_loaded_by_resource_path_builds_a_fresh_tree_whose_Awake_sees_the_builders_values()
    {
        var host = EngineKit.EmptyHost();
        var log = new List<string>();
        host.Engine.Templates.Register("Crumbo/CatapultBall/ball3", root =>
        {
            var probe = root.AddComponent(new Probe(log, "root") { LogFrames = false });
            root.Tag = "Ball";
            var child = root.CreateChild("shine", new Vector2(0.25f, 0));
            child.AddComponent(new Probe(log, "child") { LogFrames = false }).BuilderValue = 9;
            probe.BuilderValue = 3; // set after AddComponent: Awake must still see it
        });

        var template = host.Engine.Templates.Load("Crumbo/CatapultBall/ball3");
        Assert.NotNull(template);
        var parent = host.Engine.CreateObject("holder");
        parent.Transform.Position = new Vector2(10, 0);
        // One copy gets a parent and a rotation and the other neither, so world and local
        // placement can be told apart. Both come from the same loaded template.
        var a = host.Engine.Instantiate(template!, new Vector2(2, 1), 90f, parent.Transform);
        var b = host.Engine.Instantiate(template!, new Vector2(-4, 0));

        // The values 3 and 9 prove that waking follows the whole builder. The root is woken and
        // enabled before its child, and the second copy repeats the sequence in full because the
        // builder runs again.
        Assert.Equal(new[] { "root:Awake 3", "root:Enable", "child:Awake 9", "child:Enable",
                             "root:Awake 3", "root:Enable", "child:Awake 9", "child:Enable" }, log);
        // The name is the last segment of the resource path.
        Assert.Equal("ball3", a.Name);
        Assert.Equal("Ball", a.Tag);
        Assert.NotSame(a, b);
        Assert.NotSame(a.Find("shine"), b.Find("shine"));
        Assert.Same(parent.Transform, a.Transform.Parent);
        // position and rotation are world values, as with any instantiation under a parent
        Assert.Equal(new Vector2(2, 1), a.Transform.Position);
        // The holder stands at (10, 0), so the world position (2, 1) becomes 2 - 10 = -8 and 1 - 0
        // = 1.
        Assert.Equal(new Vector2(-8, 1), a.Transform.LocalPosition);
        Assert.Equal(90f, a.Transform.Rotation, 4);
        // the child keeps its local offset, turned with the root
        var shine = a.Find("shine")!.Transform.Position;
        // A turn of 90 degrees takes the offset (0.25, 0) to (0, 0.25), which added to (2, 1)
        // gives (2, 1.25).
        Assert.Equal(2f, shine.X, 4);
        Assert.Equal(1.25f, shine.Y, 4);
        Assert.Equal(new Vector2(-4, 0), b.Transform.Position);
    }

    [Fact]
    public void An_unknown_path_gives_no_template()
    {
        var host = EngineKit.EmptyHost();
        host.Engine.Templates.Register("Rollix/Balls/ball2", _ => { });
        Assert.Null(host.Engine.Templates.Load("Rollix/Balls/ball9"));
        // Differs from the registered path only in case, so the lookup is case-sensitive.
        Assert.Null(host.Engine.Templates.Load("rollix/balls/ball2"));
        Assert.True(host.Engine.Templates.Contains("Rollix/Balls/ball2"));
    }

    [Fact]
    public void A_template_made_inside_another_builder_wakes_when_the_outer_builder_ends()
    {
        var host = EngineKit.EmptyHost();
        var log = new List<string>();
        var inner = new Template("inner", root => root.AddComponent(new Probe(log, "inner") { LogFrames = false }));
        var outer = new Template("outer", root =>
        {
            // Instantiates while the outer builder is still running. Waking the inner object at
            // once would log its Awake first and with the value 0; it must wait and see the 5 set
            // afterwards.
            var made = root.Engine.Instantiate(inner, root.Transform);
            log.Add("outer builder done");
            made.GetComponent<Probe>()!.BuilderValue = 5;
        });
        host.Engine.Instantiate(outer);
        Assert.Equal(new[] { "outer builder done", "inner:Awake 5", "inner:Enable" }, log);
    }

    [Fact]
    public void A_body_of_a_template_starts_where_it_was_instantiated()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var ball = new Template("ball", root =>
        {
            root.AddComponent(new Rigidbody { GravityScale = 0 });
            root.AddComponent(new CircleCollider());
        });
        var go = host.Engine.Instantiate(ball, new Vector2(3, 4));
        // Several physics steps would show a body that was created at the origin, or one that
        // drifts, since gravity is off.
        host.Step(5);
        Assert.Equal(new Vector2(3, 4), go.Transform.Position);
        // The point is 0.4 to the right of the centre and hits the collider, so the shape has
        // moved along with the object. The empty result at the origin shows that no shape was left
        // there.
        Assert.Same(go.GetComponent<CircleCollider>(), Assert.Single(host.Engine.Physics.OverlapPointAll(new Vector2(3.4f, 4))));
        Assert.Empty(host.Engine.Physics.OverlapPointAll(new Vector2(0, 0)));
    }
}
