using Quillmoor.Analytics.BuildData.Constants;

namespace Quillmoor.RemoteConfig;

/// <summary>What the configuration models read from modules they do not own; the composition joins each one.</summary>
public static class RemoteConfigLinks
{
    /// <summary>The build's store (with the stored override applied); unjoined, the store is unknown.</summary>
    public static Func<Store>? GetStore { get; set; }

    internal static Store Store => GetStore?.Invoke() ?? Store.Unknown;
}
