using Crumbo.Platform.Audio;
using Crumbo.Platform.Media;
using Microsoft.Xna.Framework.Audio;

namespace Crumbo.Desktop.Audio;

/// <summary>
/// Plays the game's sounds through MonoGame (OpenAL): each clip's samples come from the sound catalogue
/// once and are kept as a sound effect; every play is an instance that the handle follows. When the
/// sound device fails, at start or later, the game goes on silent and says so once.
/// </summary>
public sealed class DesktopAudio : IAudioOutput, IDisposable
{
    private readonly Func<string, PcmSound?> _sounds;
    private readonly TextWriter _log;
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<long, SoundEffectInstance> _playing = new();
    private readonly List<long> _finished = new();
    private long _next = 1;
    private bool _failed;

    private DesktopAudio(Func<string, PcmSound?> sounds, TextWriter log)
    {
        _sounds = sounds;
        _log = log;
    }

    /// <summary>The sound output of this machine, or the engine's silent one when there is no sound device.</summary>
    public static IAudioOutput Create(Func<string, PcmSound?> sounds, TextWriter log)
    {
        try
        {
            SoundEffect.Initialize();
            // Some drivers only fail once a buffer is made.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new DesktopAudio(sounds, log);
        }
        catch (Exception ex)
        {
            log.WriteLine($"crumbo: no sound device ({Reason(ex)}); the game runs silent");
            return new SilentAudio();
        }
    }

    public int PlayingCount => _playing.Count;

    public SoundHandle Play(AudioClip clip, float volume, bool loop)
    {
        var handle = new SoundHandle(_next++);
        if (_failed) return handle;
        var effect = EffectFor(clip.Name);
        if (effect is null) return handle;
        Guard(() =>
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            _playing[handle.Id] = instance;
        });
        return handle;
    }

    public void Stop(SoundHandle handle)
    {
        if (!_playing.Remove(handle.Id, out var instance)) return;
        Guard(() =>
        {
            instance.Stop();
            instance.Dispose();
        });
    }

    public bool IsPlaying(SoundHandle handle)
    {
        if (_failed || !_playing.TryGetValue(handle.Id, out var instance)) return false;
        var playing = false;
        Guard(() => playing = instance.State == SoundState.Playing);
        return playing;
    }

    public void SetVolume(SoundHandle handle, float volume)
    {
        if (_playing.TryGetValue(handle.Id, out var instance))
            Guard(() => instance.Volume = Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>Lets go of instances that have played out (once a frame).</summary>
    public void Update()
    {
        if (_failed || _playing.Count == 0) return;
        _finished.Clear();
        Guard(() =>
        {
            foreach (var (id, instance) in _playing)
                if (instance.State == SoundState.Stopped) _finished.Add(id);
        });
        foreach (var id in _finished)
            if (_playing.Remove(id, out var instance)) Guard(instance.Dispose);
    }

    private SoundEffect? EffectFor(string name)
    {
        if (_effects.TryGetValue(name, out var known)) return known;
        SoundEffect? effect = null;
        PcmSound? pcm = null;
        try
        {
            pcm = _sounds(name);
            if (pcm is null) _log.WriteLine($"crumbo: no sound named \"{name}\" in the sound catalogue; it stays silent");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.WriteLine($"crumbo: sound \"{name}\" could not be made ({ex.Message}); it stays silent");
        }
        if (pcm is { Samples.Length: > 0 })
        {
            Guard(() => effect = new SoundEffect(pcm.ToBytes(), pcm.SampleRate, pcm.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono));
        }
        _effects[name] = effect;
        return effect;
    }

    private void Guard(Action action)
    {
        if (_failed) return;
        try { action(); }
        catch (Exception ex) when (ex is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException or DllNotFoundException or ObjectDisposedException)
        {
            if (ex is InstancePlayLimitException) return; // too many sounds at once: this one is skipped
            _failed = true;
            _log.WriteLine($"crumbo: the sound device failed ({Reason(ex)}); the game goes on silent");
            _playing.Clear();
        }
    }

    private static string Reason(Exception ex) => ex.Message.Length > 0 ? ex.Message : ex.GetType().Name;

    public void Dispose()
    {
        foreach (var instance in _playing.Values)
            try { instance.Dispose(); } catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
        _playing.Clear();
        foreach (var effect in _effects.Values)
            try { effect?.Dispose(); } catch (Exception ex) when (ex is InvalidOperationException or ObjectDisposedException) { }
        _effects.Clear();
    }
}
