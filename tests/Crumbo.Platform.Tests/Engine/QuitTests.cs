/*
 * Checks how the engine announces the end of the program and how a game asks for it. Listeners add
 * their names to one shared list, which therefore shows both who was told and in which order.
 */
using Crumbo.Platform.Hosting;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Closing the program: the game may ask for it, and every live component hears it once.</summary>
public class QuitTests
{
    private sealed class Listener(List<string> heard, string name) : Component
    {
        protected internal override void OnApplicationQuit() => heard.Add(name);
    }

    [Fact]
    public void Quit_tells_every_live_component_once_in_creation_order_and_not_the_removed_ones()
    {
        var heard = new List<string>();
        var host = new HeadlessHost(e => e.Scenes.Register("S", 0, engine =>
        {
            engine.CreateObject("a").AddComponent(new Listener(heard, "a"));
            engine.CreateObject("gone").AddComponent(new Listener(heard, "gone"));
            var hidden = engine.CreateObject("hidden");
            hidden.AddComponent(new Listener(heard, "hidden"));
            // An inactive object is not told of the quit, although it was never removed.
            hidden.SetActive(false);
            engine.CreateObject("b").AddComponent(new Listener(heard, "b"));
        }));
        host.LoadScene("S");
        host.Step();
        host.Engine.Destroy(host.Engine.Find("gone")!);
        // This frame completes the removal of "gone" before the quit.
        host.Step();

        host.Engine.Quit();
        // The second call must add nothing, or the list would read a, b, a, b.
        host.Engine.Quit();

        Assert.Equal(["a", "b"], heard);
    }

    [Fact]
    public void A_quit_asked_for_by_the_game_is_left_to_the_host()
    {
        var host = new HeadlessHost();
        Assert.False(host.Engine.QuitRequested);
        host.Engine.RequestQuit();
        Assert.True(host.Engine.QuitRequested);
    }
}
