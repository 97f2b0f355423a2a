using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.RemoteConfig.Models.AuthConfig;

/// <summary>The account parties offered for linking and the sign-in retry pace.</summary>
public sealed class AuthConfig : IRemoteModel
{
    public List<ThirdPartyType> enabledParties = [];

    /// <summary>Seconds between the periodic sign-in retries.</summary>
    public int retryDelay = 5;
}
