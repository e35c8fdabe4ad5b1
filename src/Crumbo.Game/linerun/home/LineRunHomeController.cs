using Crumbo.Game.Common;
using Crumbo.Game.Endless;
using Crumbo.Game.Services;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.LineRun;

/// <summary>
/// Line Run's home screen "HomeScene2", between "HomeScene1" and "HomeScene3" in the ring of home screens:
/// the wallet, the best score of each world, the play button to the world select, the ball shop and the
/// sound switch, over the endless little run of the decoration.
/// </summary>
public sealed class LineRunHomeController : ScreenController
{
    public Text? totalCoins, easyBest, mediumBest, hardBest;
    public GameObject? audioOn, audioOff;
    public ComingSoonNote? comingSoonNote;

    protected override void Awake()
    {
        GameConstantsController.GAME_OVER = false;
        musicSource = GetComponent<AudioSource>();
        GameConstants.IS_AUDIO_ENABLED = PlayerPrefs.GetString(PrefKeys.AudioSetting, PrefKeys.AudioSettingDefault) == PrefFlags.On;
        ShowSoundFaces();
        if (totalCoins is not null) totalCoins.Value = "Total Coins: " + Wallet.CoinsText;
        Show(easyBest, PrefKeys.LrScore);
        Show(mediumBest, PrefKeys.LrScore2);
        Show(hardBest, PrefKeys.LrScore3);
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

    public void PlayLineRunButton() => GoTo(SceneNames.DifficultLevelsScene);

    public void BallShopButton() => GoTo(SceneNames.BallsScene);

    public void LeftButton()
    {
        PlayAudio();
        HomeRing.Go(this, HomeRing.LeftOf(SceneNames.HomeScene2), comingSoonNote);
    }

    public void RightButton()
    {
        PlayAudio();
        HomeRing.Go(this, HomeRing.RightOf(SceneNames.HomeScene2), comingSoonNote);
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

    private void ShowSoundFaces()
    {
        audioOn?.SetActive(!GameConstants.IS_AUDIO_ENABLED);
        audioOff?.SetActive(GameConstants.IS_AUDIO_ENABLED);
    }

    private static void Show(Text? label, string key)
    {
        if (label is not null) label.Value = EndlessGameOver.Format(PlayerPrefs.GetFloat(key, PrefKeys.LrScoreDefault));
    }
}
