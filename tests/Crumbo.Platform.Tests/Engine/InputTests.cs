/*
 * Checks how raw pointer and key events become per-frame state: touch phases, down, held and up
 * flags, named buttons and the horizontal axis. Tests queue events on the host, call Step, and
 * compare the lines a Reader component wrote in its Updates. Events sent between two steps are
 * seen in the following frame, so where Step stands among them decides the expected history. The
 * touch and axis tests that need no history query the engine's input directly.
 */
using System.Numerics;
using Crumbo.Platform.Input;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>The primary pointer as touches, keys and named buttons, frame by frame.</summary>
public class InputTests
{
    /// <summary>Records what the game would read in each Update.</summary>
    private sealed class Reader : Component
    {
        public List<string> Seen { get; } = new();
        protected internal override void Update()
        {
            var input = Input;
            var parts = new List<string>();
            // GetTouch throws when there is no touch, so the count has to be checked first.
            if (input.TouchCount > 0)
            {
                var t = input.GetTouch(0);
                parts.Add($"{t.Phase} {t.Position.X},{t.Position.Y} d{t.DeltaPosition.X},{t.DeltaPosition.Y}");
            }
            if (input.PointerDown) parts.Add("down");
            if (input.PointerHeld) parts.Add("held");
            if (input.PointerUp) parts.Add("up");
            if (input.GetButtonDown(InputState.Jump)) parts.Add("jump down");
            if (input.GetButton(InputState.Jump)) parts.Add("jump");
            if (input.GetButtonUp(InputState.Jump)) parts.Add("jump up");
            if (input.GetKeyDown(KeyNames.Escape)) parts.Add("escape down");
            // A line is added even when nothing happened, so a quiet frame shows as an empty
            // string and the expected arrays also prove that nothing lingers.
            Seen.Add(string.Join("; ", parts));
        }
    }

    private static (Hosting.HeadlessHost Host, Reader Reader) Start()
    {
        var host = EngineKit.EmptyHost();
        var reader = host.Engine.CreateObject("reader").AddComponent(new Reader());
        host.Step();
        // Drops what the warm-up frame recorded, so expected arrays start with the test's own
        // first frame.
        reader.Seen.Clear();
        return (host, reader);
    }

    [Fact]
    public void A_touch_goes_through_began_moved_stationary_and_ended()
    {
        var (host, reader) = Start();
        host.PointerDown(new Vector2(100, 200));
        host.Step();
        host.PointerMove(new Vector2(130, 180));
        host.Step();
        // A second step without a move turns Moved into Stationary. The delta covers one frame
        // only: (130-100, 180-200) gives 30,-20, then 0,0.
        host.Step();
        host.PointerUp(new Vector2(130, 180));
        host.Step();
        // The touch still counts in its Ended frame, where "up" is set and "held" is not; this
        // extra step shows it gone afterwards.
        host.Step();
        Assert.Equal(new[]
        {
            "Began 100,200 d0,0; down; held",
            "Moved 130,180 d30,-20; held",
            "Stationary 130,180 d0,0; held",
            "Ended 130,180 d0,0; up",
            "",
        }, reader.Seen);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_seen_as_a_began_frame_then_an_ended_frame()
    {
        var (host, reader) = Start();
        host.PointerDown(new Vector2(10, 10));
        // Both events precede the first step, but the release is put off by a frame, so code that
        // polls once per Update cannot miss a quick tap.
        host.PointerUp(new Vector2(10, 10));
        host.Step(3);
        Assert.Equal(new[] { "Began 10,10 d0,0; down; held", "Ended 10,10 d0,0; up", "" }, reader.Seen);
    }

    [Fact]
    public void Asking_for_a_touch_that_is_not_there_is_refused()
    {
        var (host, _) = Start();
        Assert.Equal(0, host.Engine.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Input.GetTouch(0));
        // One pointer gives one touch, so after a press index 0 is valid and index 1 is the first
        // out of range.
        host.PointerDown(Vector2.Zero);
        host.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Engine.Input.GetTouch(1));
    }

    [Fact]
    public void Jump_is_Space_held_with_its_down_and_up_frames()
    {
        var (host, reader) = Start();
        host.KeyDown(KeyNames.Space);
        host.Step(2);
        host.KeyUp(KeyNames.Space);
        host.Step(2);
        // A tap spreads over two frames just as a quick pointer press does: "jump down; jump",
        // then "jump up".
        host.TapKey(KeyNames.Space); // pressed and released between frames
        host.Step(2);
        Assert.Equal(new[] { "jump down; jump", "jump", "jump up", "", "jump down; jump", "jump up" }, reader.Seen);
    }

    [Fact]
    public void Another_key_does_not_press_Jump_and_a_named_button_can_be_mapped_to_another_key()
    {
        var (host, reader) = Start();
        host.TapKey(KeyNames.Escape);
        host.Step();
        host.Engine.Input.MapButton(InputState.Jump, KeyNames.Up);
        host.TapKey(KeyNames.Up);
        host.Step();
        // The "jump up" of this frame is the end of the tap on Up. Space adds nothing, because
        // mapping Jump to Up replaced Space instead of adding a second key.
        host.TapKey(KeyNames.Space);
        host.Step();
        Assert.Equal(new[] { "escape down", "jump down; jump", "jump up" }, reader.Seen);
    }

    /// <summary>
    /// The two directions cancel and keys for the same direction do not add up: Left with D gives
    /// 0, and A with Left gives -1, not -2.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { KeyNames.Left }, -1)]
    [InlineData(new[] { KeyNames.A }, -1)]
    [InlineData(new[] { KeyNames.Right }, 1)]
    [InlineData(new[] { KeyNames.D }, 1)]
    [InlineData(new[] { KeyNames.Left, KeyNames.D }, 0)]
    [InlineData(new[] { KeyNames.A, KeyNames.Left }, -1)]
    [InlineData(new[] { KeyNames.Up }, 0)]
    public void The_horizontal_axis_follows_the_arrow_keys_and_a_and_d(string[] held, int axis)
    {
        var (host, _) = Start();
        foreach (var key in held) host.KeyDown(key);
        host.Step();
        Assert.Equal(axis, host.Engine.Input.GetAxisRaw(InputState.Horizontal));
        // Reads 0 in every row, including the one that holds Up.
        Assert.Equal(0, host.Engine.Input.GetAxisRaw("Vertical"));
        foreach (var key in held) host.KeyUp(key);
        host.Step();
        Assert.Equal(0, host.Engine.Input.GetAxisRaw(InputState.Horizontal));
    }
}
