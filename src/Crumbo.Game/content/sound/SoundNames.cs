namespace Crumbo.Game.Content.Sound;

/// <summary>The names of the game's sounds.</summary>
public static class SoundNames
{
    public const string Click = "click";
    public const string Launch = "launch";
    /// <summary>A brick struck by the ball or another brick (the bricks load it as "Crumbo/Audio/Jump").</summary>
    public const string BrickHit = "brick_hit";
    public const string Explosion = "explosion";
    public const string LevelPassed = "level_passed";
    public const string Fireworks = "fireworks";
    public const string Rocket = "rocket";
    public const string Chime = "chime";
    public const string Jump = "jump";
    public const string Coin = "coin";
    public const string CameraFlash = "camera_flash";
    /// <summary>A steady engine roar, made to loop.</summary>
    public const string Thrusters = "thrusters";
}
