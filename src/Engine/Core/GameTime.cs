namespace Lanesplit.Engine.Core;

/// <summary>Frame times. Read through <c>Engine.Time</c>.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Length of one physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps in one frame; the rest of a long frame's time is dropped so it cannot spiral.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>The longest frame that game time follows; a longer stall counts as this long.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    /// <summary>
    /// Multiplies game time; 0 stops it (pause, continue offer). Negative values read as 0. While <see cref="Held"/>
    /// it keeps what the game asks for and applies it once the hold ends.
    /// </summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// Stops game time from outside the game, whatever the time scale says: a full-screen advertisement holds the
    /// game while it is on screen, and the game's own writes to the time scale must not set it going underneath.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>The scale game time runs at this frame: 0 while held, the time scale otherwise.</summary>
    public float EffectiveTimeScale => Held ? 0f : _timeScale;

    /// <summary>Scaled length of this frame, or the physics step length during a physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of this frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real length of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (stops at time scale 0).</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Game time at the start of the current physics step.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>
    /// Physics steps run since start. Rules that must come out the same at any frame rate count in these rather than
    /// in seconds of frame time.
    /// </summary>
    public long PhysicsSteps { get; private set; }

    /// <summary>
    /// The frame loop runs no physics step while <see cref="PhysicsSteps"/> has reached this; the time owed waits,
    /// at most one step of it. A playback uses it to stop at an exact step between two frames.
    /// </summary>
    public long StepLimit { get; set; } = long.MaxValue;

    public bool InPhysicsStep { get; internal set; }

    internal float Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        FrameDeltaTime = MathF.Min(realDelta, MaxDeltaTime) * EffectiveTimeScale;
        Time += FrameDeltaTime;
    }

    internal void AdvanceFixed()
    {
        FixedTime += FixedDeltaTime;
        PhysicsSteps++;
    }
}
