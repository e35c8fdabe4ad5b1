/*
 * Checks the physics queries that ask which colliders a circle or a point touches, filtered by a
 * layer bit mask. Scene builds five named shapes, and the tests compare the names of the objects
 * found. Several queries run without any Step, straight after shapes are built, moved, resized or
 * switched off, so the results must reflect the current state. The child shape test builds its own
 * host, because it needs a fixed frame time.
 */
using System.Numerics;
using Crumbo.Platform.Physics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Circle and point overlap queries with layer masks.</summary>
public class OverlapTests
{
    /// <summary>
    /// Order matters: results come back in creation order, so adding a shape in between changes the
    /// expected strings. The mix is deliberate in its coverage: b is a trigger, c a box spanning x
    /// from 4 to 6, d on the highest layer bit, and e on a Rigidbody.
    /// </summary>
    private static Hosting.HeadlessHost Scene()
    {
        var host = EngineKit.EmptyHost();
        void Add(string name, int layer, Vector2 at, Collider shape)
        {
            var go = host.Engine.CreateObject(name);
            go.Layer = layer;
            go.Transform.Position = at;
            go.AddComponent(shape);
        }
        Add("a", 0, new Vector2(0, 0), new CircleCollider { Radius = 0.5f });
        Add("b", 3, new Vector2(1, 0), new CircleCollider { Radius = 0.5f, IsTrigger = true });
        Add("c", 8, new Vector2(5, 0), new BoxCollider { Size = new Vector2(2, 2) });
        Add("d", 31, new Vector2(0, 3), new CircleCollider { Radius = 0.5f });
        var body = host.Engine.CreateObject("e");
        body.Layer = 3;
        body.Transform.Position = new Vector2(1, 1.2f);
        // Without gravity the body stays where it was put when a test steps the host.
        body.AddComponent(new Rigidbody { GravityScale = 0 });
        body.AddComponent(new CircleCollider { Radius = 0.3f });
        return host;
    }

    /// <summary>
    /// A shape is found if its layer's bit is in the mask and the circle reaches it. In the first
    /// row a and b are both 0.5 away, within 0.5 + 0.2. For the box, a circle at x = 3.5 with
    /// radius 0.1 reaches 3.6, and with 0.6 reaches 4.1, past its side.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.2f, PhysicsWorld.AllLayers, "a b")]
    [InlineData(0.5f, 0f, 0.2f, 1 << 3, "b")]
    [InlineData(0.5f, 0f, 0.2f, (1 << 0) | (1 << 8), "a")]
    [InlineData(0.5f, 0f, 0.2f, 1 << 8, "")]
    [InlineData(3.5f, 0f, 0.1f, PhysicsWorld.AllLayers, "")]     // just short of the box's side at x = 4
    [InlineData(3.5f, 0f, 0.6f, PhysicsWorld.AllLayers, "c")]
    [InlineData(2f, 1f, 10f, PhysicsWorld.AllLayers, "a b c d e")]
    [InlineData(2f, 1f, 10f, 1 << 31, "d")]
    [InlineData(1f, 1f, 0.1f, 1 << 3, "e")]                       // a shape on a body
    public void OverlapCircleAll_finds_the_shapes_the_circle_touches_on_the_masks_layers_in_creation_order(float x, float y, float r, int mask, string expected)
    {
        var host = Scene();
        var found = host.Engine.Physics.OverlapCircleAll(new Vector2(x, y), r, mask);
        Assert.Equal(expected, string.Join(' ', found.Select(c => c.GameObject.Name)));
        var first = host.Engine.Physics.OverlapCircle(new Vector2(x, y), r, mask);
        // The single query must agree with the first of the list. The empty case is split off
        // because splitting an empty string yields one empty string, not null.
        Assert.Equal(expected.Length == 0 ? null : expected.Split(' ')[0], first?.GameObject.Name);
    }

    [Fact]
    public void Inactive_and_disabled_shapes_are_not_found_and_moved_ones_are_found_where_they_are_now()
    {
        var host = Scene();
        var physics = host.Engine.Physics;
        // Two ways to drop a shape: deactivating its object, and disabling just the collider. Each
        // must take effect without a Step.
        host.Engine.Find("a")!.SetActive(false);
        host.Engine.Find("b")!.GetComponent<Collider>()!.Enabled = false;
        Assert.Empty(physics.OverlapCircleAll(new Vector2(0.5f, 0), 0.2f));
        // The box now spans y from -1.5 to 0.5 and so covers the query point, with no frame run
        // since the move.
        host.Engine.Find("c")!.Transform.Position = new Vector2(0.5f, -0.5f);
        Assert.Equal("c", physics.OverlapCircle(new Vector2(0.5f, 0), 0.2f)?.GameObject.Name);
        host.Engine.Find("e")!.Transform.Position = new Vector2(20, 20);
        host.Step();
        Assert.Equal("e", physics.OverlapCircle(new Vector2(20, 20), 0.1f)?.GameObject.Name);
    }

    [Fact]
    public void A_shape_on_a_child_of_a_body_moves_with_the_body_and_on_its_own_when_the_child_is_moved()
    {
        var host = EngineKit.EmptyHost(frameTime: 0.02f);
        var body = host.Engine.CreateObject("runner");
        body.AddComponent(new Rigidbody { GravityScale = 0 }).Velocity = new Vector2(1, 0);
        var feet = body.CreateChild("feet", new Vector2(0, -1));
        feet.AddComponent(new CircleCollider { Radius = 0.25f });
        // 50 frames of 0.02 s at speed 1 carry the body to x = 1, and the feet with it to (1, -1).
        host.Step(50); // one second: the body is now at x = 1
        var physics = host.Engine.Physics;
        Assert.Equal("feet", physics.OverlapCircle(new Vector2(1, -1), 0.05f)?.GameObject.Name);
        // A local move of the child shifts its shape relative to the body, to world (1, 1),
        // leaving the old spot empty.
        feet.Transform.LocalPosition = new Vector2(0, 1);
        Assert.Null(physics.OverlapCircle(new Vector2(1, -1), 0.05f));
        Assert.Equal("feet", physics.OverlapCircle(new Vector2(1, 1), 0.05f)?.GameObject.Name);
        feet.GetComponent<CircleCollider>()!.Radius = 1f;
        // The point is 0.9 from the feet's centre: out of reach for the old radius (0.25 + 0.05),
        // within reach for the new one.
        Assert.Equal("feet", physics.OverlapCircle(new Vector2(1.9f, 1), 0.05f)?.GameObject.Name);
    }

    [Fact]
    public void OverlapPointAll_finds_the_shapes_that_contain_the_point()
    {
        var host = Scene();
        Assert.Equal(new[] { "c" }, host.Engine.Physics.OverlapPointAll(new Vector2(5.9f, 0.9f)).Select(c => c.GameObject.Name));
        Assert.Empty(host.Engine.Physics.OverlapPointAll(new Vector2(6.1f, 0)));
        // The point is the box's very centre, so only the mask can exclude it: c is on layer 8 and
        // the mask holds layer 3.
        Assert.Empty(host.Engine.Physics.OverlapPointAll(new Vector2(5, 0), 1 << 3));
    }
}
