using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform.Audio;

namespace Crumbo.Game.Endless;

/// <summary>Sounds of the endless games' world objects (pickups, columns): each plays only while sound is on.</summary>
public static class EndlessSound
{
    public static void Play(AudioSource? source, AudioClip? clip, float volume = 1f)
    {
        if (GameConstants.IS_AUDIO_ENABLED && clip is not null) source?.PlayOneShot(clip, volume);
    }
}

/// <summary>
/// How a play scene of an endless game starts: a scene built while <see cref="GameConstantsController.GAME_OVER"/>
/// is set continues the run after a revive (the flag is cleared and the run state kept); any other start is a
/// fresh run, which sets <see cref="GameConstantsController.NO_OF_ADS"/> back to 1 and resets the game's own record.
/// </summary>
public static class EndlessRun
{
    /// <summary>True when this scene continues a revived run; otherwise <paramref name="resetRunState"/> has run.</summary>
    public static bool BeginScene(Action resetRunState)
    {
        if (GameConstantsController.GAME_OVER)
        {
            GameConstantsController.GAME_OVER = false;
            return true;
        }
        GameConstantsController.GAME_OVER = false;
        GameConstantsController.NO_OF_ADS = 1;
        resetRunState();
        return false;
    }

    /// <summary>The video revive is offered while the run has had at most one (NO_OF_ADS counts from 1).</summary>
    public static bool VideoReviveLeft => GameConstantsController.NO_OF_ADS <= 2;

    /// <summary>Leaving a finished run (restart, home): the next play scene starts fresh.</summary>
    public static void Leave() => GameConstantsController.GAME_OVER = false;

    /// <summary>
    /// A screen of an endless game starting: no watched video and no advert error are left over from the
    /// screen before, and the banner is put away.
    /// </summary>
    public static void ClearAdverts()
    {
        if (ADManager.instance is { } ads)
        {
            ads.IS_VIDEO_WATCHED = false;
            ads.ERROR_LOADING_AD = false;
            ads.HideBannerAd();
        }
    }
}
