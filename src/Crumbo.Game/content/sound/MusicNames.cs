namespace Crumbo.Game.Content.Sound;

/// <summary>The names of the background tunes (in the sound catalogue beside the sounds).</summary>
public static class MusicNames
{
    /// <summary>The calm loop of the menus, shops and celebration.</summary>
    public const string Calm = "music_calm";
    /// <summary>The livelier loop of a level or a run.</summary>
    public const string Lively = "music_lively";
}
