using Newtonsoft.Json;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;

/// <summary>Google sign-in on iOS through the OAuth flow; the base of the flow on every other platform.</summary>
public class GoogleIOSAuthentication(ThirdPartySettings settings) : IPlatformAuthentication
{
    static CancellationTokenSource cancellation = new();

    GoogleAuthenticationSession? session;

    public ThirdPartySettings ThirdPartySettings { get; } = settings;

    /// <summary>The browser front-end: on iOS the system's web-authentication session, here its loopback form.</summary>
    protected virtual IOAuthBrowser GetSuitableBrowsers() => new LoopbackBrowser();

    public void Authenticate() => _ = AuthenticateAsync();

    async Task AuthenticateAsync()
    {
        if (session == null)
        {
            if (ThirdPartySettings.ThirdParty != ThirdParty.google)
            {
                MyDebug.LogWarning("Authentication is not supported for this platform.");
                return;
            }
            var client = new GoogleClientConfiguration(ThirdPartySettings.ClientId, ThirdPartySettings.ClientSecret, ThirdPartySettings.Scope, ThirdPartySettings.RedirectUri);
            session = new GoogleAuthenticationSession(client, GetSuitableBrowsers());
        }
        try
        {
            ReplaceCancellation();
            await session.AuthenticateAsync();
            var account = await GetUserInfoAsync();
            IPlatformAuthentication.OnSignInSuccessCallback?.Invoke(account, ThirdPartySettings);
        }
        catch (Exception e)
        {
            var (message, code) = e switch
            {
                AuthorizationCodeRequestException a => (a.Description, KelpExceptionErrorCode.InvalidRequest),
                AccessTokenRequestException t => (t.Description, KelpExceptionErrorCode.InvalidToken),
                LoopbackListenerException l => (l.Message, KelpExceptionErrorCode.AnotherOngoingInstance),
                _ => (e.Message, KelpExceptionErrorCode.Unknown),
            };
            MyDebug.LogWarning(message);
            IPlatformAuthentication.OnSignInFailureCallback?.Invoke(ThirdParty.google, new KelpException(message, code));
        }
    }

    public async Task<LinkAccountInfo> GetUserInfoAsync()
    {
        if (session == null) throw new KelpException("Authentication session is not initialized.", KelpExceptionErrorCode.InvalidRequest);
        ReplaceCancellation();
        var user = await session.GetUserInfoAsync(cancellation.Token);
        MyDebug.Info("User id: " + user.id + ", name:" + user.name + ", email: " + user.email);
        return new LinkAccountInfo
        {
            social_account_id = user.email,
            email = user.email,
            name = "",
            last_name = "",
            display_name = user.name,
            profile_picture = user.picture,
            extra_data = ExtraData(user, session.IdentityToken),
        };
    }

    /// <summary>The user info, with the sign-in's identity token beside it: the backend checks the token before it links the account.</summary>
    static string ExtraData(GoogleUserInfo user, string? identityToken)
    {
        var data = Newtonsoft.Json.Linq.JObject.FromObject(user);
        if (!string.IsNullOrEmpty(identityToken)) data["id_token"] = identityToken;
        return data.ToString(Formatting.Indented);
    }

    static void ReplaceCancellation()
    {
        var old = cancellation;
        cancellation = new CancellationTokenSource();
        old.Dispose();
    }

    public void Update() { }
}

/// <summary>Google sign-in off Android and iOS: the system browser, with the redirect received on the loopback interface.</summary>
public sealed class GoogleOtherPlatformAuthentication(ThirdPartySettings settings) : GoogleIOSAuthentication(settings)
{
    protected override IOAuthBrowser GetSuitableBrowsers() => new LoopbackBrowser();
}
