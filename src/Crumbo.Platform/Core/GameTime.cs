namespace Crumbo.Platform;

/// <summary>
/// Game time. <see cref="DeltaTime"/> and <see cref="Time"/> are scaled by <see cref="TimeScale"/>;
/// at time scale 0 game time stands still, and so do scheduled calls, timed waits and physics.
/// </summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>A frame longer than this is cut to it, so a stall never makes physics run away.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of the current frame (in a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    /// <summary>Game time at the end of the last physics step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public double TimeSinceSceneLoad => Time - SceneLoadTime;
    internal double SceneLoadTime { get; set; }

    /// <summary>The length of a steady frame: 60 frames to the second.</summary>
    public const float SteadyFrameTime = 1f / 60f;

    /// <summary>
    /// Asked for by something that replays a recorded play (a demonstration): while set, the host runs
    /// frames of exactly <see cref="SteadyFrameTime"/>, as many as real time owes, instead of one frame
    /// of measured length per display refresh, so the play unfolds frame for frame as it was recorded.
    /// The headless host always runs steady frames.
    /// </summary>
    public bool SteadyFrames { get; set; }

    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
}
