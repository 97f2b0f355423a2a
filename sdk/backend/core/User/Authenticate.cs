using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Core.User;

/// <summary>
/// Obtains the player's token pair: registers an anonymous player on a device without tokens (with a token the
/// game signs with its SDK token), refreshes the pair when the access token is no longer valid, and makes sure a
/// player record is stored. Registration is serialised, so concurrent callers register at most one player.
/// </summary>
public static class Authenticate
{
    static readonly SemaphoreSlim registrationLock = new(1, 1);

    public static event Action<TokenData>? OnUserRegistered;
    public static event Action<TokenData>? OnTokenRefreshed;
    public static event Action<UserInfo>? OnUserReady;
#pragma warning disable CS0067 // declared for listeners; nothing raises it yet
    public static event Action<UserInfo>? OnPlayerInfoFetched;
#pragma warning restore CS0067

    public static string UserBaseUrl => Data.Constants.ApiUrl + "/users";
    public static string RegisterPlayerUrl => UserBaseUrl + "/register/";
    public static string RefreshTokenUrl => UserBaseUrl + "/refreshtoken/";

    public static string GetAuthorizationHeaderString() => "Bearer " + (UserPlayerPrefs.TokenData?.Access ?? "");

    public static System.Net.Http.Headers.AuthenticationHeaderValue GetAuthorizationHeader() =>
        new("Bearer", UserPlayerPrefs.TokenData?.Access ?? "");

    static bool UserMissing => UserPlayerPrefs.TokenData is not { Refresh.Length: > 0 };

    public static async Task AuthenticateUser(bool forceRegister = false, bool forceRefresh = false, bool forceSyncPlayerInfo = false)
    {
        KelpLog.Verbose($"[AuthenticateUser] Starting authentication - forceRegister: {forceRegister}, forceRefresh: {forceRefresh}");
        var missing = UserMissing;
        KelpLog.Verbose($"[AuthenticateUser] User missing check: {missing}");
        if (missing || forceRegister)
        {
            KelpLog.Verbose("[AuthenticateUser] Acquiring registration lock...");
            await registrationLock.WaitAsync();
            try
            {
                if (UserMissing || forceRegister)
                {
                    try { await RegisterPlayer(); }
                    catch (Exception e) { throw new InvalidOperationException("Failed to register player: " + e.Message + ", abandoning the process."); }
                }
                else KelpLog.Verbose("[AuthenticateUser] User data available after acquiring registration lock - skipping registration");
            }
            finally { registrationLock.Release(); }
        }
        else
        {
            try { await RefreshTokenIfNeeded(forceRefresh); }
            catch (Exception e) { throw new InvalidOperationException("Failed to refresh tokens: " + e.Message + ", abandoning the process."); }
        }
        if (string.IsNullOrEmpty(UserPlayerPrefs.UserInfoInstance.uuid) || forceSyncPlayerInfo)
        {
            try { await UserApiHandler.FetchPlayerInfo(allowDuringInitialization: true); }
            catch (Exception e) { throw new InvalidOperationException("Failed to fetch player info: " + e.Message + ", abandoning the process."); }
        }
        _ = UserApiHandler.ValidateAndUpdateStoreIfNeeded();
        OnUserReady?.Invoke(UserPlayerPrefs.UserInfoInstance);
    }

    public static async Task RegisterPlayer()
    {
        KelpLog.Verbose("[RegisterPlayer] Starting user registration process");
        var selfSigned = JwtUtils.GenerateJwt(new Dictionary<string, string> { ["iss"] = UserPlayerPrefs.AppID }, UserPlayerPrefs.SDKToken);
        var body = new Dictionary<string, object?> { ["properties"] = UserInfo.Properties.GeneratePropertiesDynamicPlayerProperties() };
        var timeout = UserPlayerPrefs.RequestTimeout;
        using var request = KelpRequest.Create("POST", RegisterPlayerUrl, body, "Bearer " + selfSigned, 2 * timeout);
        var tokens = await ExchangeForTokens(request, timeout, "registering player", "registration");
        KelpLog.Info("Player registered successfully.");
        OnUserRegistered?.Invoke(tokens);
    }

    public static async Task RefreshTokenIfNeeded(bool force = false)
    {
        var stored = UserPlayerPrefs.TokenData;
        if (!force && JwtUtils.IsTokenValid(stored?.Access)) return;
        if (!JwtUtils.IsTokenValid(stored?.Refresh))
            throw new KelpException("Refresh token is invalid. Re-register player.", KelpExceptionErrorCode.InvalidRequest);
        var timeout = UserPlayerPrefs.RequestTimeout;
        var body = new Dictionary<string, object?> { ["refresh"] = stored!.Refresh };
        using var request = KelpRequest.Create("POST", RefreshTokenUrl, body, null, timeout);
        var tokens = await ExchangeForTokens(request, timeout, "refreshing tokens", "refresh");
        KelpLog.Info("Tokens refreshed successfully.");
        OnTokenRefreshed?.Invoke(tokens);
    }

    // The answer holds both tokens and never reaches the log. An answer lacking either token leaves the stored
    // pair alone: without its refresh token the player could not be restored.
    static async Task<TokenData> ExchangeForTokens(Engine.Network.WebRequest request, int timeout, string operation, string answerName)
    {
        await DataUtils.ExecuteWebRequestWithTimeout(request, timeout);
        KelpRequest.ThrowIfFailed(request, operation);
        var tokens = TokenData.FromAnswer(request.Text)
            ?? throw new KelpException($"Failed to deserialize token data from {answerName} response", KelpExceptionErrorCode.TransportError);
        UserPlayerPrefs.TokenData = tokens;
        JwtUtils.FillTimesOffset(tokens.Access);
        return tokens;
    }
}
