using System.Runtime.CompilerServices;
using Engine.Storage;
using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Core.User;

/// <summary>
/// The client of the backend's player record: fetches it (one request shared by concurrent callers), sends only
/// the fields that changed, replaces the stored record with the backend's answer and keeps the region fields
/// current. <see cref="OnUserFilled"/> tells after every replacement whether the player id changed.
/// </summary>
public static class UserApiHandler
{
    static Task<UserInfo>? inFlightFetch;

    public static event Action<bool>? OnUserFilled;

    public static string GetPlayerInfoUrl => Authenticate.UserBaseUrl + "/";

    public static Task<UserInfo> FetchPlayerInfo(bool allowDuringInitialization = false)
    {
        if (!allowDuringInitialization && !KelpServices.Ready)
            return Task.FromException<UserInfo>(new KelpException("KelpServices is not initialized. Cannot fetch player info.", KelpExceptionErrorCode.NotReady));
        if (inFlightFetch != null)
        {
            KelpLog.Info("Player info fetch in progress, sharing request");
            return inFlightFetch;
        }
        var fetch = Fetch();
        if (fetch.IsCompleted) return fetch;
        inFlightFetch = fetch;
        _ = fetch.ContinueWith(_ => { if (inFlightFetch == fetch) inFlightFetch = null; }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return fetch;
    }

    static async Task<UserInfo> Fetch()
    {
        KelpLog.Verbose("Fetching player info");
        if (UserPlayerPrefs.TokenData == null) throw new InvalidOperationException("Token data is missing. Abandoning the process.");
        if (!JwtUtils.IsTokenValid(UserPlayerPrefs.TokenData?.Access))
        {
            KelpLog.Warning("Access token invalid, refreshing");
            await Authenticate.RefreshTokenIfNeeded(force: true);
        }
        var timeout = UserPlayerPrefs.RequestTimeout;
        using var request = KelpRequest.Create("GET", GetPlayerInfoUrl, null, Authenticate.GetAuthorizationHeaderString(), timeout);
        await DataUtils.ExecuteWebRequestWithTimeout(request, timeout);
        KelpRequest.ThrowIfFailed(request, "fetching player info");
        var user = ReadUser(request.Text) ?? throw new KelpException("Failed to deserialize user info response", KelpExceptionErrorCode.TransportError);
        ReplaceUser(user, UserPlayerPrefs.TokenData!);
        KelpLog.Verbose("Player info fetched successfully. Response: " + UserPlayerPrefs.UserInfo.uuid);
        return UserPlayerPrefs.UserInfo;
    }

    static UserInfo? ReadUser(string text)
    {
        try { return JsonGeneral.FromJson<UserInfo>(text); }
        catch (Newtonsoft.Json.JsonException) { return null; }
    }

    public static async Task<UserInfo> UpdatePlayerInfoAsync(UserInfo userInfo, bool allowDuringInitialization = false)
    {
        if (!allowDuringInitialization && !KelpServices.Ready)
            throw new KelpException("KelpServices is not initialized. Cannot update player info.", KelpExceptionErrorCode.NotReady);
        if (UserPlayerPrefs.TokenData == null)
            throw new KelpException("Token data is missing. Cannot update player info.", KelpExceptionErrorCode.NotReady);
        if (!JwtUtils.IsTokenValid(UserPlayerPrefs.TokenData?.Access))
        {
            KelpLog.Warning("Access token invalid, refreshing");
            await Authenticate.RefreshTokenIfNeeded(force: true);
        }
        var stored = UserPlayerPrefs.UserInfo;
        if (ReferenceEquals(userInfo, stored))
            KelpLog.Warning("UpdatePlayerInfoAsync: Detected same object reference as stored UserInfo. This suggests you may have modified KelpServices.UserInfo directly. Consider using UpdatePlayerInfoAsync() with fluent builder methods instead.");
        var changes = stored.GetChangedFields(userInfo, out var sentInternal);
        if (changes.Count == 0)
        {
            KelpLog.Verbose("No legal fields to update.");
            return userInfo;
        }
        var json = JsonGeneral.ToJson(changes);
        KelpLog.Info("Updating player info with data: " + json);
        var timeout = UserPlayerPrefs.RequestTimeout;
        using var request = KelpRequest.Create("POST", GetPlayerInfoUrl, json, Authenticate.GetAuthorizationHeaderString(), timeout);
        await DataUtils.ExecuteWebRequestWithTimeout(request, timeout);
        KelpRequest.ThrowIfFailed(request, "updating player info");
        var answered = ReadUser(request.Text) ?? throw new KelpException("Failed to deserialize updated user info response", KelpExceptionErrorCode.TransportError);
        if (userInfo.custom_properties is { Count: > 0 } mine)
        {
            var merged = new Dictionary<string, object?>(answered.custom_properties ?? [], StringComparer.Ordinal);
            foreach (var (k, v) in mine) merged[k] = v;
            answered.custom_properties = merged;
        }
        ReplaceUser(answered, UserPlayerPrefs.TokenData!);
        // Reserved properties count as sent only once the backend has taken them.
        if (sentInternal.Count > 0)
        {
            var internals = UserPlayerPrefs.InternalProperties;
            foreach (var (k, v) in sentInternal) internals[k] = v;
            UserPlayerPrefs.InternalProperties = internals;
        }
        KelpLog.Info("Player info updated successfully. Response: " + UserPlayerPrefs.UserInfo.uuid);
        return UserPlayerPrefs.UserInfo;
    }

    /// <summary>An update of a copy of the stored record; the readiness gate applies at once.</summary>
    public static UserInfoUpdateBuilder UpdatePlayerInfo()
    {
        if (!KelpServices.Ready)
            throw new KelpException("KelpServices is not initialized. Cannot update player info.", KelpExceptionErrorCode.NotReady);
        return new UserInfoUpdateBuilder(UserPlayerPrefs.UserInfo.Copy(), allowDuringInitialization: false);
    }

    internal static UserInfoUpdateBuilder UpdatePlayerInfoInternal() => new(UserPlayerPrefs.UserInfo.Copy(), allowDuringInitialization: true);

    /// <summary>Stores a record and tokens that came from the backend.</summary>
    public static void ReplaceUser(UserInfo? alternateUser, TokenData tokens)
    {
        if (alternateUser == null) throw new KelpException("Link response alternate user is null", KelpExceptionErrorCode.InvalidResponse);
        var stored = UserPlayerPrefs.UserInfo;
        var uuidChanged = string.IsNullOrEmpty(stored.uuid) || stored.uuid != alternateUser.uuid;
        alternateUser.Validate();
        tokens.Validate();
        // With no player stored yet (the first fetch after registration) the answer is taken whole; only a switch
        // between two players keeps the device's own fields.
        var toStore = uuidChanged && !string.IsNullOrEmpty(stored.uuid) ? stored.ChangeUser(alternateUser) : alternateUser;
        UserPlayerPrefs.UserInfo = toStore;
        var record = UserPlayerPrefs.TokenData ?? new TokenData();
        UserPlayerPrefs.TokenData = record.ChangeTokenData(tokens);
        OnUserFilled?.Invoke(uuidChanged);
    }

    public static void ReplaceRegionInfo(UserInfo? comingUser)
    {
        if (comingUser == null) throw new KelpException("Coming user is null", KelpExceptionErrorCode.InvalidResponse);
        comingUser.Validate();
        UserPlayerPrefs.UserInfo = UserPlayerPrefs.UserInfo.ChangeRegionInfo(comingUser);
    }

    public static async Task ValidateAndUpdateStoreIfNeeded()
    {
        try
        {
            var user = UserPlayerPrefs.UserInfo;
            if (user.properties == null)
            {
                KelpLog.Verbose("[ValidateAndUpdateStoreIfNeeded] UserInfo or properties is null, skipping store validation");
                return;
            }
            var current = KelpEnvironment.StoreName();
            var stored = user.properties.quillmoor_store_name;
            if (string.IsNullOrEmpty(stored))
                KelpLog.Info("[ValidateAndUpdateStoreIfNeeded] No stored store name found, updating to: " + current);
            else if (stored != current)
                KelpLog.Info("[ValidateAndUpdateStoreIfNeeded] Store changed from " + stored + " to " + current + ", updating server");
            else
            {
                KelpLog.Verbose("[ValidateAndUpdateStoreIfNeeded] Store name unchanged: " + current);
                return;
            }
            await UpdatePlayerInfoInternal().WithInternalProperty("quillmoor_store_name", current);
        }
        catch (Exception e)
        {
            KelpLog.Warning("[ValidateAndUpdateStoreIfNeeded] Failed to validate/update store: " + e.Message);
        }
    }

    public sealed class UserInfoUpdateBuilder
    {
        readonly UserInfo copy;
        readonly bool allowDuringInitialization;

        internal UserInfoUpdateBuilder(UserInfo copy, bool allowDuringInitialization)
        {
            this.copy = copy;
            this.allowDuringInitialization = allowDuringInitialization;
        }

        public UserInfoUpdateBuilder WithName(string value) { copy.RecordName(value); return this; }
        public UserInfoUpdateBuilder WithUsername(string value) { copy.RecordUsername(value); return this; }
        public UserInfoUpdateBuilder WithAvatarAsset(string value) { copy.RecordAvatarAsset(value); return this; }
        public UserInfoUpdateBuilder WithCustomProperty(string key, object? value) { copy.RecordCustomProperty(key, value); return this; }
        public UserInfoUpdateBuilder WithInternalProperty(string key, object? value) { copy.RecordInternalProperty(key, value); return this; }

        public UserInfo GetModified() => copy;

        public TaskAwaiter<UserInfo> GetAwaiter() => UpdatePlayerInfoAsync(copy, allowDuringInitialization).GetAwaiter();

        public void Forget() => _ = ForgetAsync();

        async Task ForgetAsync()
        {
            try { await UpdatePlayerInfoAsync(copy, allowDuringInitialization); }
            catch (Exception e) { KelpLog.Warning("Failed to update player info (fire-and-forget): " + e.Message); }
        }
    }
}
