namespace Quillmoor.RemoteConfig.Models.OnboardingConfig;

/// <summary>Keeps the OnboardingConfig model.</summary>
public static class OnboardingConfigPlayerPrefs
{
    static readonly RemoteModelStore<OnboardingConfig> Store = new("onboarding_config", static () => new OnboardingConfig());

    public static string OnboardingConfigRemoteConfigKey => Store.RemoteKey;

    /// <summary>The current model: read once from the preferences, then only replaced by <see cref="Save"/>.</summary>
    public static OnboardingConfig CurrentInstance => Store.CurrentInstance;

    public static void Save(OnboardingConfig? model) => OnboardingConfig = model;

    static OnboardingConfig? OnboardingConfig
    {
        get => Store.Read();
        set => Store.Save(value);
    }
}
