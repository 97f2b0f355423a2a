using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Core.User.Authentication.Data
{
    /// <summary>A notice the backend holds for the player.</summary>
    public sealed class Notification
    {
        public string? Message { get; set; }
        public string? CaseId { get; set; }
        public string? PlayerId { get; set; }
        public string? ProjectId { get; set; }
        public string? CreatedAt { get; set; }
        public string? Id { get; set; }
    }

    public enum AuthenticationErrorCode
    {
        ClientInvalidUserState = 100,
        ClientInvalidUser = 101,
        ClientInvalidToken = 102,
        ClientInvalidTokenState = 103,
        ClientInvalidTokenExpired = 104,
        EnvironmentMismatch = 105,
        BannedUser = 106,
    }
}

namespace Quillmoor.Kelp.Core.User.Authentication
{
    using Quillmoor.Kelp.Core.User.Authentication.Data;

    /// <summary>A sign-in failure that may carry notices for the player. Its backend code is always Unknown.</summary>
    public class AuthenticationException(string message, List<Notification>? notifications, AuthenticationErrorCode errorCode)
        : KelpException(message, KelpExceptionErrorCode.Unknown)
    {
        public const int MinValue = 100;

        public List<Notification> Notifications { get; } = notifications ?? [];

        public new AuthenticationErrorCode ErrorCode { get; } = errorCode;
    }

    /// <summary>The backend's notices. No endpoint delivers any yet, so the list is always empty.</summary>
    public static class AuthenticationService
    {
        /// <summary>The backend's latest notice time (decimal text), when known.</summary>
        public static string? LastNotificationDate { get; set; }

        public static Task<List<Notification>> GetNotificationsAsync() => Task.FromResult(new List<Notification>());
    }
}
