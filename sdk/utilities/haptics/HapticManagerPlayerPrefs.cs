using Engine.Storage;

namespace Quillmoor.Haptic;

/// <summary>The player's haptics switch: on exactly when the stored value is 1, the default.</summary>
public static class HapticManagerPlayerPrefs
{
    public const string HapticEnabledKey = "HapticEnabled";

    public static bool IsHapticEnabled
    {
        get => Prefs.GetInt(HapticEnabledKey, 1) == 1;
        set => Prefs.SetInt(HapticEnabledKey, value ? 1 : 0);
    }
}
