using Crumbo.Game.Content.Sound;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Common;

/// <summary>
/// The background music: one long-lived player that survives scene loads, as the ad manager does. Each
/// scene has its tune (the calm loop on the menus and shops, the livelier one while a level or a run is
/// played); when a scene load changes the tune, the old one fades out while the new one fades in, and a
/// tune shared by both scenes plays on without a break. It follows the music toggle ("music_setting"),
/// fading out when it is turned off. Fades run in real time, so a paused game keeps its music.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const string ObjectName = "Music";
    /// <summary>The music's loudness at full, under the sounds of the game.</summary>
    public const float FullVolume = 0.4f;
    public const float FadeInSeconds = 1.2f;
    public const float FadeOutSeconds = 0.6f;

    private SoundHandle _playing = SoundHandle.None;
    private string? _playingTune;
    private float _level;
    private SoundHandle _leaving = SoundHandle.None;
    private float _leavingLevel;
    private string? _wanted;

    /// <summary>The tune playing now (fading in or at full), or null while silent.</summary>
    public string? Tune => _playingTune;

    /// <summary>The loudness of the tune playing now, 0 … <see cref="FullVolume"/>.</summary>
    public float Volume => _level * FullVolume;

    /// <summary>Whether a tune is still fading out.</summary>
    public bool IsFadingOut => _leaving != SoundHandle.None;

    /// <summary>The tune of a scene: the livelier one where a level or a run is played, the calm one elsewhere.</summary>
    public static string TuneFor(string scene) => scene switch
    {
        SceneNames.MainScene or SceneNames.LineRunMainScene or SceneNames.MoveUpMainScene or SceneNames.FlappyBallMainScene => MusicNames.Lively,
        _ => MusicNames.Calm,
    };

    /// <summary>Whether the player wants music: anything but "off" is on.</summary>
    public static bool MusicWanted => PlayerPrefs.GetString(PrefKeys.MusicSetting, PrefKeys.MusicSettingDefault) != PrefFlags.Off;

    /// <summary>Makes the engine's music player follow every scene load (the player is made with the first scene).</summary>
    public static void Register(Engine engine) =>
        engine.Scenes.SceneLoaded += scene => Of(engine).SceneChanged(scene.Name);

    /// <summary>The engine's music player, made when there is none.</summary>
    public static MusicPlayer Of(Engine engine)
    {
        if (engine.FindObjectOfType<MusicPlayer>() is { } player) return player;
        var go = engine.CreateObject(ObjectName);
        go.DontDestroyOnLoad();
        return go.AddComponent(new MusicPlayer());
    }

    /// <summary>A scene was loaded: its tune is wanted from now on.</summary>
    public void SceneChanged(string scene)
    {
        _wanted = TuneFor(scene);
        if (MusicWanted) Change(_wanted);
    }

    protected override void Update()
    {
        var wanted = MusicWanted ? _wanted : null;
        if (wanted != _playingTune) Change(wanted);
        var dt = Time.UnscaledDeltaTime;
        if (_playing != SoundHandle.None && _level < 1f)
        {
            _level = Math.Min(1f, _level + dt / FadeInSeconds);
            Engine.Audio.SetVolume(_playing, Volume);
        }
        if (_leaving != SoundHandle.None)
        {
            _leavingLevel -= dt / FadeOutSeconds;
            if (_leavingLevel <= 0) StopLeaving();
            else Engine.Audio.SetVolume(_leaving, _leavingLevel * FullVolume);
        }
    }

    /// <summary>Fades the tune playing now out and, unless <paramref name="tune"/> is null, a new one in.</summary>
    private void Change(string? tune)
    {
        if (tune == _playingTune) return;
        if (_playing != SoundHandle.None)
        {
            StopLeaving();
            _leaving = _playing;
            _leavingLevel = _level;
        }
        _playing = SoundHandle.None;
        _playingTune = tune;
        _level = 0f;
        if (tune is not null) _playing = Engine.Audio.Play(new AudioClip(tune), 0f, loop: true);
    }

    private void StopLeaving()
    {
        if (_leaving == SoundHandle.None) return;
        Engine.Audio.Stop(_leaving);
        _leaving = SoundHandle.None;
        _leavingLevel = 0f;
    }

    protected override void OnDestroy()
    {
        StopLeaving();
        if (_playing != SoundHandle.None) Engine.Audio.Stop(_playing);
        _playing = SoundHandle.None;
        _playingTune = null;
    }
}
