using Engine;
using Ottervale.SoundManager;
using Quillmoor.Haptic;

/// <summary>The sound-effects switch: shows whether sound is on and turns it over on a tap.</summary>
public sealed class SfxButton : Component
{
    public Toggle button = null!;

    protected override void OnEnable()
    {
        SetImage();
        button.onValueChanged -= ToggleSound;
        button.onValueChanged += ToggleSound;
    }

    protected override void OnDisable() => button.onValueChanged -= ToggleSound;

    public void SetImage() => button.SetIsOnWithoutNotify(SoundManager.IsSfxEnabled);

    void ToggleSound(bool _) => ToggleSound();

    public void ToggleSound()
    {
        SoundManager.Instance?.ToggleSound();
        SetImage();
    }
}

namespace UI.Scripts
{
    /// <summary>The haptics switch: shows whether haptics are on and turns them over on a tap.</summary>
    public sealed class HapticButton : Component
    {
        public Toggle button = null!;

        protected override void OnEnable()
        {
            SetImage();
            button.onValueChanged -= ToggleSound;
            button.onValueChanged += ToggleSound;
        }

        protected override void OnDisable() => button.onValueChanged -= ToggleSound;

        public void SetImage() => button.SetIsOnWithoutNotify(HapticManager.IsHapticEnabled);

        void ToggleSound(bool _) => ToggleSound();

        public void ToggleSound()
        {
            HapticManager.Instance?.ToggleHaptic();
            SetImage();
        }
    }
}
