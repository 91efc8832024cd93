namespace Homestead.Engine;

/// <summary>The loop's clock: scaled game time, real time, frame count and the fixed physics step.</summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Fixed physics step in seconds (50 Hz).</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Longest frame the game advances by, so a hitch does not explode physics or timers.</summary>
    public float MaxDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Global game-time multiplier; 0 stops game time and physics steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame (the fixed step while physics steps run).</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDelta;
    public float FrameDelta { get; private set; }
    public float RealDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start-up.</summary>
    public double GameTime { get; private set; }
    public double RealTimeSinceStartup { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InPhysicsStep { get; internal set; }

    public float GameTimeF => (float)GameTime;

    internal void BeginFrame(float realDelta)
    {
        RealDeltaTime = MathF.Max(0, realDelta);
        FrameDelta = MathF.Min(RealDeltaTime, MaxDeltaTime) * _timeScale;
        GameTime += FrameDelta;
        RealTimeSinceStartup += RealDeltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
