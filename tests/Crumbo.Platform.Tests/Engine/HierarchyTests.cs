/*
 * Checks how parent and child objects share pose, active state and lookup, by building small trees
 * on an empty host and asserting on what comes back. Transform changes and SetActive are asserted
 * straight after the call, while component callbacks such as Start and Update are checked only
 * once Step has run frames. The Probe component logs its callbacks by name, so order and counts
 * can be compared. Each test builds its own host, so no state passes between them.
 */
using System.Numerics;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Objects: names, tags, active flags, parents and children, local and world transforms.</summary>
public class HierarchyTests
{
    /// <summary>
    /// A child's world position is its local position scaled, then rotated counter-clockwise in
    /// degrees, then moved by the parent's position. In the fourth row (1, 1) is scaled by 2 to (2,
    /// 2), turned by 180 to (-2, -2), and shifted by (2, 2) to (0, 0).
    /// </summary>
    [Theory]
    // parent pose (x, y, rotation, scale), child local position, expected world position
    [InlineData(0f, 0f, 0f, 1f, 1f, 2f, 1f, 2f)]
    [InlineData(5f, -1f, 0f, 1f, 1f, 2f, 6f, 1f)]
    [InlineData(0f, 0f, 90f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(2f, 2f, 180f, 2f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, -90f, 3f, 0f, 1f, 3f, 0f)]
    public void A_childs_world_position_follows_its_parents_position_rotation_and_scale(
        float px, float py, float rot, float scale, float lx, float ly, float wx, float wy)
    {
        var host = EngineKit.EmptyHost();
        var parent = host.Engine.CreateObject("parent");
        parent.Transform.Position = new Vector2(px, py);
        parent.Transform.Rotation = rot;
        parent.Transform.LocalScale = new Vector2(scale);
        var child = parent.CreateChild("child", new Vector2(lx, ly));
        Assert.Equal(wx, child.Transform.Position.X, 4);
        Assert.Equal(wy, child.Transform.Position.Y, 4);
        // The child has no rotation of its own, so its world rotation equals the parent's.
        Assert.Equal(rot, child.Transform.Rotation, 4);
        // and back: setting the world position gives the local one
        child.Transform.Position = new Vector2(wx, wy);
        Assert.Equal(lx, child.Transform.LocalPosition.X, 4);
        Assert.Equal(ly, child.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Both cases start with b at world (1, 1). Keeping the world pose leaves it there. Otherwise
    /// (1, 1) is reused as the local position: a's rotation of 90 turns it into (-1, 1), and a's
    /// position (3, 0) brings it to (2, 1).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_pose_when_asked(bool worldPositionStays)
    {
        var host = EngineKit.EmptyHost();
        var a = host.Engine.CreateObject("a");
        a.Transform.Position = new Vector2(3, 0);
        a.Transform.Rotation = 90;
        var b = host.Engine.CreateObject("b");
        b.Transform.Position = new Vector2(1, 1);
        b.Transform.SetParent(a.Transform, worldPositionStays);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.DoesNotContain(b, host.Engine.RootObjects);
        if (worldPositionStays)
        {
            Assert.Equal(1f, b.Transform.Position.X, 4);
            Assert.Equal(1f, b.Transform.Position.Y, 4);
        }
        else
        {
            Assert.Equal(new Vector2(1, 1), b.Transform.LocalPosition);
            Assert.Equal(2f, b.Transform.Position.X, 4);
            Assert.Equal(1f, b.Transform.Position.Y, 4);
        }
        // Parent links may not form a cycle: b is already under a, so hanging a under b throws.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
        // A null parent detaches the object and puts it back among the roots.
        b.Transform.SetParent(null);
        Assert.Contains(b, host.Engine.RootObjects);
    }

    [Fact]
    public void An_inactive_parent_hides_its_tree_from_frames_and_searches_and_shows_it_again()
    {
        var host = EngineKit.EmptyHost();
        var popup = host.Engine.CreateObject("popup");
        popup.Tag = "Popup";
        var button = popup.CreateChild("close");
        var probe = button.AddComponent(new Probe { LogFrames = true });
        host.Step();
        popup.SetActive(false);
        Assert.False(button.ActiveInHierarchy);
        // Deactivating the popup leaves the child's own flag alone, which is why the button
        // returns with it without a SetActive call of its own.
        Assert.True(button.ActiveSelf);
        Assert.Null(host.Engine.Find("close"));
        Assert.Same(button, host.Engine.FindIncludingInactive("close"));
        Assert.Null(host.Engine.FindWithTag("Popup"));
        // The count so far is the baseline: three hidden frames must add nothing, and one shown
        // frame exactly one.
        var updates = probe.Count("Update");
        host.Step(3);
        Assert.Equal(updates, probe.Count("Update"));
        popup.SetActive(true);
        host.Step();
        Assert.Equal(updates + 1, probe.Count("Update"));
        // Skip(1) drops the Enable logged when the probe first came alive, leaving just the pair
        // caused by hiding and showing.
        Assert.Equal(new[] { "Disable", "Enable" }, probe.Log.Where(l => l is "Disable" or "Enable").Skip(1));
        Assert.Same(popup, host.Engine.FindWithTag("Popup"));
        Assert.Same(button, popup.Find("close"));
    }

    [Fact]
    public void An_object_made_inactive_before_its_first_frame_is_woken_and_started_when_shown()
    {
        var host = EngineKit.EmptyHost();
        var log = new List<string>();
        var go = host.Engine.CreateObject("later");
        go.SetActive(false);
        var probe = go.AddComponent(new Probe(log) { LogFrames = false });
        host.Step(2);
        Assert.Empty(log);
        // Awake and Enable run inside this SetActive call, before any frame, whereas Start waits
        // for the next Step.
        go.SetActive(true);
        Assert.Equal(new[] { "Awake 0", "Enable" }, log);
        host.Step();
        Assert.Equal(new[] { "Awake 0", "Enable", "Start" }, log);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void Paths_tags_and_component_searches_find_what_the_game_asks_for()
    {
        var host = EngineKit.EmptyHost();
        var root = host.Engine.CreateObject("Panel");
        var row = root.CreateChild("Row");
        var label = row.CreateChild("Label");
        label.Tag = "Coin";
        var probe = label.AddComponent(new Probe());
        Assert.Same(label, root.Find("Row/Label"));
        // Find follows a path from the object's direct children, so a grandchild needs
        // "Row/Label"; FindDeep searches further down by bare name.
        Assert.Null(root.Find("Label"));
        Assert.Same(label, root.FindDeep("Label"));
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, host.Engine.FindObjectOfType<Probe>());
        Assert.Equal(new[] { label }, host.Engine.FindObjectsWithTag("Coin"));
        Assert.True(label.CompareTag("Coin"));
        Assert.Same(row.Transform, root.Transform.GetChild(0));
        // The row is switched off rather than the label, so the searches must respect an inactive
        // ancestor as well as the object's own flag.
        row.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Empty(host.Engine.FindObjectsOfType<Probe>());
        Assert.Single(host.Engine.FindObjectsOfType<Probe>(includeInactive: true));
    }
}
