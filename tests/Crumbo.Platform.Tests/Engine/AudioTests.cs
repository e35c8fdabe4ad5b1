/*
 * Checks what sound sources ask of the audio output, without a sound device. The first tests read
 * the record that the headless host's silent output keeps of clip, volume and loop flag. That
 * output never reports a sound as playing, so the restart test swaps in a small recording output
 * that tracks live handles and the order of calls.
 */
using Crumbo.Platform.Audio;

namespace Crumbo.Platform.Tests.Engine;

/// <summary>Sound sources play clips through the audio output; headless runs are silent and keep a record.</summary>
public class AudioTests
{
    private static readonly AudioClip Click = new("click");
    private static readonly AudioClip Music = new("music");

    private static (Hosting.HeadlessHost Host, SilentAudio Audio) Start()
    {
        var host = EngineKit.EmptyHost();
        return (host, Assert.IsType<SilentAudio>(host.Engine.Audio));
    }

    [Theory]
    [InlineData(false, 1f, 1f, 1f)]
    [InlineData(false, 0.5f, 0.5f, 0.25f)]
    [InlineData(false, 0.8f, 2f, 1f)]      // clamped to full volume
    [InlineData(true, 1f, 1f, -1f)]        // muted: nothing plays
    public void A_one_shot_plays_at_the_sources_volume_times_its_scale(bool mute, float volume, float scale, float expected)
    {
        var (host, audio) = Start();
        var source = host.Engine.CreateObject("speaker").AddComponent(new AudioSource { Volume = volume, Mute = mute });
        source.PlayOneShot(Click, scale);
        // A null clip must leave no trace: an extra entry would fail both the empty and the single
        // check below.
        source.PlayOneShot(null);
        // A negative expectation stands for silence. Otherwise volume and scale multiply, 0.5 ×
        // 0.5 = 0.25, and 0.8 × 2 = 1.6 is cut to 1.
        if (expected < 0) Assert.Empty(audio.Played);
        else Assert.Equal((Click, expected, false), Assert.Single(audio.Played));
    }

    [Fact]
    public void A_source_plays_its_clip_on_awake_when_asked_and_loops_it()
    {
        var (host, audio) = Start();
        var go = host.Engine.CreateObject("music");
        // The properties are set before the component is added, because the clip is expected to
        // play on adding, with no frame run in between.
        go.AddComponent(new AudioSource { Clip = Music, Loop = true, PlayOnAwake = true, Volume = 0.7f });
        Assert.Equal((Music, 0.7f, true), Assert.Single(audio.Played));
        var quiet = host.Engine.CreateObject("quiet").AddComponent(new AudioSource { Clip = Music });
        Assert.Single(audio.Played);
        Assert.False(quiet.IsPlaying); // the silent output plays nothing
    }

    /// <summary>
    /// Hands out handle ids from 1 upwards, so the first sound is stopped as "stop 1" and the
    /// second as "stop 2". Volume changes are left out of the log.
    /// </summary>
    private sealed class RecordingAudio : IAudioOutput
    {
        public readonly List<string> Calls = new();
        private long _next = 1;
        private readonly HashSet<long> _playing = new();
        public SoundHandle Play(AudioClip clip, float volume, bool loop) { Calls.Add($"play {clip.Name}"); _playing.Add(_next); return new SoundHandle(_next++); }
        public void Stop(SoundHandle handle) { Calls.Add($"stop {handle.Id}"); _playing.Remove(handle.Id); }
        public bool IsPlaying(SoundHandle handle) => _playing.Contains(handle.Id);
        public void SetVolume(SoundHandle handle, float volume) { }
    }

    [Fact]
    public void Play_restarts_the_clip_and_a_looping_source_stops_when_its_object_goes()
    {
        var host = EngineKit.EmptyHost();
        var audio = new RecordingAudio();
        host.Engine.Audio = audio;
        var source = host.Engine.CreateObject("music").AddComponent(new AudioSource { Clip = Music, Loop = true });
        source.Play();
        Assert.True(source.IsPlaying);
        // Playing again must stop handle 1 before handle 2 starts, or two loops would sound
        // together.
        source.Play();
        host.Engine.Destroy(source.GameObject);
        host.Step();
        Assert.Equal(new[] { "play music", "stop 1", "play music", "stop 2" }, audio.Calls);
    }
}
