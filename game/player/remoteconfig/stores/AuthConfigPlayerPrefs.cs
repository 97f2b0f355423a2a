namespace Quillmoor.RemoteConfig.Models.AuthConfig;

/// <summary>Keeps the AuthConfig model.</summary>
public static class AuthConfigPlayerPrefs
{
    static readonly RemoteModelStore<AuthConfig> Store = new("auth_config", static () => new AuthConfig());

    public static string AuthConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static AuthConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(AuthConfig? model) => AuthConfig = model;

    static AuthConfig? AuthConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
