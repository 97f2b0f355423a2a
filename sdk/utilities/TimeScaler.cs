using Engine;

namespace Ottervale.Utils;

/// <summary>
/// Slow motion for the engine's clock. A time scaler in the scene remembers the normal fixed step; the static
/// operations scale time and the fixed step together and put them back.
/// </summary>
public sealed class TimeScaler : Component
{
    static float _defaultFixedDeltaTime;
    static bool _timeScalerInitialized;
    static bool _timeAlreadyScaled;

    /// <summary>The fixed step of time-stepped work, scaled with the clock.</summary>
    public static float FixedDeltaTime { get; private set; } = 0.02f;

    protected override void OnCreate()
    {
        if (_timeScalerInitialized) return;
        _defaultFixedDeltaTime = FixedDeltaTime;
        _timeScalerInitialized = true;
    }

    public static void ScaleEngineTime(float slowdownFactor)
    {
        WarnIfNoScaler();
        if (_timeAlreadyScaled)
        {
            Log.Warning("Time was already scaled; setting it back to normal before scaling it again.");
            SetEngineTimeScalesToNormal();
        }
        Time.TimeScale = slowdownFactor;
        FixedDeltaTime = Time.TimeScale * _defaultFixedDeltaTime;
        _timeAlreadyScaled = true;
    }

    public static void SetEngineTimeScalesToNormal()
    {
        WarnIfNoScaler();
        if (!_timeAlreadyScaled) return;
        Time.TimeScale = 1;
        FixedDeltaTime = _defaultFixedDeltaTime;
        _timeAlreadyScaled = false;
    }

    static void WarnIfNoScaler()
    {
        if (!_timeScalerInitialized) Log.Error("A TimeScaler must be part of the scene before time is scaled.");
    }
}
