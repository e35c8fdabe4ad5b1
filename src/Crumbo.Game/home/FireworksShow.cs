/*
 * Launches rockets on a repeating timer and turns each into a burst of sparks. Launch picks a
 * place, a burst height and a palette, and builds a rocket object that carries them. The rocket
 * climbs by itself, calls back Burst on the show that launched it, and is then destroyed.
 */
using System.Numerics;
using Crumbo.Game.Content.Art;
using Crumbo.Game.Content.Sound;
using Crumbo.Game.State;
using Crumbo.Platform;
using Crumbo.Platform.Audio;
using Crumbo.Platform.Rendering;

namespace Crumbo.Game.Home;

/// <summary>
/// Rockets rise from the bottom of the view on a streak and burst into coloured sparks, one every
/// <see cref="interval"/> seconds of game time (so the show stands still while the screen is paused).
/// Only the looks are drawn at random, from the engine's visual draws.
/// </summary>
public sealed class FireworksShow : Component
{
    public float interval = 0.7f;
    public float halfWidth = 15f;
    public float bottom = -10f;
    public float lowestBurst = 0f;
    public float highestBurst = 7f;
    public AudioClip? rocketClip = new(SoundNames.Rocket);
    public AudioClip? burstClip = new(SoundNames.Fireworks);

    private AudioSource? _sound;

    /// <summary>
    /// Each palette needs at least three colours: 0 tints the trail and the fresh sparks, 1 the
    /// fading sparks, 2 the rocket itself.
    /// </summary>
    public static readonly Color32[][] Palettes =
    [
        [new(255, 80, 80), new(255, 200, 80), new(255, 255, 255)],
        [new(90, 200, 255), new(160, 120, 255), new(255, 255, 255)],
        [new(120, 255, 120), new(255, 255, 120), new(255, 255, 255)],
        [new(255, 120, 220), new(255, 180, 90), new(255, 240, 200)],
    ];

    protected override void Start()
    {
        _sound = GetComponent<AudioSource>();
        // The interval is read once here, so changing it later does not alter the rhythm.
        InvokeRepeating(Launch, 0.2f, interval);
    }

    private void Launch()
    {
        var rnd = Engine.VisualRandom;
        var x = rnd.Range(-halfWidth, halfWidth);
        var top = rnd.Range(lowestBurst, highestBurst);
        // The index must stay below the palette count, so this relies on the integer Range leaving
        // out its upper bound.
        var palette = Palettes[rnd.Range(0, Palettes.Length)];
        var rocket = Engine.CreateObject("Rocket");
        rocket.Transform.Position = new Vector2(x, bottom);
        rocket.AddComponent(new TrailRenderer
        {
            Look = ArtNames.Trail(6), Lifetime = 0.35f, StartWidth = 0.35f, EndWidth = 0.02f,
            StartColor = palette[0], EndColor = palette[0].WithAlpha(0), SortingLayer = SortingLayers.Effects,
        });
        rocket.AddComponent(new SpriteRenderer { Sprite = ArtNames.Spark, Size = new Vector2(0.8f), Color = palette[2], SortingLayer = SortingLayers.Effects });
        rocket.AddComponent(new Rocket { burstHeight = top, palette = palette, owner = this });
        if (GameConstants.IS_AUDIO_ENABLED) _sound?.PlayOneShot(rocketClip, 0.5f);
    }

    /// <summary>
    /// The sparks get their own object because the rocket is destroyed right after this call;
    /// DestroyWhenDone clears them away.
    /// </summary>
    internal void Burst(Vector2 at, Color32[] palette)
    {
        var burst = Engine.CreateObject("Burst");
        burst.Transform.Position = at;
        burst.AddComponent(new ParticleEffect
        {
            Sprite = ArtNames.Spark, Burst = 90, Duration = 0.1f, Lifetime = 1.6f, SpeedMin = 3f, SpeedMax = 8.5f,
            StartSize = 1.0f, EndSize = 0.2f, Palette = palette, StartColor = palette[0], EndColor = palette[1].WithAlpha(0),
            Gravity = new Vector2(0, -2.5f), DestroyWhenDone = true, SortingLayer = SortingLayers.Effects,
        });
        if (GameConstants.IS_AUDIO_ENABLED) _sound?.PlayOneShot(burstClip, 0.8f);
    }

    /// <summary>One rocket: it rises until its burst height, then bursts and goes.</summary>
    private sealed class Rocket : Component
    {
        public float burstHeight;
        /// <summary>
        /// In units per second: from -10 to a burst height between 0 and 7 takes about 0.7 to 1.2
        /// seconds, so with the default interval a new rocket can start before the last one bursts.
        /// </summary>
        public float speed = 14f;
        public Color32[] palette = [];
        public FireworksShow? owner;

        protected override void Update()
        {
            Transform.Position += new Vector2(0, speed * Time.DeltaTime);
            // The burst happens at the position reached, which may be up to one frame's step above
            // the chosen height.
            if (Transform.Position.Y < burstHeight) return;
            // If the show is destroyed while a rocket is in the air, the rocket goes without a
            // burst or sound.
            if (owner is { IsDestroyed: false }) owner.Burst(Transform.Position, palette);
            Destroy(GameObject);
        }
    }
}
