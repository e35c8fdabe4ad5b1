using Crumbo.Cli.Bench;

namespace Crumbo.Game.Tests.Hosting;

/// <summary>
/// The engine bench compares like with like: its bare physics world, built apart from the engine, moves
/// bit for bit as the engine's bodies do in both regimes, and its resting pile really sleeps. This also
/// pins that the engine's bookkeeping (contact sets, sleeping bodies, phases) never changes physics.
/// </summary>
public class EngineBenchTests
{
    [Fact]
    public void Both_regimes_hold_at_a_small_size_and_say_what_they_measured()
    {
        var output = new StringWriter();
        var held = EngineBench.Run(output, measured: 120, bodies: 100);
        var text = output.ToString();

        Assert.True(held, text);
        Assert.Contains("awake (sleeping off on both sides", text);
        Assert.Contains("0/100 bodies asleep on the engine's side, 0/100 on the bare side", text);
        Assert.Contains("resting pile (sleeping on", text);
        Assert.Contains("asleep: 100/100 bodies on both sides at the start and at the end", text);
        Assert.Contains("matched the bare world's bit for bit after every block", text);
        var ratios = text.Split('\n').Where(l => l.Contains("ratio (engine / bare): median")).ToList();
        Assert.Equal(2, ratios.Count);
        Assert.All(ratios, l => Assert.Matches(@"p99 \d+\.\d\dx .*engine's own allocations -?\d+ bytes/frame", l));
    }
}
