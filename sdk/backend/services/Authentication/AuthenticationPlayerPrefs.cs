/*
 * Stores the sign-in state in Prefs under one common key prefix, apart from the backend client's
 * own entries. Nothing is cached here: each read goes to the store, and missing or unreadable
 * entries turn into a default instead of an exception.
 */
using System.Globalization;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Authentication.Services;
using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Authentication;

/// <summary>What the sign-in layer keeps between runs: the identity type, each provider's token and the cached player.</summary>
public static class AuthenticationPlayerPrefs
{
    public const string Prefix = "QM_Authentication_";
    public const string IdentityTypeSaveKey = "IdentityType";
    public const string AuthTokenSaveKey = "AuthToken";
    public const string PlayerIdSaveKey = "PlayerId";
    public const string CachedPlayerSaveKey = "CachedPlayer";
    public const string LastNotificationReadDateSaveKey = "LastNotificationReadDate";

    public static AuthenticationService.AuthType IdentityType
    {
        // Kept as a number, so the numeric values of AuthType must not be reassigned. With nothing
        // stored the player counts as anonymous.
        get => (AuthenticationService.AuthType)Prefs.GetInt(Prefix + IdentityTypeSaveKey, (int)AuthenticationService.AuthType.Anonymous);
        set => Prefs.SetInt(Prefix + IdentityTypeSaveKey, (int)value);
    }

    /// <summary>
    /// Builds one key per provider from the enum member's name: Google gives
    /// "QM_Authentication_AuthToken_Google". Renaming a member would lose its stored token.
    /// </summary>
    static string TokenKey(AuthenticationService.AuthType type) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}_{2}", Prefix, AuthTokenSaveKey, type);

    public static string GetExternalToken(AuthenticationService.AuthType type) => Prefs.GetString(TokenKey(type), "");

    /// <summary>A null token clears the entry.</summary>
    public static void SetExternalToken(AuthenticationService.AuthType type, string? token)
    {
        if (token == null) Prefs.DeleteKey(TokenKey(type));
        else Prefs.SetString(TokenKey(type), token);
    }

    /// <summary>The cached player as a JSON object; null when nothing (or JSON null) is stored.</summary>
    public static JObject? CachedPlayer
    {
        get
        {
            var text = Prefs.GetString(Prefix + CachedPlayerSaveKey);
            if (string.IsNullOrEmpty(text)) return null;
            // Valid JSON that is not an object, such as an array, also ends as null through the
            // cast.
            try { return JToken.Parse(text) as JObject; }
            catch (Newtonsoft.Json.JsonException) { return null; }
        }
    }

    public static void SetCachedPlayer(UserInfo? player) => Prefs.SetString(Prefix + CachedPlayerSaveKey, JsonGeneral.ToJson(player));

    public static string CachedPlayerId
    {
        get => Prefs.GetString(Prefix + PlayerIdSaveKey, KelpEnvironment.DeviceUniqueId());
        set => Prefs.SetString(Prefix + PlayerIdSaveKey, value);
    }

    public static long LastNotificationReadDate
    {
        // Missing or unreadable text counts as 0, so a notice with any positive date is then newer
        // than the last one read.
        get => long.TryParse(Prefs.GetString(Prefix + LastNotificationReadDateSaveKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        set => Prefs.SetString(Prefix + LastNotificationReadDateSaveKey, value.ToString(CultureInfo.InvariantCulture));
    }
}
