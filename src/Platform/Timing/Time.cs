using Tintvale.Platform.Runtime;

namespace Tintvale.Platform.Timing;

/// <summary>The clock of one runtime, advanced once per frame by <see cref="GameRuntime.Frame"/>.</summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Largest game-time step of one frame, so a long stall does not jump animations.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double TimeAsDouble { get; private set; }

    public float Time => (float)TimeAsDouble;

    public double UnscaledTimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Real seconds since the runtime started, as of the current frame (the sum of the host's frame steps).</summary>
    public double RealtimeSinceStartupAsDouble { get; private set; }

    public float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    /// <summary>Multiplier of game time; 0 freezes game-time waits (real-time waits go on).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be a finite number >= 0.");
            }
            _timeScale = value;
        }
    }

    /// <summary>Frame rate the host aims for; -1 = as fast as the host likes.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }
        FrameCount++;
        RealtimeSinceStartupAsDouble += realSeconds;
        UnscaledDeltaTime = (float)Math.Min(realSeconds, MaximumDeltaTime);
        UnscaledTimeAsDouble += UnscaledDeltaTime;
        DeltaTime = UnscaledDeltaTime * _timeScale;
        TimeAsDouble += DeltaTime;
    }
}

/// <summary>Static access to the clock of the current runtime.</summary>
public static class Time
{
    private static FrameClock Clock => GameRuntime.Require().Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Game time in seconds (scaled).</summary>
    public static float GameTime => Clock.Time;

    public static double TimeAsDouble => Clock.TimeAsDouble;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => Clock.RealtimeSinceStartupAsDouble;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int FrameCount => Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
