using Crumbo.Game.Content.Sound;
using Crumbo.Platform.Audio;

namespace Crumbo.Game.Catapult;

/// <summary>Sounds the game loads by resource path.</summary>
public static class GameResources
{
    public const string BrickHitPath = "Crumbo/Audio/Jump";

    /// <summary>The clip under a resource path, or null when there is none.</summary>
    public static AudioClip? LoadAudio(string path) => path switch
    {
        BrickHitPath => new AudioClip(SoundNames.BrickHit),
        _ => null,
    };
}
