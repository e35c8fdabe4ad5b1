using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.MoveUp;

/// <summary>
/// Move Up's home screen "HomeScene4", between "HomeScene3" and "HomeScene1" in the ring of home screens:
/// the wallet, Move Up's best and level task, the play button, the ball shop and the sound switch.
/// </summary>
public sealed class HomeMoveUpController : ScreenController
{
    public Text? totalCoins, bestScore, levelTask;
    public GameObject? audioOn, audioOff;
    public ComingSoonNote? comingSoonNote;

    protected override void Awake()
    {
        GameConstantsController.GAME_OVER = false;
        musicSource = GetComponent<AudioSource>();
        GameConstants.IS_AUDIO_ENABLED = PlayerPrefs.GetString(PrefKeys.AudioSetting, PrefKeys.AudioSettingDefault) == PrefFlags.On;
        ShowSoundFaces();

        if (totalCoins is not null) totalCoins.Value = "Total Coins: " + Wallet.CoinsText;
        var best = PlayerPrefs.GetFloat(PrefKeys.MoveupHighscore, PrefKeys.MoveupHighscoreDefault);
        if (bestScore is not null) bestScore.Value = "Best : " + EndlessGameOver.Format(best);
        var level = MoveUpBallController.StoredLevel();
        if (levelTask is not null) levelTask.Value = MoveUpBallController.TaskText(level, MoveUpBallController.StandsPerLevel * level);
    }

    protected override void Start()
    {
        if (ADManager.instance is { } ads)
        {
            ads.ERROR_LOADING_AD = false;
            ads.IS_VIDEO_WATCHED = false;
            ads.HideBannerAd();
        }
    }

    public void PlayMoveUpButton() => GoTo(SceneNames.MoveUpTapScene);

    public void BallShopButton() => GoTo(SceneNames.BallsScene);

    public void LeftButton()
    {
        PlayAudio();
        HomeRing.Go(this, HomeRing.LeftOf(SceneNames.HomeScene4), comingSoonNote);
    }

    public void RightButton()
    {
        PlayAudio();
        HomeRing.Go(this, HomeRing.RightOf(SceneNames.HomeScene4), comingSoonNote);
    }

    /// <summary>Sound on (the click is played first, while the sound is still off, so none is heard).</summary>
    public void AudioOnButton()
    {
        PlayAudio();
        GameConstants.IS_AUDIO_ENABLED = true;
        PlayerPrefs.SetString(PrefKeys.AudioSetting, PrefFlags.On);
        ShowSoundFaces();
    }

    public void AudioOffButton()
    {
        PlayAudio();
        GameConstants.IS_AUDIO_ENABLED = false;
        PlayerPrefs.SetString(PrefKeys.AudioSetting, PrefFlags.Off);
        ShowSoundFaces();
    }

    /// <summary>The face shown is the button that switches to the other state: while sound is on, "off" shows.</summary>
    private void ShowSoundFaces()
    {
        audioOn?.SetActive(!GameConstants.IS_AUDIO_ENABLED);
        audioOff?.SetActive(GameConstants.IS_AUDIO_ENABLED);
    }
}
