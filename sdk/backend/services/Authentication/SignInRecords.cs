using Newtonsoft.Json;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.Authentication.Data;

namespace Quillmoor.Authentication;

/// <summary>
/// The error codes the sign-in layer reports to the player. The backend's codes keep their names and numbers (taken
/// from the backend client, so the two cannot drift apart); 100 and up belong to sign-in.
/// </summary>
public static class KnownExceptions
{
    public enum AuthenticationKnownErrorCode
    {
        Unknown = (int)KelpExceptionErrorCode.Unknown,
        TransportError = (int)KelpExceptionErrorCode.TransportError,
        Timeout = (int)KelpExceptionErrorCode.Timeout,
        ServiceUnavailable = (int)KelpExceptionErrorCode.ServiceUnavailable,
        ApiMissing = (int)KelpExceptionErrorCode.ApiMissing,
        RequestRejected = (int)KelpExceptionErrorCode.RequestRejected,
        TooManyRequests = (int)KelpExceptionErrorCode.TooManyRequests,
        InvalidToken = (int)KelpExceptionErrorCode.InvalidToken,
        TokenExpired = (int)KelpExceptionErrorCode.TokenExpired,
        Forbidden = (int)KelpExceptionErrorCode.Forbidden,
        NotFound = (int)KelpExceptionErrorCode.NotFound,
        InvalidRequest = (int)KelpExceptionErrorCode.InvalidRequest,
        ProjectPolicyAccessDenied = (int)KelpExceptionErrorCode.ProjectPolicyAccessDenied,
        PlayerPolicyAccessDenied = (int)KelpExceptionErrorCode.PlayerPolicyAccessDenied,
        Conflict = (int)KelpExceptionErrorCode.Conflict,
        AnotherOngoingInstance = (int)KelpExceptionErrorCode.AnotherOngoingInstance,
        InvalidResponse = (int)KelpExceptionErrorCode.InvalidResponse,
        MisConfiguration = (int)KelpExceptionErrorCode.MisConfiguration,
        BannedUser = (int)AuthenticationErrorCode.BannedUser,
        ClientInvalidUserState = (int)AuthenticationErrorCode.ClientInvalidUserState,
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
