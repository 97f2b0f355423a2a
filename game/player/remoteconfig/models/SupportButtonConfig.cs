namespace Quillmoor.RemoteConfig.Models.SupportButtonConfig;

public sealed class SupportButtonConfig : IRemoteModel
{
    /// <summary>The support chat that the support button opens with "?text=" and the escaped message.</summary>
    public const string DefaultUrl = "https://support.quillmoor.example/chat";

    public bool isEnabled = true;
    public string? url = DefaultUrl;
}
