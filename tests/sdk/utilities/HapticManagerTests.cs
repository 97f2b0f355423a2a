using Engine;
using Engine.Storage;
using Glintrow.Standins.Device;
using Quillmoor.Haptic;
using Quillmoor.RemoteConfig.Models.HapticConfig;

namespace Glintrow.Tests.Sdk.Utilities;

[Collection(Diagnostics.SharedStateCollection.Name)]
public sealed class HapticManagerTests : IDisposable
{
    readonly HapticsStandin device = HapticsStandin.Install();
    readonly Node node = new("Haptics");

    public HapticManagerTests()
    {
        // With no value stored the switch counts as on, which the preset and toggle tests depend
        // on.
        Prefs.DeleteKey(HapticManagerPlayerPrefs.HapticEnabledKey);
        HapticManager.Config = static () => new HapticConfig { isEnabled = true, outputLevel = 0.3f };
    }

    public void Dispose()
    {
        node.Destroy();
        HapticManager.Config = static () => new HapticConfig();
        HapticManager.DefaultService = null;
        Prefs.DeleteKey(HapticManagerPlayerPrefs.HapticEnabledKey);
    }

    HapticManager Start()
    {
        var manager = node.Add<HapticManager>();
        node.SetParent(SceneManager.Persistent.Root, keepWorldPosition: false);
        return manager;
    }

    [Fact]
    public void Presets_play_when_set_up_switched_on_and_enabled_remotely()
    {
        var haptics = Start();
        haptics.PlaySoftHaptic();
        haptics.PlaySuccessHaptic();

        Assert.True(haptics.CanPlayHaptics);
        Assert.Equal(0.3f, device.OutputLevel);
        Assert.Equal(["SoftImpact", "Success"], device.Played);
    }

    [Fact]
    public void Haptics_switched_on_during_a_run_that_started_with_them_off_are_felt_at_once()
    {
        HapticManagerPlayerPrefs.IsHapticEnabled = false;
        var haptics = Start();
        haptics.PlayLightHaptic();

        haptics.ToggleHaptic();
        haptics.PlayLightHaptic();

        // The call made before the toggle is dropped, not saved up, so one entry is expected from
        // two calls.
        Assert.Equal(["LightImpact"], device.Played);
    }

    [Fact]
    public void Toggling_from_nothing_stored_switches_off()
    {
        var haptics = Start();
        haptics.ToggleHaptic();
        haptics.PlayHeavyHaptic();

        // The fallback here is 1, so reading 0 shows that the toggle really stored a value.
        Assert.Equal(0, Prefs.GetInt(HapticManagerPlayerPrefs.HapticEnabledKey, 1));
        Assert.Empty(device.Played);
    }

    [Fact]
    public void Remote_configuration_keeps_presets_off_but_not_clips_handed_in()
    {
        HapticManager.Config = static () => new HapticConfig();
        var haptics = Start();
        var clip = new HapticClip("tick", [1f, 0.5f]);
        // The lookup by name needs the clip in this list, while PlayCustomHaptic receives the
        // object itself.
        haptics.customHaptics.Add(clip);

        haptics.PlayMediumHaptic();
        haptics.PlayCustomHapticByName("tick");
        haptics.PlayCustomHaptic(clip);

        Assert.Equal(["tick"], device.Played);
    }

    [Fact]
    public void A_failed_set_up_leaves_haptics_off_for_the_run()
    {
        // Failure must be switched on, and the console captured, before Start, because the set-up
        // error is logged while the manager starts.
        device.Failing = true;
        var console = new Diagnostics.ConsoleCapture();
        HapticManager haptics;
        try { haptics = Start(); }
        finally { console.Dispose(); }

        haptics.PlaySelectionHaptic();
        haptics.PlayCustomHaptic(new HapticClip("x", [1f]));

        Assert.False(haptics.CanPlayHaptics);
        Assert.Empty(device.Played);
        Assert.Contains(console.Texts, t => t.Contains("Haptic initialization failed: haptics stand-in is set to fail. Haptic feedback will be disabled.", StringComparison.Ordinal));
    }
}
