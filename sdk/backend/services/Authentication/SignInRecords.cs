using Newtonsoft.Json;

namespace Quillmoor.Authentication;

/// <summary>The error codes the sign-in layer reports to the player. 0-5 and 50-61 mirror the backend's codes.</summary>
public static class KnownExceptions
{
    public enum AuthenticationKnownErrorCode
    {
        Unknown = 0,
        TransportError = 1,
        Timeout = 2,
        ServiceUnavailable = 3,
        ApiMissing = 4,
        RequestRejected = 5,
        TooManyRequests = 50,
        InvalidToken = 51,
        TokenExpired = 52,
        Forbidden = 53,
        NotFound = 54,
        InvalidRequest = 55,
        ProjectPolicyAccessDenied = 56,
        PlayerPolicyAccessDenied = 57,
        Conflict = 58,
        AnotherOngoingInstance = 59,
        InvalidResponse = 60,
        MisConfiguration = 61,
        BannedUser = 106,
        ClientInvalidUserState = 100,
        NotReady = 101,
        Canceled = 102,
    }
}

/// <summary>The signed-in player's summary, handed to sign-in listeners and cached in the preferences.</summary>
public sealed class UserInfo
{
    public string? name;
    public string? username;
    public string? uuid;
    public Dictionary<string, object?>? custom_properties;
}

/// <summary>A message shown to the player once.</summary>
public sealed class Notification
{
    public string? Message { get; set; }
    public string? CaseId { get; set; }
    public string? PlayerId { get; set; }
    public string? ProjectId { get; set; }

    /// <summary>The creation time as a decimal 64-bit integer.</summary>
    public string? CreatedAt { get; set; }

    public string? Id { get; set; }

    [JsonIgnore]
    public Action? ButtonAction { get; set; }
}
