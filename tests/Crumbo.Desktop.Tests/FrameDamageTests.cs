/*
 * Checks how FrameDamage decides what part of the picture must be drawn again. Each call to Next
 * compares the given signatures and boxes with those of the call before, then remembers the new
 * ones, so the order of calls within a test matters. The plan is None, Part with one box around
 * all changes, or Whole.
 */
using Crumbo.Desktop.Rendering;
using Box = Crumbo.Desktop.Rendering.SpriteQueue.Box;

namespace Crumbo.Desktop.Tests;

public class FrameDamageTests
{
    private const float W = 1920, H = 1080;
    private static readonly Box Sky = new(0, 0, W, H);
    private static readonly Box Ball = new(100, 100, 140, 140);
    private static readonly Box Label = new(1500, 50, 1700, 90);

    /// <summary>
    /// Splits the pairs into the two parallel lists Next takes; index i in one belongs to index i
    /// in the other. A changed signature is what marks a thing as changed.
    /// </summary>
    private static FrameDamage.Plan Frame(FrameDamage damage, ulong background, params (ulong Signature, Box Box)[] things) =>
        damage.Next(background, W, H, things.Select(t => t.Signature).ToArray(), things.Select(t => t.Box).ToArray());

    [Fact]
    public void The_first_frame_is_drawn_whole_and_the_same_frame_again_not_at_all()
    {
        var damage = new FrameDamage();
        Assert.Equal(FrameDamage.Kind.Whole, Frame(damage, 1, (1, Sky), (2, Ball)).Kind);
        Assert.Equal(FrameDamage.Kind.None, Frame(damage, 1, (1, Sky), (2, Ball)).Kind);
    }

    [Fact]
    public void A_thing_that_moved_has_its_old_and_new_place_drawn_again()
    {
        var damage = new FrameDamage();
        Frame(damage, 1, (1, Sky), (2, Ball), (3, Label));
        // Only Left and Right change, so the ball moves 100 to the right. Joining 100..140 with
        // 200..240 gives 100..240 across, while 100..140 down stays: the box (100, 100, 240, 140).
        var moved = Ball with { Left = 200, Right = 240 };
        var plan = Frame(damage, 1, (1, Sky), (4, moved), (3, Label));
        Assert.Equal((FrameDamage.Kind.Part, new Box(100, 100, 240, 140)), (plan.Kind, plan.Box));
        // the next frame compares with the one just planned, not with the first
        plan = Frame(damage, 1, (1, Sky), (4, moved), (5, Label));
        Assert.Equal((FrameDamage.Kind.Part, Label), (plan.Kind, plan.Box));
    }

    [Fact]
    public void Things_come_and_go_at_the_end_of_the_frame()
    {
        var damage = new FrameDamage();
        Frame(damage, 1, (1, Sky), (2, Ball));
        Assert.Equal(Label, Frame(damage, 1, (1, Sky), (2, Ball), (3, Label)).Box);
        // Ball and label both vanish, and the places they leave must be drawn again. Their joined
        // box takes its left and bottom from the ball (100, 140) and its top and right from the
        // label (50, 1700).
        Assert.Equal(new Box(100, 50, 1700, 140), Frame(damage, 1, (1, Sky)).Box);
    }

    [Theory]
    // a new background colour, or a picture of another size, leaves nothing to keep
    [InlineData("background")]
    [InlineData("size")]
    // the picture was drawn over or made anew
    [InlineData("forgotten")]
    // a change that covers most of the picture (the sky itself) is drawn whole at once
    [InlineData("most")]
    public void Frames_with_nothing_to_keep_are_drawn_whole(string why)
    {
        var damage = new FrameDamage();
        Frame(damage, 1, (1, Sky), (2, Ball));
        // Each case changes one thing only. For "size" the signatures and boxes stay as they were,
        // and for "most" just the sky's signature differs, but its box covers the whole picture.
        var plan = why switch
        {
            "background" => Frame(damage, 2, (1, Sky), (2, Ball)),
            "size" => damage.Next(1, W / 2, H / 2, [1, 2], [Sky, Ball]),
            "forgotten" => Forget(damage),
            _ => Frame(damage, 1, (9, Sky), (2, Ball)),
        };
        Assert.Equal(FrameDamage.Kind.Whole, plan.Kind);

        static FrameDamage.Plan Forget(FrameDamage damage)
        {
            // Without this call the same frame again would give None, as the first test shows.
            damage.Forget();
            return Frame(damage, 1, (1, Sky), (2, Ball));
        }
    }

    [Fact]
    public void What_changes_off_the_picture_or_draws_nothing_costs_nothing_and_a_part_is_held_inside_the_picture()
    {
        var damage = new FrameDamage();
        // Lies wholly left of the picture, since its right edge is at -200.
        var offPicture = new Box(-300, 500, -200, 560);
        Frame(damage, 1, (1, Sky), (2, offPicture), (3, FrameDamage.Empty));
        Assert.Equal(FrameDamage.Kind.None, Frame(damage, 1, (1, Sky), (5, offPicture with { Top = 520 }), (6, FrameDamage.Empty)).Kind);

        // The old box (-300, 520, -200, 560) and the new one are joined first and cut to the
        // picture afterwards. That is why the top is 520, from the thing that was out of sight,
        // and not 1000; left becomes 0 and bottom 1080.
        var plan = Frame(damage, 1, (1, Sky), (7, new Box(-50, 1000, 60, 1200)), (6, FrameDamage.Empty));
        Assert.Equal((FrameDamage.Kind.Part, new Box(0, 520, 60, H)), (plan.Kind, plan.Box));
    }

    [Fact]
    public void A_thing_and_its_box_come_in_pairs()
    {
        // Two signatures with one box cannot be matched by index, so the call is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => new FrameDamage().Next(1, W, H, [1, 2], [Sky]));
    }
}
