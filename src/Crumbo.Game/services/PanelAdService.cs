using System.Numerics;
using Crumbo.Platform;
using Crumbo.Platform.Services;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Services;

/// <summary>
/// The desktop's ad service: our own adverts, shown as a panel over the game. A full-screen advert is a
/// panel the player closes. A rewarded video is a panel with a visible count of a few seconds and a close
/// button: closing it before the count ends reports skipped, letting the count end reports finished.
/// The game stands still (time scale 0) while a panel is open. There is no banner on the desktop.
/// </summary>
public sealed class PanelAdService : IAdService
{
    public const string RewardedPlacement = "rewardedVideo";
    public const string OverlayName = "AdOverlay";
    public const string CloseButtonName = "CloseAdButton";

    private readonly Engine _engine;
    private GameObject? _overlay;

    public PanelAdService(Engine engine) => _engine = engine;

    /// <summary>Seconds a rewarded video lasts.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    public bool IsShowing => _overlay is { IsDestroyed: false };

    private long _escapeFrame = -1;

    /// <summary>
    /// Escape belongs to an open advert (it closes it, as its close button does) and, for the rest of the
    /// frame in which it closed one, to nothing else: the screens below leave it alone, so a pause toggle
    /// never runs the game on behind an advert.
    /// </summary>
    public bool HoldsEscape => IsShowing || _escapeFrame == _engine.Time.FrameCount;

    /// <summary>Whether the engine's ad service is one of our panels holding Escape (see <see cref="HoldsEscape"/>).</summary>
    public static bool EscapeHeldByAdvert(Engine engine) => engine.TryGetService<IAdService>() is PanelAdService { HoldsEscape: true };
    public string GameId { get; private set; } = "";

    public void Initialize(string gameId, bool testMode) => GameId = gameId;
    public void SetBannerPosition(BannerPosition position) { }

    /// <summary>Our own adverts are always at hand, except while one is already on screen; there is no banner.</summary>
    public bool IsReady(string? placementId = null) => placementId != "bannerAd" && !IsShowing;

    public void ShowBanner(string placementId) { }
    public void HideBanner() { }

    public void Show(string? placementId = null, Action<ShowResult>? onResult = null)
    {
        if (IsShowing)
        {
            onResult?.Invoke(ShowResult.Failed);
            return;
        }
        var rewarded = placementId == RewardedPlacement;
        _overlay = BuildOverlay(rewarded, onResult);
    }

    private GameObject BuildOverlay(bool rewarded, Action<ShowResult>? onResult)
    {
        var e = _engine;
        var w = e.Screen.Width;
        var h = e.Screen.Height;
        var root = e.CreateObject(OverlayName);
        root.DontDestroyOnLoad();
        root.AddComponent(new Canvas { SortOrder = 1000 });

        var shade = root.CreateChild("Shade", new Vector2(w / 2f, h / 2f));
        shade.AddComponent(new Image { Size = new Vector2(w, h), Color = new Color32(10, 14, 30, 200), RaycastTarget = true });

        var panelSize = new Vector2(Math.Min(1100, w - 80), Math.Min(640, h - 160));
        var panel = root.CreateChild("AdPanel", new Vector2(w / 2f, h / 2f));
        panel.AddComponent(new Image { Size = panelSize, Sprite = "panel", Color = Color32.White, RaycastTarget = true });

        var advert = AdCopy.Pick(e.VisualRandom);
        panel.CreateChild("AdTitle", new Vector2(0, -panelSize.Y / 2 + 90)).AddComponent(new Text
        {
            Value = rewarded ? "Reward video" : "Advert", FontSize = 44, Color = new Color32(120, 130, 160), Size = new Vector2(panelSize.X - 80, 60),
        });
        panel.CreateChild("AdHeadline", new Vector2(0, -60)).AddComponent(new Text
        {
            Value = advert.Headline, FontSize = 72, Bold = true, Color = new Color32(40, 48, 80), Size = new Vector2(panelSize.X - 80, 100),
        });
        panel.CreateChild("AdBody", new Vector2(0, 40)).AddComponent(new Text
        {
            Value = advert.Body, FontSize = 44, Color = new Color32(70, 80, 110), Size = new Vector2(panelSize.X - 80, 80),
        });
        var count = panel.CreateChild("AdCount", new Vector2(0, panelSize.Y / 2 - 110)).AddComponent(new Text
        {
            Value = "", FontSize = 48, Bold = true, Color = new Color32(240, 120, 40), Size = new Vector2(panelSize.X - 80, 70),
        });

        var close = panel.CreateChild(CloseButtonName, new Vector2(panelSize.X / 2 - 60, -panelSize.Y / 2 + 60));
        var button = close.AddComponent(new Button { Size = new Vector2(88, 88), Sprite = "icon_close", Color = Color32.White });

        var controller = root.AddComponent(new AdPanel(this, rewarded ? RewardedSeconds : 0f, onResult, count));
        button.OnClick.AddListener(controller.Close);
        return root;
    }

    internal void Closed(GameObject overlay)
    {
        if (_overlay == overlay) _overlay = null;
    }

    /// <summary>Keeps the count of a rewarded video in real time and ends the advert.</summary>
    private sealed class AdPanel(PanelAdService owner, float seconds, Action<ShowResult>? onResult, Text count) : Component
    {
        private readonly float _seconds = seconds;
        private float _left = seconds;
        private float _previousTimeScale = 1f;
        private bool _done;

        protected override void Awake()
        {
            _previousTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            ShowCount();
        }

        protected override void Update()
        {
            if (_done) return;
            if (Input.GetKeyDown(Crumbo.Platform.Input.KeyNames.Escape))
            {
                owner._escapeFrame = Time.FrameCount;
                Close();
                return;
            }
            if (_seconds <= 0) return;
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0) { End(ShowResult.Finished); return; }
            ShowCount();
        }

        /// <summary>The close button: before the count ends a video is skipped; an advert simply closes.</summary>
        public void Close() => End(_seconds > 0 ? ShowResult.Skipped : ShowResult.Finished);

        private void ShowCount() =>
            count.Value = _seconds > 0 ? $"Your reward in {Math.Max(1, (int)MathF.Ceiling(_left))}" : "";

        private void End(ShowResult result)
        {
            if (_done) return;
            _done = true;
            Time.TimeScale = _previousTimeScale;
            owner.Closed(GameObject);
            Engine.Destroy(GameObject);
            onResult?.Invoke(result);
        }
    }

    /// <summary>What our own adverts say: they point at the other games of the box.</summary>
    private static class AdCopy
    {
        private static readonly (string Headline, string Body)[] Adverts =
        [
            ("Line Run", "Jump, dash and collect coins across three worlds!"),
            ("Move Up", "Bounce from stand to stand, as high as you dare."),
            ("Flappy", "Tap to fly through the columns. How far can you go?"),
            ("New ball skins", "Collect coins and dress your ball in the shop."),
        ];

        public static (string Headline, string Body) Pick(GameRandom random) => Adverts[random.Range(0, Adverts.Length)];
    }
}
