namespace Quillmoor.RemoteConfig.Models.SoundConfig;

public sealed class SoundConfig : IRemoteModel
{
    /// <summary>"bubble" selects the bubble sounds; any other value the default set.</summary>
    public string? soundType = "default";
}
