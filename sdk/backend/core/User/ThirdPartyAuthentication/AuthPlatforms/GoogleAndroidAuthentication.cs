using CredentialBridge;
using Engine;
using Engine.Storage;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;

/// <summary>Google sign-in on Android, through the credential bridge.</summary>
public sealed class GoogleAndroidAuthentication(ThirdPartySettings settings) : IPlatformAuthentication
{
    // The adapter of the attempt under way. Only it hears the bridge, so one answer is one result.
    static GoogleAndroidAuthentication? listening;

    public ThirdPartySettings ThirdPartySettings { get; } = settings;

    public void Authenticate()
    {
        if (ThirdPartySettings.ThirdParty != ThirdParty.google)
        {
            Log.Error("AndroidAuthentication only supports Google");
            OnLoginFailed(new CredentialExceptionData());
            return;
        }
        listening?.Detach();
        listening = this;
        CredentialManager.OnLoginSucess += OnLoginSuccess;
        CredentialManager.OnLoginFailed += OnLoginFailed;
        CredentialManager.SetupOathID(ThirdPartySettings.ClientId);
        CredentialManager.StartCredentialProcess();
    }

    void Detach()
    {
        CredentialManager.OnLoginSucess -= OnLoginSuccess;
        CredentialManager.OnLoginFailed -= OnLoginFailed;
    }

    void OnLoginSuccess(CredentialUserData data)
    {
        Log.Info($"OnLoginSuccess: {data.id}");
        var account = new LinkAccountInfo
        {
            social_account_id = data.id,
            email = data.id,
            name = data.givenName,
            last_name = data.familyName,
            display_name = data.displayName,
            profile_picture = data.profilePictureUri,
            extra_data = JsonRecord.ToJson(data),
        };
        IPlatformAuthentication.OnSignInSuccessCallback?.Invoke(account, ThirdPartySettings);
    }

    void OnLoginFailed(CredentialExceptionData data)
    {
        Log.Error("OnLoginFailed: " + data.message);
        IPlatformAuthentication.OnSignInFailureCallback?.Invoke(ThirdParty.google, new KelpException(data.message, KelpExceptionErrorCode.Unknown));
    }

    public void Update() { }
}
