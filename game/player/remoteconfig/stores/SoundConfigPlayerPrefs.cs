namespace Quillmoor.RemoteConfig.Models.SoundConfig;

/// <summary>Keeps the SoundConfig model.</summary>
public static class SoundConfigPlayerPrefs
{
    static readonly RemoteModelStore<SoundConfig> Store = new("sound_config", static () => new SoundConfig());

    public static string SoundConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static SoundConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(SoundConfig? model) => SoundConfig = model;

    static SoundConfig? SoundConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
