namespace Glintrow.Social.Share;

/// <summary>The share sheet's answer.</summary>
public enum ShareResult
{
    Unknown = 0,
    Shared = 1,
    NotShared = 2,
}

/// <summary>One share: subject, text and an optional picture file.</summary>
public sealed record ShareRequest(string Subject, string Text, string? FilePath);

/// <summary>The device's share sheet: opens for a request and answers once, with the target application when known.</summary>
public interface IShareSheet
{
    void Open(ShareRequest request, Action<ShareResult, string?> onResult);
}
