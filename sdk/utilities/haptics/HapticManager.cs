using Engine;
using Ottervale.Utils;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData;
using Quillmoor.RemoteConfig.Models.HapticConfig;

namespace Quillmoor.Haptic;

/// <summary>
/// Short vibration feedback: a soft tap per chained block, merge and landing gem, and presets for screens. Plays
/// only when set up, switched on by the player and enabled by remote configuration. One per process, kept across
/// scene loads; a second one removes its object.
/// </summary>
public sealed class HapticManager : Component
{
    static HapticManager? _instance;

    /// <summary>The device's haptics; set by the host. Without it haptics stay off for the run.</summary>
    public static IHapticsService? DefaultService { get; set; }

    /// <summary>The stored remote haptics configuration; the remote configuration joins it up.</summary>
    public static Func<HapticConfig> Config { get; set; } = static () => new HapticConfig();

    public List<HapticClip?> customHaptics = [];
    bool _hapticInitialized;
    IHapticsService? service;

    public static HapticManager? Instance => _instance.Alive();

    public static HapticManager? instance => Instance;

    public static bool IsHapticEnabled => HapticManagerPlayerPrefs.IsHapticEnabled;

    public bool CanPlayHaptics => _hapticInitialized && IsHapticEnabled;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
        try { SetUp(); }
        catch (Exception e)
        {
            MyDebug.LogWarning("Haptic initialization failed: " + e.Message + ". Haptic feedback will be disabled.");
        }
    }

    void SetUp()
    {
        var config = Config();
        var s = DefaultService ?? throw new InvalidOperationException("this device has no haptics");
        s.SetGlobalEnabled(IsHapticEnabled);
        s.Initialize();
        foreach (var clip in customHaptics)
            if (clip != null) s.Load(clip);
        s.SetOutputLevel(config.outputLevel);
        service = s;
        _hapticInitialized = true;
    }

    /// <summary>
    /// Stores the opposite of the player's switch and hands it to the device's master switch too, so that haptics
    /// switched on in a run that started with them off are felt at once.
    /// </summary>
    public void ToggleHaptic()
    {
        var on = !IsHapticEnabled;
        HapticManagerPlayerPrefs.IsHapticEnabled = on;
        if (_hapticInitialized) service!.SetGlobalEnabled(on);
    }

    public void PlaySelectionHaptic() => Play(HapticPreset.Selection, "PlaySelectionHaptic");
    public void PlaySuccessHaptic() => Play(HapticPreset.Success, "PlaySuccessHaptic");
    public void PlayWarningHaptic() => Play(HapticPreset.Warning, "PlayWarningHaptic");
    public void PlayFailureHaptic() => Play(HapticPreset.Failure, "PlayFailureHaptic");
    public void PlayLightHaptic() => Play(HapticPreset.LightImpact, "PlayLightHaptic");
    public void PlayMediumHaptic() => Play(HapticPreset.MediumImpact, "PlayMediumHaptic");
    public void PlayHeavyHaptic() => Play(HapticPreset.HeavyImpact, "PlayHeavyHaptic");
    public void PlaySoftHaptic() => Play(HapticPreset.SoftImpact, "PlaySoftHaptic");

    void Play(HapticPreset preset, string operation)
    {
        if (!MayPlay()) return;
        if (BuildDataUtils.IsEditor) MyDebug.Verbose($"{operation}: {preset}");
        service!.Play(preset);
    }

    /// <summary>Plays a given clip; the remote switch is not consulted for clips handed in.</summary>
    public void PlayCustomHaptic(HapticClip? hapticClip)
    {
        if (_hapticInitialized && IsHapticEnabled && hapticClip != null) service!.Play(hapticClip);
    }

    public void PlayCustomHapticByName(string name)
    {
        if (!MayPlay()) return;
        var clip = customHaptics.FirstOrDefault(c => c?.name == name);
        if (clip != null) service!.Play(clip);
    }

    bool MayPlay() => _hapticInitialized && IsHapticEnabled && Config().isEnabled;
}
