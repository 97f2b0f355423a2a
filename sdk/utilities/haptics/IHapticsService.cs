namespace Quillmoor.Haptic;

/// <summary>The device's preset vibration patterns.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    SoftImpact,
}

/// <summary>A vibration pattern of the game's own: amplitudes (0 to 1) at a fixed step.</summary>
public sealed record HapticClip(string name, float[] amplitudes, float stepSeconds = 0.01f);

/// <summary>What the haptics manager asks of the device's haptics.</summary>
public interface IHapticsService
{
    /// <summary>The service's own master switch: while off it plays nothing.</summary>
    void SetGlobalEnabled(bool enabled);

    void Initialize();
    void Load(HapticClip clip);
    void SetOutputLevel(float level);
    void Play(HapticPreset preset);
    void Play(HapticClip clip);
}
