using Crumbo.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Box = Crumbo.Desktop.Rendering.SpriteQueue.Box;

namespace Crumbo.Desktop.Tests;

public class SpriteQueueTests
{
    private static readonly object A = "A", B = "B", C = "C";

    /// <summary>Sprites as (texture, left) of 10×10 boxes on one row: a left of 0 and of 5 overlap, 0 and 20 do not.</summary>
    private static (List<int> Order, int Runs) Arrange(params (object Texture, float Left)[] sprites)
    {
        var queue = new SpriteQueue();
        var order = new List<int>();
        queue.Arrange(sprites.Select(s => s.Texture).ToList(), sprites.Select(s => new Box(s.Left, 0, s.Left + 10, 10)).ToList(), order);
        return (order, queue.Runs);
    }

    [Fact]
    public void Labels_on_buttons_side_by_side_are_drawn_texture_by_texture()
    {
        // three buttons, each a picture (A) with a label (B) on it
        var (order, runs) = Arrange((A, 0), (B, 2), (A, 20), (B, 22), (A, 40), (B, 42));
        Assert.Equal([0, 2, 4, 1, 3, 5], order);
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Overlapping_sprites_keep_their_order()
    {
        // the second A lies on the B drawn before it: it may not move back past it
        var (order, runs) = Arrange((A, 0), (B, 20), (A, 25));
        Assert.Equal([0, 1, 2], order);
        Assert.Equal(3, runs);

        // …but may join the first A when what lies between does not touch it
        (order, _) = Arrange((A, 0), (B, 40), (C, 60), (A, 20), (B, 22));
        Assert.Equal([0, 3, 1, 4, 2], order);
    }

    [Fact]
    public void Every_sprite_is_drawn_once_and_any_two_that_overlap_stay_in_order()
    {
        var random = new Random(7);
        var textures = new[] { A, B, C };
        for (var round = 0; round < 200; round++)
        {
            var sprites = Enumerable.Range(0, 30).Select(_ => (textures[random.Next(3)], (float)random.Next(0, 200))).ToArray();
            var (order, _) = Arrange(sprites);
            Assert.Equal(Enumerable.Range(0, sprites.Length), order.Order());
            var at = new int[sprites.Length];
            for (var k = 0; k < order.Count; k++) at[order[k]] = k;
            for (var i = 0; i < sprites.Length; i++)
            for (var j = i + 1; j < sprites.Length; j++)
                if (Math.Abs(sprites[i].Item2 - sprites[j].Item2) < 10)
                    Assert.True(at[i] < at[j], $"round {round}: sprites {i} and {j} overlap and were swapped");
        }
    }

    [Theory]
    [InlineData(0f, 10, 20, 19, 38)]
    [InlineData(MathF.PI / 2, -8, 20, 10, 29)]
    public void A_sprite_covers_its_turned_rectangle_and_a_pixel_more(float rotation, float left, float top, float right, float bottom)
    {
        // a 9×18 rectangle anchored at its top left (10, 20)
        var box = SpriteQueue.BoxOf(new Vector2(10, 20), new Rectangle(0, 0, 9, 18), rotation, Vector2.Zero, Vector2.One);
        Assert.Equal(left - 1, box.Left, 3);
        Assert.Equal(top - 1, box.Top, 3);
        Assert.Equal(right + 1, box.Right, 3);
        Assert.Equal(bottom + 1, box.Bottom, 3);
    }
}
