namespace Quillmoor.RemoteConfig.Models.OnboardingConfig;

/// <summary>Carries no values yet; its JSON is the empty object.</summary>
public sealed class OnboardingConfig : IRemoteModel
{
}
