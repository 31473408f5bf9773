namespace Gemfall.Engine;

/// <summary>
/// The three clocks of a world: scaled game time, unscaled real time, and the fixed step.
/// Time is always handed in (never read from the wall clock) so tests and the simulator drive it.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one fixed step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Longest real frame that is taken into account; a stall beyond this is dropped, not replayed.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame; owed steps beyond it are forgotten.</summary>
    public int MaximumFixedStepsPerFrame { get; set; } = 8;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time in seconds (scaled). Double keeps long sessions exact.</summary>
    public double GameTime { get; private set; }
    public float DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }

    /// <summary>
    /// Frames whose real length was over <see cref="MaximumDeltaTime"/> and was cut to it: the time beyond the
    /// cap never reached the game. A host with a steady frame rate keeps this at 0.
    /// </summary>
    public long SlowFrames { get; private set; }

    /// <summary>
    /// Fixed steps that were owed but not run because a frame owed more than <see cref="MaximumFixedStepsPerFrame"/>;
    /// the fixed-step world fell that far behind game time.
    /// </summary>
    public long DroppedFixedSteps { get; private set; }

    internal double Accumulator { get; private set; }

    /// <summary>Advances the frame clocks and returns how many fixed steps are owed this frame.</summary>
    // A world started over: every time and count back to zero, the limits back to their defaults.
    internal void Restart()
    {
        MaximumDeltaTime = 1f / 3f;
        MaximumFixedStepsPerFrame = 8;
        _timeScale = 1f;
        GameTime = 0;
        DeltaTime = 0;
        UnscaledTime = 0;
        UnscaledDeltaTime = 0;
        FixedTime = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        SlowFrames = 0;
        DroppedFixedSteps = 0;
        Accumulator = 0;
    }

    internal int BeginFrame(float realDelta)
    {
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        if (realDelta > MaximumDeltaTime)
        {
            realDelta = MaximumDeltaTime;
            SlowFrames++;
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = realDelta * _timeScale;
        GameTime += DeltaTime;

        Accumulator += DeltaTime;
        int steps = 0;
        // The small epsilon stops float noise from dropping a step when whole steps were given.
        while (Accumulator + 1e-7 >= FixedStep)
        {
            Accumulator -= FixedStep;
            steps++;
        }
        if (steps > MaximumFixedStepsPerFrame)
        {
            DroppedFixedSteps += steps - MaximumFixedStepsPerFrame;
            steps = MaximumFixedStepsPerFrame;
            Accumulator = 0;
        }
        return steps;
    }

    internal void AdvanceFixedStep()
    {
        FixedStepCount++;
        FixedTime += FixedStep;
    }
}
