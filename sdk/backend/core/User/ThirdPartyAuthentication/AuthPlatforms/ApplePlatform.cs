namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;

public enum AppleCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
    Transferred = 3,
}

[Flags]
public enum AppleLoginOptions
{
    None = 0,
    IncludeFullName = 1,
    IncludeEmail = 2,
}

/// <summary>The codes of a refused Apple authorization.</summary>
public enum AppleAuthorizationErrorCode
{
    Unknown = 1000,
    Canceled = 1001,
    InvalidResponse = 1002,
    NotHandled = 1003,
    Failed = 1004,
}

public sealed class ApplePersonName
{
    public string? GivenName { get; set; }
    public string? FamilyName { get; set; }
}

/// <summary>What Apple answers to a sign-in. Only an Apple ID credential carries e-mail, name and tokens.</summary>
public sealed class AppleCredential
{
    [Newtonsoft.Json.JsonIgnore]
    public bool IsAppleIdCredential { get; set; } = true;

    public byte[]? IdentityToken { get; set; }
    public byte[]? AuthorizationCode { get; set; }
    public string? State { get; set; }
    public string? User { get; set; }
    public string[]? AuthorizedScopes { get; set; }
    public ApplePersonName? FullName { get; set; }
    public string? Email { get; set; }
    public int RealUserStatus { get; set; }
}

public sealed class AppleAuthError(int code, string text)
{
    public int Code { get; } = code;
    public string Text { get; } = text;
}

/// <summary>The platform's Sign in with Apple service.</summary>
public interface IAppleAuthManager
{
    void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleAuthError> onError);
    void LoginWithAppleId(AppleLoginOptions options, Action<AppleCredential> onCredential, Action<AppleAuthError> onError);
    void Update();
}

/// <summary>Where the Apple service comes from: none on a platform without it.</summary>
public static class ApplePlatform
{
    public static Func<IAppleAuthManager>? Factory { get; set; }

    public static bool IsCurrentPlatformSupported => Factory != null;
}
