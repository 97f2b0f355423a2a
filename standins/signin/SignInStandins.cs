using System.Security.Cryptography;
using System.Text;
using CredentialBridge;
using Engine.Storage;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;

namespace Glintrow.Standins.SignIn;

/// <summary>
/// The sign-in services of a phone, played in the window: the Android sign-in library behind the credential bridge
/// and the Apple sign-in service (on iOS) each show the in-window account picker, which signs in with the local game
/// service and hands the account's identity token on in the credential, where the platform's own carries it. A Google
/// account comes with the profile picture that the game's service serves for it. A computer's Google sign-in runs in
/// the browser against the local service's sign-in page and needs no stand-in.
/// </summary>
public static class SignInStandins
{
    public static void Install(bool withApple)
    {
        AndroidPlatform.RegisterClass(CredentialManager.m_libaryObjectName, static () => new GoogleSignInLibraryStandin());
        ApplePlatform.Factory = withApple ? static () => new AppleSignInStandin() : null;
    }

    /// <summary>The Android sign-in library: it asks for an account and answers the named scene object.</summary>
    sealed class GoogleSignInLibraryStandin : IAndroidObject
    {
        public void Call(string method, params string[] arguments)
        {
            if (method != CredentialManager.m_libaryObjectMethod || arguments.Length != 4)
                throw new InvalidOperationException("The sign-in library has no method " + method + " with " + arguments.Length + " arguments");
            var (clientId, objectName, success, failure) = (arguments[0], arguments[1], arguments[2], arguments[3]);
            AccountPickerStandin.Show("Google", clientId, signedIn =>
            {
                if (signedIn == null)
                {
                    AndroidPlatform.SendMessage(objectName, failure, JsonRecord.ToJson(new CredentialExceptionData { type = "GetCredentialCancellationException", message = "User canceled" }));
                    return;
                }
                var account = signedIn.Account;
                AndroidPlatform.SendMessage(objectName, success, JsonRecord.ToJson(new CredentialUserData
                {
                    displayName = account.DisplayName,
                    givenName = account.GivenName,
                    familyName = account.FamilyName,
                    id = account.Email,
                    profilePictureUri = PictureOf(account),
                    idToken = signedIn.IdentityToken,
                }));
            });
        }
    }

    /// <summary>The account's picture, as the game's service serves the pictures of its sign-in's test accounts.</summary>
    static string PictureOf(TestAccount account) =>
        Uri.TryCreate(Quillmoor.Kelp.Core.Data.Constants.FallBackApiUrl, UriKind.Absolute, out var api)
            ? new Uri(api, Glintrow.Server.KelpServer.AccountPicturePath(account.Email)).ToString()
            : "";

    /// <summary>Sign in with Apple: every account stays authorised; a cancelled picker answers "canceled".</summary>
    sealed class AppleSignInStandin : IAppleAuthManager
    {
        public void GetCredentialState(string userId, Action<AppleCredentialState> onState, Action<AppleAuthError> onError) =>
            onState(AppleCredentialState.Authorized);

        // Apple signs in for the app that asks, which it knows by the app's identifier.
        public void LoginWithAppleId(AppleLoginOptions options, Action<AppleCredential> onCredential, Action<AppleAuthError> onError) =>
            AccountPickerStandin.Show("Apple", Quillmoor.Analytics.Utils.ApplicationIdentifier, signedIn =>
            {
                if (signedIn == null)
                {
                    onError(new AppleAuthError((int)AppleAuthorizationErrorCode.Canceled, "The user canceled the authorization attempt."));
                    return;
                }
                var account = signedIn.Account;
                onCredential(new AppleCredential
                {
                    User = signedIn.AccountId,
                    Email = options.HasFlag(AppleLoginOptions.IncludeEmail) ? account.Email : null,
                    FullName = options.HasFlag(AppleLoginOptions.IncludeFullName) ? new ApplePersonName { GivenName = account.GivenName, FamilyName = account.FamilyName } : null,
                    IdentityToken = Encoding.UTF8.GetBytes(signedIn.IdentityToken),
                    AuthorizationCode = RandomNumberGenerator.GetBytes(16),
                    AuthorizedScopes = ["name", "email"],
                    RealUserStatus = 2,
                });
            });

        public void Update() { }
    }
}
