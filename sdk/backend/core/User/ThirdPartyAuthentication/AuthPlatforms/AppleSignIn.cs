using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;

/// <summary>Apple sign-in through the platform's service; checks at once whether a stored Apple account was revoked.</summary>
public sealed class AppleSignIn : IPlatformAuthentication
{
    readonly IAppleAuthManager? manager;

    public ThirdPartySettings ThirdPartySettings { get; }

    public AppleSignIn(ThirdPartySettings settings)
    {
        ThirdPartySettings = settings;
        if (ApplePlatform.Factory is not { } factory) return;
        manager = factory();
        SetUp();
    }

    void SetUp()
    {
        MyDebug.Info("Setting up Apple Sign In");
        var userId = LinkingPlayerPrefs.GetUserId(ThirdParty.apple);
        if (string.IsNullOrEmpty(userId)) return;
        MyDebug.Info("Checking credential status for user id: " + userId);
        manager!.GetCredentialState(userId, state =>
        {
            MyDebug.Info("Credential state: " + state);
            if (state == AppleCredentialState.Revoked) IPlatformAuthentication.OnAccessRevoked?.Invoke(ThirdPartySettings);
        }, error => MyDebug.LogWarning($"Error while trying to get credential state {(AppleAuthorizationErrorCode)error.Code} {error.Text}"));
    }

    public void Authenticate()
    {
        if (manager == null)
        {
            Fail("Sign in with Apple is not available on this device", KelpExceptionErrorCode.ServiceUnavailable);
            return;
        }
        MyDebug.Info("Sign in with Apple");
        manager.LoginWithAppleId(AppleLoginOptions.IncludeFullName | AppleLoginOptions.IncludeEmail, OnCredential, OnError);
    }

    void OnCredential(AppleCredential credential)
    {
        LinkingPlayerPrefs.SetUserId(ThirdParty.apple, credential.User);
        if (!credential.IsAppleIdCredential)
        {
            MyDebug.LogError("Sign in with Apple failed, credential is null");
            Fail("Credential is null", KelpExceptionErrorCode.InvalidResponse);
            return;
        }
        MyDebug.Info("Sign in with Apple succeeded, user id: " + credential.User + ", email: " + credential.Email);
        IPlatformAuthentication.OnSignInSuccessCallback?.Invoke(AccountOf(credential), ThirdPartySettings);
    }

    internal static LinkAccountInfo AccountOf(AppleCredential credential) => new()
    {
        social_account_id = credential.User,
        email = credential.Email,
        name = credential.FullName?.GivenName,
        last_name = credential.FullName?.FamilyName,
        display_name = credential.FullName?.GivenName,
        profile_picture = "",
        extra_data = JsonGeneral.ToJson(credential),
    };

    void OnError(AppleAuthError error)
    {
        var code = (AppleAuthorizationErrorCode)error.Code;
        MyDebug.LogWarning("Sign in with Apple failed " + code + " " + error.Text);
        var (message, kelpCode) = code switch
        {
            AppleAuthorizationErrorCode.Canceled => ("User canceled", KelpExceptionErrorCode.Canceled),
            AppleAuthorizationErrorCode.InvalidResponse => ("Invalid response", KelpExceptionErrorCode.InvalidResponse),
            AppleAuthorizationErrorCode.NotHandled => ("Not handled", KelpExceptionErrorCode.Unknown),
            AppleAuthorizationErrorCode.Failed => ("Failed", KelpExceptionErrorCode.Unknown),
            // Unknown (1000) and any code Apple adds later.
            _ => ("Unknown error", KelpExceptionErrorCode.Unknown),
        };
        Fail(message, kelpCode);
    }

    static void Fail(string message, KelpExceptionErrorCode code) =>
        IPlatformAuthentication.OnSignInFailureCallback?.Invoke(ThirdParty.apple, new KelpException(message, code));

    public void Update() => manager?.Update();
}
