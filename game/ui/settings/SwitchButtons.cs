using Engine;
using Ottervale.SoundManager;
using Quillmoor.Haptic;

/// <summary>
/// A switch for one on/off setting: shows the setting whenever it is enabled and turns it over on a tap.
/// <paramref name="isOn"/> reads the setting, <paramref name="flip"/> turns it over.
/// </summary>
public abstract class SettingSwitch(Func<bool> isOn, Action flip) : Component
{
    public Toggle button = null!;

    protected override void OnEnable()
    {
        SetImage();
        button.onValueChanged -= ToggleSound;
        button.onValueChanged += ToggleSound;
    }

    protected override void OnDisable() => button.onValueChanged -= ToggleSound;

    public void SetImage() => button.SetIsOnWithoutNotify(isOn());

    protected void Show(bool on) => button.SetIsOnWithoutNotify(on);

    void ToggleSound(bool _) => ToggleSound();

    public void ToggleSound()
    {
        flip();
        SetImage();
    }
}

/// <summary>The sound-effects switch. It also follows the sound turned over elsewhere (the worded switch of the developer section).</summary>
public sealed class SfxButton() : SettingSwitch(() => SoundManager.IsSfxEnabled, () => SoundManager.Instance?.ToggleSound())
{
    protected override void OnEnable()
    {
        base.OnEnable();
        SoundManager.OnSoundStateChange -= Show;
        SoundManager.OnSoundStateChange += Show;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SoundManager.OnSoundStateChange -= Show;
    }
}

namespace UI.Scripts
{
    /// <summary>The haptics switch.</summary>
    public sealed class HapticButton() : SettingSwitch(() => HapticManager.IsHapticEnabled, () => HapticManager.Instance?.ToggleHaptic());
}
