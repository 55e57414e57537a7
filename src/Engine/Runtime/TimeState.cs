namespace Bladebound.Engine;

/// <summary>The clocks of one engine context. Game time is scaled; real time is what the host measured.</summary>
internal sealed class TimeState
{
    public double Time;
    public float DeltaTime;
    public double UnscaledTime;
    public float UnscaledDeltaTime;
    public double FixedTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public float TimeScale = 1f;
    public int FrameCount;
    public long FixedStepCount;
    public double RealtimeSinceStartup;
    public bool InFixedStep;
    /// <summary>Length of the fixed step in progress: the fixed delta, or the frame's delta when physics steps per frame.</summary>
    public float StepDeltaTime;
    /// <summary>Game time the fixed steps still owe; always under one fixed step, so the two clocks stay together.</summary>
    public double FixedAccumulator;
}

/// <summary>The game's clocks. <see cref="timeScale"/> is one global value: the last writer wins.</summary>
public static class Time
{
    private static TimeState S => EngineContext.Current.TimeState;

    /// <summary>Game time at the start of this frame (the fixed clock inside fixed steps).</summary>
    public static float time => (float)(S.InFixedStep ? S.FixedTime : S.Time);
    public static double timeAsDouble => S.InFixedStep ? S.FixedTime : S.Time;
    /// <summary>Scaled, clamped frame time (the step's length inside fixed steps).</summary>
    public static float deltaTime => S.InFixedStep ? S.StepDeltaTime : S.DeltaTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float fixedTime => (float)S.FixedTime;
    public static float realtimeSinceStartup => (float)S.RealtimeSinceStartup;
    public static double realtimeSinceStartupAsDouble => S.RealtimeSinceStartup;
    public static int frameCount => S.FrameCount;
    public static bool inFixedTimeStep => S.InFixedStep;

    /// <summary>
    /// The fixed step. Inside a step it reads that step's length, which is the frame's delta when physics
    /// steps once per frame; setting it sets the fixed rate.
    /// </summary>
    public static float fixedDeltaTime
    {
        get => S.InFixedStep ? S.StepDeltaTime : S.FixedDeltaTime;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            S.FixedDeltaTime = value;
        }
    }

    public static float maximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public static float timeScale
    {
        get => S.TimeScale;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Time scale must be 0 or more, got {value}.");
            S.TimeScale = value;
        }
    }
}
