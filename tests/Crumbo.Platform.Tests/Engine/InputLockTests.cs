/*
 * Covers Input.Lock, which hands the pointer to the holder of the returned object until it is
 * disposed. A Reader component writes one line per Update, so each expected array is the exact
 * frame-by-frame history the game would see. Player input arrives through the host and scripted
 * input through the lock object, and both show up in the lines only after Step. The click tests
 * count a button's OnClick calls instead.
 */
using System.Numerics;
using Crumbo.Platform.Input;
using Crumbo.Platform.UI;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>A demonstration locks the player out and drives the pointer itself.</summary>
public class InputLockTests
{
    /// <summary>What the game reads each frame: the pointer's edges and place, and Escape.</summary>
    private sealed class Reader : Component
    {
        public List<string> Seen { get; } = new();
        protected internal override void Update()
        {
            // The order of these checks fixes the order of words in every expected line. The
            // position is added in each frame, even with nothing pressed, so an idle frame reads
            // as "45,50".
            var parts = new List<string>();
            if (Input.PointerDown) parts.Add("down");
            if (Input.PointerHeld) parts.Add("held");
            if (Input.PointerUp) parts.Add("up");
            parts.Add($"{Input.PointerPosition.X},{Input.PointerPosition.Y}");
            if (Input.GetKeyDown(KeyNames.Escape)) parts.Add("escape");
            if (Input.TypedText.Length > 0) parts.Add("typed " + Input.TypedText);
            Seen.Add(string.Join(" ", parts));
        }
    }

    /// <summary>
    /// Steps once and clears the log, so the reader is already running and the first recorded line
    /// belongs to the first frame the test steps.
    /// </summary>
    private static (Hosting.HeadlessHost Host, Reader Reader) Start()
    {
        var host = EngineKit.EmptyHost();
        var reader = host.Engine.CreateObject("reader").AddComponent(new Reader());
        host.Step();
        reader.Seen.Clear();
        return (host, reader);
    }

    [Fact]
    public void While_locked_only_the_lock_moves_the_pointer_and_the_players_keys_and_text_are_ignored()
    {
        var (host, reader) = Start();
        var pointer = host.Engine.Input.Lock();
        Assert.True(host.Engine.Input.IsLocked);
        // The player's press, Escape and text all come before the first locked frame, yet that
        // frame reads "down held 100,100", with no trace of them.
        host.PointerDown(new Vector2(5, 5));
        host.TapKey(KeyNames.Escape);
        host.Type("x");
        pointer.SetPointer(true, new Vector2(100, 100));
        host.Step();
        host.PointerMove(new Vector2(7, 7));
        pointer.SetPointerPosition(new Vector2(120, 90));
        host.Step();
        pointer.SetPointer(false, new Vector2(120, 90));
        host.Step();
        // Three steps give three lines. The player's move to (7, 7) appears in none of them.
        Assert.Equal(new[] { "down held 100,100", "held 120,90", "up 120,90" }, reader.Seen);
    }

    [Fact]
    public void Released_the_pointer_is_the_players_again_and_a_press_held_through_the_release_counts_only_once_let_go()
    {
        var (host, reader) = Start();
        var pointer = host.Engine.Input.Lock();
        pointer.SetPointer(true, new Vector2(100, 100));
        host.Step();
        host.PointerDown(new Vector2(40, 50)); // the player presses meanwhile and keeps holding
        // Disposing ends the lock's press, so the next frame reports "up" at the player's own
        // position (40, 50). The player's button is down by then but is not reported as held.
        pointer.Dispose();
        Assert.False(host.Engine.Input.IsLocked);
        pointer.SetPointer(true, new Vector2(300, 300)); // a released lock moves nothing
        host.Step();
        host.PointerDown(new Vector2(45, 50)); // the window writes the held mouse again
        host.Step();
        host.PointerUp(new Vector2(45, 50));
        host.Step();
        host.PointerDown(new Vector2(60, 60));
        host.Step();
        // The two plain "45,50" lines are the rewritten press and its release, both swallowed
        // because that press began under the lock. Only the fresh press at (60, 60) gives "down
        // held".
        Assert.Equal(new[] { "down held 100,100", "up 40,50", "45,50", "45,50", "down held 60,60" }, reader.Seen);
    }

    [Fact]
    public void A_scripted_click_stands_for_the_players_and_is_refused_while_locked()
    {
        var host = EngineKit.EmptyHost();
        var clicks = 0;
        var canvas = host.Engine.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        var go = canvas.CreateChild("PlayButton", new Vector2(400, 300));
        go.AddComponent(new Button { Size = new Vector2(200, 100) }).OnClick.AddListener(() => clicks++);
        host.Step();
        var pointer = host.Engine.Input.Lock();
        // A refused TryClick returns false with a reason and leaves the click count at 0, rather
        // than throwing.
        Assert.False(host.TryClick("PlayButton", out var refusal));
        Assert.Contains("locked", refusal);
        Assert.Equal(0, clicks);
        // the lock's own press goes the player's way, onto the button
        pointer.SetPointer(true, new Vector2(400, 300));
        host.Step();
        // The click needs a press and a release on the button in successive frames, both at its
        // centre (400, 300); the count reaches 1 only after the second Step.
        pointer.SetPointer(false, new Vector2(400, 300));
        host.Step();
        Assert.Equal(1, clicks);
        pointer.Dispose();
        Assert.True(host.TryClick("PlayButton", out _));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Only_one_lock_at_a_time()
    {
        var host = EngineKit.EmptyHost();
        // The using declaration holds the first lock until the test ends, so the second Lock call
        // meets one still in force.
        using var pointer = host.Engine.Input.Lock();
        Assert.Throws<InvalidOperationException>(() => host.Engine.Input.Lock());
    }
}
