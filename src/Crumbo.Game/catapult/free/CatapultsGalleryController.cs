using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Common;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;

namespace Crumbo.Game.Catapult;

/// <summary>
/// The catapult gallery: the catapult of every ball skin side by side, each one ready to shoot. A
/// catapult whose ball has flown and gone is put back after a moment.
/// </summary>
public sealed class CatapultsGalleryController : ScreenController
{
    public const float RefillDelay = 0.8f;

    /// <summary>Where the catapult of "ball1" … "ball8" stands.</summary>
    public Vector2[] positions = [];

    /// <summary>The catapult of each skin now standing (null while it is being put back).</summary>
    public GameObject?[] catapults = [];
    private float[] _emptySince = [];

    protected override void Awake()
    {
        musicSource = GetComponent<AudioSource>();
        // The balls wear the stored trail, as in a level.
        GameConstants.SCENE_FROM = SceneNames.MainScene;
        catapults = new GameObject?[positions.Length];
        _emptySince = new float[positions.Length];
    }

    protected override void Start()
    {
        for (var i = 0; i < positions.Length; i++) Place(i);
    }

    protected override void Update()
    {
        for (var i = 0; i < catapults.Length; i++)
        {
            var c = catapults[i];
            if (c is { IsDestroyed: false } && c.GetComponentInChildren<BallController>() is { IsDestroyed: false }) continue;
            if (c is { IsDestroyed: false })
            {
                // The ball left the view: the empty catapult goes too.
                Destroy(c);
            }
            if (catapults[i] is not null)
            {
                catapults[i] = null;
                _emptySince[i] = 0f;
            }
            _emptySince[i] += Time.DeltaTime;
            if (_emptySince[i] >= RefillDelay) Place(i);
        }
    }

    private void Place(int i)
    {
        var template = Engine.Templates.Load(LevelLoader.CatapultBallPath + ArtNames.Ball(i + 1));
        if (template is null) return;
        catapults[i] = Instantiate(template, positions[i]);
        GameConstants.IS_BALL_LAUNCHED = false;
    }

    public void BallsSceneButton() => GoTo(SceneNames.BallsScene);

    public void HomeButton() => GoTo(SceneNames.HomeScene1);
}
