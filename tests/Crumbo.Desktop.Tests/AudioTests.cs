using Crumbo.Desktop.Audio;
using Crumbo.Desktop.Hosting;
using Crumbo.Platform.Audio;

namespace Crumbo.Desktop.Tests;

public class AudioTests
{
    [Fact]
    public void Sounds_play_through_the_device_or_the_game_runs_silent_and_says_so()
    {
        var log = new StringWriter();
        var audio = DesktopAudio.Create(GameContent.Sound, log);
        if (audio is SilentAudio)
        {
            // no sound device here (CI sets ALSOFT_DRIVERS=null to have OpenAL's null device instead)
            Assert.Contains("the game runs silent", log.ToString());
            Assert.Single(log.ToString().Trim().Split('\n'));
            return;
        }

        var desktop = Assert.IsType<DesktopAudio>(audio);
        var click = desktop.Play(new AudioClip("click"), 0.5f, loop: false);
        var loop = desktop.Play(new AudioClip("thrusters"), 1f, loop: true);
        Assert.True(desktop.IsPlaying(click));
        Assert.True(desktop.IsPlaying(loop));

        // the click is 0.07 s long: it ends by itself and is let go; the loop goes on until stopped
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (desktop.IsPlaying(click) && DateTime.UtcNow < deadline) Thread.Sleep(20);
        Assert.False(desktop.IsPlaying(click));
        desktop.Update();
        Assert.Equal(1, desktop.PlayingCount);
        Assert.True(desktop.IsPlaying(loop));
        desktop.Stop(loop);
        Assert.False(desktop.IsPlaying(loop));

        // an unknown sound is silent and reported once
        var none = desktop.Play(new AudioClip("no-such-sound"), 1f, false);
        desktop.Play(new AudioClip("no-such-sound"), 1f, false);
        Assert.False(desktop.IsPlaying(none));
        Assert.Single(log.ToString().Split('\n'), l => l.Contains("no-such-sound"));
        desktop.Dispose();
    }
}
