/*
 * Drives real screens through a headless host and checks which tune the music player holds, how
 * loud it is and how often a tune was started, as logged by the silent audio backend. Scene loads,
 * the settings toggle and a stopped time scale are the events that may change the music. The last
 * test leaves the player aside and measures the samples of the two tunes themselves.
 */
using Crumbo.Game.Common;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.State;
using Crumbo.Game.Tests.Home;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Tests.Common;

/// <summary>The background music: a tune per kind of scene, faded across scene loads, following the music toggle.</summary>
[Collection("GameState")]
public sealed class MusicTests : IDisposable
{
    private readonly ScreenHost _s = new();

    public void Dispose() => _s.Dispose();

    private MusicPlayer Player => _s.Get<MusicPlayer>();

    private List<(AudioClip Clip, float Volume, bool Loop)> Played => ((SilentAudio)_s.Engine.Audio).Played;

    /// <summary>
    /// Counts starts in the whole log, so a tune that plays on across a scene load stays at 1 and a
    /// restart shows as 2.
    /// </summary>
    private int Starts(string tune) => Played.Count(p => p.Clip.Name == tune);

    [Fact]
    public void The_home_screen_fades_the_calm_loop_in()
    {
        _s.Load("HomeScene1");

        Assert.Equal(MusicNames.Calm, Player.Tune);
        // Single also fails on a second start, so this proves one looping start and no more.
        Assert.Equal((MusicNames.Calm, true), Played.Where(p => p.Clip.Name == MusicNames.Calm).Select(p => (p.Clip.Name, p.Loop)).Single());
        Assert.True(Player.Volume < MusicPlayer.FullVolume / 2);
        // The extra tenth of a second carries the run past the end of the fade, which lets the
        // next check ask for the exact full volume.
        _s.Seconds(MusicPlayer.FadeInSeconds + 0.1f);
        Assert.Equal(MusicPlayer.FullVolume, Player.Volume);
    }

    [Fact]
    public void A_level_brings_the_livelier_loop_and_the_calm_one_fades_out()
    {
        _s.Load("HomeScene1");
        _s.Seconds(2f);
        // Kept from before the load so that the same instance can be recognised after it.
        var player = Player;

        _s.Engine.Scenes.LoadScene(SceneNames.MainScene);
        _s.Step();

        Assert.Same(player, Player);   // one player, kept across the load
        Assert.Equal(MusicNames.Lively, Player.Tune);
        Assert.True(Player.IsFadingOut);
        _s.Seconds(MusicPlayer.FadeOutSeconds + 0.1f);
        Assert.False(Player.IsFadingOut);
        Assert.Equal(1, Starts(MusicNames.Lively));
    }

    [Fact]
    public void Screens_that_share_the_calm_loop_play_it_on_without_a_break()
    {
        _s.Load("HomeScene1");
        _s.Seconds(2f);
        _s.Click("PlayCrumboButton");
        _s.Seconds(0.5f);

        Assert.Equal(SceneNames.BallsScene, _s.Scene);
        Assert.Equal(1, Starts(MusicNames.Calm));
        Assert.False(Player.IsFadingOut);
        Assert.Equal(MusicPlayer.FullVolume, Player.Volume);
    }

    [Fact]
    public void The_music_toggle_fades_the_music_out_and_back_in_and_a_stored_off_keeps_it_silent()
    {
        _s.Load("HomeScene1");
        _s.Seconds(2f);
        _s.Click("SettingsButton");
        _s.Click("MusicOffButton");
        Assert.Null(Player.Tune);
        Assert.True(Player.IsFadingOut);
        _s.Seconds(1f);
        Assert.False(Player.IsFadingOut);

        // The screens are loaded again with the music off; the start counts below show that
        // neither scene starts a tune.
        _s.Load("HomeScene1");
        _s.Engine.Scenes.LoadScene(SceneNames.MainScene);
        _s.Step(30);
        Assert.Null(Player.Tune);
        Assert.Equal(1, Starts(MusicNames.Calm));
        Assert.Equal(0, Starts(MusicNames.Lively));

        _s.Engine.Scenes.LoadScene(SceneNames.HomeScene1);
        _s.Step(2);
        _s.Click("SettingsButton");
        _s.Click("MusicOnButton");
        Assert.Equal(MusicNames.Calm, Player.Tune);
        // Switching back on starts the tune anew, hence the second start in the log.
        Assert.Equal(2, Starts(MusicNames.Calm));
    }

    [Fact]
    public void Music_plays_on_while_the_game_is_paused()
    {
        _s.Load("HomeScene1");
        // With the time scale at zero the fade can finish only if it does not run on scaled game
        // time.
        _s.Engine.Time.TimeScale = 0f;
        _s.Seconds(MusicPlayer.FadeInSeconds + 0.1f);
        Assert.Equal(MusicPlayer.FullVolume, Player.Volume);
        _s.Engine.Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(MusicNames.Calm, 84, 4)]
    [InlineData(MusicNames.Lively, 120, 8)]
    public void Each_tune_is_a_whole_number_of_bars_is_heard_and_loops_without_a_seam(string tune, double bpm, int bars)
    {
        var entry = SoundCatalog.Music.Single(e => e.Name == tune);
        var sound = SoundCatalog.Get(tune);
        Assert.True(sound.Loopable);
        // Four beats to a bar at 44100 samples a second: 4 bars at 84 bpm give 504000 samples, 8
        // bars at 120 bpm give 705600.
        Assert.Equal((int)Math.Round(bars * 4 * 60 / bpm * 44100), sound.Samples.Length);
        Assert.Equal(entry.Seconds, sound.Seconds, 3);

        var s = sound.Samples;
        double squares = 0, sum = 0;
        var peak = 0;
        var largestStep = 0;
        for (var i = 0; i < s.Length; i++)
        {
            squares += (double)s[i] * s[i];
            sum += s[i];
            // Widened to int before Abs, because the absolute value of -32768 does not fit in 16
            // bits.
            peak = Math.Max(peak, Math.Abs((int)s[i]));
            // The largest jump between neighbouring samples is the yardstick for the seam: going
            // from the last sample back to the first may be no rougher than the tune is within
            // itself.
            if (i > 0) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }
        var rms = Math.Sqrt(squares / s.Length) / 32768;
        Assert.True(rms > 0.04, $"{tune} is nearly silent (rms {rms:0.000})");
        Assert.InRange(peak, 0.5 * 32767, 0.95 * 32767);
        // The mean must stay near zero, within about 164 of 32768, so the wave is not shifted to
        // one side.
        Assert.True(Math.Abs(sum / s.Length) < 0.005 * 32768);
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, $"{tune} clicks where it loops");
        // it is music, not a drone: the loudness moves from beat to beat
        var beat = (int)(60 / bpm * 44100);
        // Takes the peak of each beat: at 84 bpm a beat is 31500 samples, which makes 16 beats.
        // The loudest must exceed the quietest by more than a tenth.
        var beats = Enumerable.Range(0, s.Length / beat).Select(k => s.Skip(k * beat).Take(beat).Max(v => Math.Abs((int)v))).ToList();
        Assert.True(beats.Max() > beats.Min() * 1.1, $"{tune} has the same level on every beat");
    }
}
