namespace Quillmoor.RemoteConfig;

/// <summary>The preferences keys of the configuration stores: this prefix followed by the model's remote key.</summary>
public static class RemoteConfigPlayerPrefs
{
    public const string Prefix = "QM_RemoteConfig_";
}
