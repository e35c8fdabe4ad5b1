using Crumbo.Game.Content.Sound;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;

namespace Crumbo.Game.Endless;

/// <summary>
/// The shared coin wallet as the endless games use it: read, changed and written back at the moment of
/// the event, so a crash never loses what was banked.
/// </summary>
public static class Wallet
{
    public static int Balance => PlayerPrefs.GetInt(PrefKeys.Coins, PrefKeys.CoinsDefault);

    /// <summary>Adds <paramref name="coins"/> (never less than nothing) and returns the new balance.</summary>
    public static int Add(int coins)
    {
        var balance = Balance + Math.Max(0, coins);
        PlayerPrefs.SetInt(PrefKeys.Coins, balance);
        return balance;
    }

    /// <summary>Takes <paramref name="price"/> when the wallet holds it; false leaves the wallet as it was.</summary>
    public static bool TrySpend(int price)
    {
        var balance = Balance;
        if (balance < price) return false;
        PlayerPrefs.SetInt(PrefKeys.Coins, balance - price);
        return true;
    }
}

/// <summary>Sounds of the endless screens: every one checks the sound setting first.</summary>
public static class EndlessSound
{
    public static AudioClip Click => new(SoundNames.Click);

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
}
