namespace Crumbo.Platform.Audio;

/// <summary>A sound by name; the host turns the name into samples from the sound catalogue.</summary>
public sealed record AudioClip(string Name);

/// <summary>
/// Where sounds go. The desktop host plays them; headless runs are silent but keep a record of what
/// would have played, for tests.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip; the handle tells later whether it is still playing.</summary>
    SoundHandle Play(AudioClip clip, float volume, bool loop);
    void Stop(SoundHandle handle);
    bool IsPlaying(SoundHandle handle);
    void SetVolume(SoundHandle handle, float volume);
}

public readonly record struct SoundHandle(long Id)
{
    public static readonly SoundHandle None = new(0);
}

/// <summary>Plays nothing and remembers what it was asked to play.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private long _next = 1;

    public List<(AudioClip Clip, float Volume, bool Loop)> Played { get; } = new();

    public SoundHandle Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add((clip, volume, loop));
        return new SoundHandle(_next++);
    }

    public void Stop(SoundHandle handle) { }
    public bool IsPlaying(SoundHandle handle) => false;
    public void SetVolume(SoundHandle handle, float volume) { }
}

/// <summary>A sound source on an object: one clip played or looped, and any number of one-shots over it.</summary>
public sealed class AudioSource : Component
{
    private SoundHandle _current = SoundHandle.None;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _current != SoundHandle.None && Engine.Audio.IsPlaying(_current);

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the source's clip from the start, stopping what it played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || Mute) return;
        _current = Engine.Audio.Play(Clip, Math.Clamp(Volume, 0, 1), Loop);
    }

    public void Stop()
    {
        if (_current == SoundHandle.None) return;
        Engine.Audio.Stop(_current);
        _current = SoundHandle.None;
    }

    /// <summary>Plays a clip once over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute) return;
        Engine.Audio.Play(clip, Math.Clamp(Volume * volumeScale, 0, 1), loop: false);
    }

    protected internal override void OnDestroy()
    {
        if (Loop) Stop();
    }
}
