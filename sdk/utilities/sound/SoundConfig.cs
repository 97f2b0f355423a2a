namespace Quillmoor.RemoteConfig.Models.SoundConfig;

/// <summary>The remote sound theme ("sound_config"): "bubble" selects the bubble sounds, anything else the piano notes.</summary>
public sealed class SoundConfig
{
    public string soundType = "default";
}
