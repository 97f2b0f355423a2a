using Quillmoor.Analytics.Constants;

namespace Quillmoor.RemoteConfig.Models.NewVersionConfig;

/// <summary>The notice of a newer version of the game.</summary>
public sealed class NewVersionConfig : IRemoteModel
{
    public bool canNotify;
    public string? version;
    public string? message;
    public string? url;

    /// <summary>An Android activity started instead of opening <see cref="url"/>, when it has a uri.</summary>
    public IntentData? intent;
}

public sealed class IntentData
{
    public Intent type;
    public string? uri;
    public string? package;
}
