using System.Collections;
using System.Numerics;
using Crumbo.Game.Common;
using Crumbo.Game.Content.Art;
using Crumbo.Platform;
using Crumbo.Platform.Input;
using Crumbo.Platform.UI;

namespace Crumbo.Game.Catapult;

/// <summary>
/// "Show me", on the level scene. After the third failed try of a level in a row the failed panel offers
/// the level's recorded three-star solution (where the level has one); taking the offer reloads the level
/// and plays the solution with the player locked out and a hand drawn on the pointer, under a "Solution"
/// caption. The demonstration wins nothing and writes nothing: the level scene leaves out the stars,
/// coins, score, record and unlock of its pass and the failed panel of its failure. Once it has been
/// judged, the level is loaded again for the player.
/// </summary>
public sealed class ShowMeController : ScreenController
{
    /// <summary>Seconds from the demonstration's end (its pass or failure judged) to the level given back to the player.</summary>
    public const float ReloadDelay = 1.5f;
    /// <summary>Seconds after the last shot within which the level is judged (a failure takes 3).</summary>
    public const float JudgeTimeout = 6f;
    /// <summary>How big the hand is drawn, in reference pixels, and how much smaller while it presses.</summary>
    public const float HandSize = 132, PressedScale = 0.86f;

    public LevelLoader? loader;
    /// <summary>The offer on the failed panel, and the hint it takes the place of.</summary>
    public GameObject? showMeUIButton, failedHint;
    /// <summary>The "Solution" caption and the hand, shown while the solution plays.</summary>
    public GameObject? solutionCaption;
    public Image? hand;

    private long _sceneFrame;
    private InputLock? _lock;
    private bool _judged;

    /// <summary>Whether this level scene is a demonstration of the solution (and not the player's try).</summary>
    public bool Demonstrating { get; private set; }

    /// <summary>The playback of the demonstration, while there is one.</summary>
    public SolutionPlayback? Playback { get; private set; }

    /// <summary>Whether the level was passed in the demonstration.</summary>
    public bool? DemonstrationPassed { get; private set; }

    private int Level => loader?.levelNumber ?? 0;

    protected override void Awake()
    {
        _sceneFrame = Time.FrameCount;
        // a demonstration runs steady frames from its scene's very first frame (Start is too late: that
        // frame would already have run at the display's measured length)
        Time.SteadyFrames = ShowMeState.DEMONSTRATED_LEVEL != 0;
        musicSource = GetComponent<Crumbo.Platform.Audio.AudioSource>();
        showMeUIButton?.SetActive(false);
        solutionCaption?.SetActive(false);
        hand?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        var demonstrated = ShowMeState.DEMONSTRATED_LEVEL;
        // taken at once, so whatever loads the level next is the player's
        ShowMeState.DEMONSTRATED_LEVEL = 0;
        if (demonstrated != 0 && demonstrated == Level && loader?.level is not null && SolutionOf(Level) is { } solution)
        {
            Begin(solution);
            return;
        }
        Time.SteadyFrames = false;
        ShowMeState.LevelStarted(Level);
    }

    /// <summary>The recorded solution of a level, or null when it has none (or its file does not read).</summary>
    private LevelSolution? SolutionOf(int level)
    {
        try { return ShowMeState.Solutions(level); }
        catch (LayoutException ex)
        {
            Engine.Log.WriteLine($"crumbo: the solution of level {level} cannot be shown: {ex.Message}");
            return null;
        }
    }

    // ------------------------------------------------------------------ the offer

    /// <summary>The level scene's failure, once the failed panel shows: counted, and the offer shown once due.</summary>
    public void LevelFailed()
    {
        if (Demonstrating) return;
        ShowMeState.LevelFailed(Level);
        var offered = ShowMeState.OfferDue(Level) && SolutionOf(Level) is not null;
        showMeUIButton?.SetActive(offered);
        failedHint?.SetActive(!offered);
    }

    /// <summary>The level scene's pass (not the demonstration's): the failures in a row are over.</summary>
    public void LevelPassed()
    {
        if (!Demonstrating) ShowMeState.LevelPassed(Level);
    }

    /// <summary>Reloads the level to show its recorded solution.</summary>
    public void ShowMeButton()
    {
        PlayAudio();
        if (Demonstrating || !ShowMeState.OfferDue(Level) || SolutionOf(Level) is null) return;
        ShowMeState.DEMONSTRATED_LEVEL = Level;
        Scenes.LoadScene(SceneNames.MainScene);
    }

    // ------------------------------------------------------------------ the demonstration

    private void Begin(LevelSolution solution)
    {
        Demonstrating = true;
        _lock = Input.Lock();
        Playback = new SolutionPlayback(Engine, solution, _lock);
        solutionCaption?.SetActive(true);
        hand?.GameObject.SetActive(true);
        // nothing of the player's shows meanwhile: neither the skip offer nor the first-play instructions
        loader?.skipLevelUIButton?.SetActive(false);
        GetComponent<InstructionsController>()?.instructionsPopup?.SetActive(false);
        StartCoroutine(Demonstrate(Playback));
    }

    private IEnumerator Demonstrate(SolutionPlayback playback)
    {
        yield return playback.Play(_sceneFrame);
        if (playback.Fault is { } fault) Engine.Log.WriteLine($"crumbo: the solution of level {Level} stopped: {fault}");
        else
        {
            var deadline = Time.Time + JudgeTimeout;
            yield return new WaitUntil(() => _judged || Time.Time >= deadline);
        }
        yield return new WaitForSeconds(ReloadDelay);
        GiveBack();
    }

    /// <summary>The level scene judged the demonstration (called instead of its pass or its failed panel).</summary>
    public void DemonstrationJudged(bool passed)
    {
        if (!Demonstrating || _judged) return;
        _judged = true;
        DemonstrationPassed = passed;
    }

    /// <summary>The level again, for the player.</summary>
    private void GiveBack()
    {
        Release();
        Scenes.LoadScene(SceneNames.MainScene);
    }

    /// <summary>The hand sits with its fingertip on the pointer, a little smaller while it presses.</summary>
    protected override void LateUpdate()
    {
        if (!Demonstrating || hand is null) return;
        var scale = Input.PointerHeld ? PressedScale : 1f;
        var tip = new Vector2(HandArt.TipX, HandArt.TipY) / HandArt.Size * HandSize;
        var fromCentre = (new Vector2(HandSize / 2f) - tip) * scale;
        hand.Transform.LocalPosition = Input.PointerPosition + fromCentre;
        hand.Transform.LocalScale = new Vector2(scale);
    }

    protected override void OnDestroy() => Release();

    private void Release()
    {
        if (_lock is null) return;
        _lock.Dispose();
        _lock = null;
        Time.SteadyFrames = false;
    }
}
