namespace Engine;

/// <summary>Frame time. Scaled time stops at <see cref="TimeScale"/> 0; unscaled time always runs.</summary>
public static class Time
{
    public static double Now { get; private set; }
    public static double UnscaledNow { get; private set; }
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float TimeScale { get; set; } = 1;
    public static long FrameCount { get; private set; }

    /// <summary>Seconds since start (scaled), as a float for gameplay arithmetic.</summary>
    public static float time => (float)Now;

    internal static void Advance(double unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0, 0.25);
        UnscaledDeltaTime = (float)unscaledDelta;
        DeltaTime = (float)(unscaledDelta * TimeScale);
        UnscaledNow += unscaledDelta;
        Now += unscaledDelta * TimeScale;
        FrameCount++;
    }
}

/// <summary>The wall clock (local and UTC) and the random source, both replaceable in tests.</summary>
public static class Clock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;
    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;
    public static DateTime Now => Provider.GetLocalNow().DateTime;
}

public static class Rng
{
    public static Random Shared { get; private set; } = new();

    public static void Seed(int seed) => Shared = new Random(seed);

    public static int Range(int minInclusive, int maxExclusive) => Shared.Next(minInclusive, maxExclusive);

    public static float Range(float min, float max) => min + (float)Shared.NextDouble() * (max - min);

    public static float Value => (float)Shared.NextDouble();
}
