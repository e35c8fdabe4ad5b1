using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Prefs;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Endless;

/// <summary>
/// What the endless games' home screens do alike: a home ends any run left behind, reads the sound setting
/// and shows the wallet; its buttons are the ring arrows, the ball shop and the sound switch. Each game's
/// home adds its own figures (<see cref="ShowStats"/>) and its play button, and names its place in the ring.
/// </summary>
public abstract class EndlessHomeController : ScreenController
{
    public Text? totalCoins;
    public GameObject? audioOn, audioOff;
    public ComingSoonNote? comingSoonNote;

    /// <summary>This home's scene, the place in the ring the arrows step from.</summary>
    protected abstract string HomeScene { get; }

    /// <summary>Fills the game's own labels (best scores, level task) when the screen wakes.</summary>
    protected abstract void ShowStats();

    protected override void Awake()
    {
        GameConstantsController.GAME_OVER = false;
        musicSource = GetComponent<AudioSource>();
        GameConstants.IS_AUDIO_ENABLED = PlayerPrefs.GetString(PrefKeys.AudioSetting, PrefKeys.AudioSettingDefault) == PrefFlags.On;
        ShowSoundFaces();
        if (totalCoins is not null) totalCoins.Value = "Total Coins: " + Wallet.CoinsText;
        ShowStats();
    }

    protected override void Start() => EndlessRun.ClearAdverts();

    public void BallShopButton() => GoTo(SceneNames.BallsScene);

    public void LeftButton()
    {
        PlayAudio();
        HomeRing.Go(this, HomeRing.LeftOf(HomeScene), comingSoonNote);
    }

    public void RightButton()
    {
        PlayAudio();
        HomeRing.Go(this, HomeRing.RightOf(HomeScene), comingSoonNote);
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

/// <summary>Where an endless home puts its title, subtitle and buttons, and what it says.</summary>
public sealed record EndlessHomeLayout(string Title, string Subtitle, float SubtitleWidth, Color32 SubtitleOutline)
{
    /// <summary>The picture behind the screen; none where the scene draws its own world behind the canvas.</summary>
    public string? Background { get; init; }
    public float TitleY { get; init; } = 215;
    public float SubtitleY { get; init; } = 330;
    public float PlayY { get; init; } = 790;
    public Vector2 BallShopAt { get; init; } = new(1500, 955);
    public float NoteY { get; init; } = 960;
}

/// <summary>
/// The frame every endless home is built in, so the three look like siblings: the wallet badge, the sound
/// switch, the title and subtitle, the play button, the ring arrows, the ball shop and the "coming soon"
/// note. The game adds its decoration (over the background, under everything else) and its panel of figures
/// (between the subtitle and the play button).
/// </summary>
public static class EndlessHomeScene
{
    /// <summary>
    /// Builds the home around <paramref name="controller"/> and returns its canvas. The camera (and any world
    /// behind the canvas) is the caller's, made first. The play button is named after its handler.
    /// </summary>
    public static GameObject Build<T>(Engine engine, T controller, EndlessHomeLayout layout, string playName, Action play,
        Action<GameObject> panel, Action<GameObject>? decoration = null) where T : EndlessHomeController
    {
        ScreenKit.AdManager(engine);
        controller.buttonClickClip = ScreenKit.Click;
        var c = ScreenKit.Controller(engine, controller);

        var canvas = Ui.Canvas(engine);
        canvas.AddComponent(new EscapeKey { backButton = "" });
        if (layout.Background is { } background) ScreenKit.Background(canvas, background);
        decoration?.Invoke(canvas);

        c.totalCoins = ScreenKit.CoinBadge(canvas, nameof(c.totalCoins), new Vector2(280, 80), 500);
        c.totalCoins.FontSize = 38;
        // the sound switch: the face shown pictures the state now and switches to the other
        c.audioOff = Ui.IconButton(canvas, nameof(c.AudioOffButton), new Vector2(1810, 80), ArtNames.IconSoundOn, c.AudioOffButton, ArtNames.RoundGreen, 120).GameObject;
        c.audioOn = Ui.IconButton(canvas, nameof(c.AudioOnButton), new Vector2(1810, 80), ArtNames.IconSoundOff, c.AudioOnButton, ArtNames.RoundRed, 120).GameObject;

        ScreenKit.Title(canvas, "Title", new Vector2(960, layout.TitleY), layout.Title, 170);
        Ui.Label(canvas, "Subtitle", new Vector2(960, layout.SubtitleY), layout.Subtitle, 52, Ui.Light, layout.SubtitleWidth, bold: true, outline: layout.SubtitleOutline);

        panel(canvas);

        Ui.TextButton(canvas, playName, new Vector2(960, layout.PlayY), "PLAY", play, ArtNames.ButtonGreen, new Vector2(560, 170), 84);

        Ui.IconButton(canvas, nameof(c.LeftButton), new Vector2(120, 540), ArtNames.IconLeft, c.LeftButton, ArtNames.RoundOrange, 160);
        Ui.IconButton(canvas, nameof(c.RightButton), new Vector2(1800, 540), ArtNames.IconRight, c.RightButton, ArtNames.RoundOrange, 160);

        ScreenKit.CaptionedIcon(canvas, nameof(c.BallShopButton), layout.BallShopAt, ArtNames.Ball5, "Ball shop", c.BallShopButton, ArtNames.RoundBlue, 120);
        c.comingSoonNote = Ui.Label(canvas, nameof(c.comingSoonNote), new Vector2(960, layout.NoteY), "", 48, Ui.Gold, 560, bold: true, outline: ScreenKit.TitleOutline)
            .GameObject.AddComponent(new ComingSoonNote());
        return canvas;
    }

    /// <summary>
    /// The panel of a home that shows one best score and the level task: a trophy and a star before the two
    /// labels, which are named <paramref name="bestName"/> and <paramref name="taskName"/>.
    /// </summary>
    public static (Text Best, Text Task) BestAndTaskPanel(GameObject canvas, string panelName, string bestName, string taskName)
    {
        var stats = canvas.CreateChild(panelName, new Vector2(960, 530));
        stats.AddComponent(new Image { Sprite = ArtNames.Panel, Size = new Vector2(860, 260) });
        Ui.Picture(stats, "TrophyIcon", new Vector2(-340, -50), new Vector2(70), ArtNames.IconTrophy);
        Ui.Picture(stats, "TaskIcon", new Vector2(-340, 50), new Vector2(70), ArtNames.Star);
        var best = Ui.Label(stats, bestName, new Vector2(40, -50), "", 46, ScreenKit.PanelInk, 680, TextAlignment.Left, bold: true);
        var task = Ui.Label(stats, taskName, new Vector2(40, 50), "", 40, ScreenKit.PanelInk, 680, TextAlignment.Left, bold: true);
        return (best, task);
    }
}
