namespace Quillmoor.RemoteConfig.Models.HapticConfig;

/// <summary>The remote haptics switch and clip level ("haptic_config"). Haptics stay off until configuration turns them on.</summary>
public sealed class HapticConfig
{
    public bool isEnabled;
    public float outputLevel = 0.1f;
}
