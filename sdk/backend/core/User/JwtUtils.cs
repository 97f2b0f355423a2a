using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Quillmoor.Kelp.Core.User;

/// <summary>
/// Local token checks. Signatures are not verified here (the backend verifies them); expiry and not-before are
/// judged against the device clock corrected by the stored offset to the backend clock, with 30 seconds of margin.
/// </summary>
public static class JwtUtils
{
    const long MarginSeconds = 30;

    /// <summary>The claims of the tokens last judged: a check every few seconds reads each token once, not each time.</summary>
    static Claims? lastAccess, lastRefresh;

    /// <summary>False for an empty, undecodable, expired or not yet valid token.</summary>
    public static bool IsTokenValid(string? token)
    {
        if (string.IsNullOrEmpty(token)) return false;
        var claims = ClaimsOf(token);
        if (!claims.Readable) return false;
        var now = OffsetDateTimeProvider.UtcNow(UserPlayerPrefs.DeviceTimeOffset).ToUnixTimeSeconds();
        if (claims.Expires is { } e && now - MarginSeconds >= e) return false;
        if (claims.NotBefore is { } n && now + MarginSeconds < n) return false;
        return true;
    }

    static Claims ClaimsOf(string token)
    {
        // Two are kept, since the access and the refresh token are judged in turn.
        if (lastAccess is { } a && a.Token == token) return a;
        if (lastRefresh is { } r && r.Token == token) return r;
        var read = Claims.Read(token);
        lastRefresh = lastAccess;
        lastAccess = read;
        return read;
    }

    /// <summary>What a token says of its own validity: "exp" and "nbf" when present; unreadable when malformed.</summary>
    sealed record Claims(string Token, bool Readable, double? Expires, double? NotBefore)
    {
        public static Claims Read(string token)
        {
            JsonElement payload;
            try { payload = ReadPayload(token); }
            catch (Exception e) when (e is ArgumentException or SecurityTokenException or JsonException or FormatException)
            {
                return new(token, false, null, null);
            }
            if (payload.ValueKind != JsonValueKind.Object) return new(token, false, null, null);
            if (!TryTime(payload, "exp", out var exp) || !TryTime(payload, "nbf", out var nbf)) return new(token, false, null, null);
            return new(token, true, exp, nbf);
        }

        // An absent claim is no limit; one that is not a number makes the token unreadable.
        static bool TryTime(JsonElement payload, string name, out double? time)
        {
            time = null;
            if (!payload.TryGetProperty(name, out var claim)) return true;
            if (claim.ValueKind != JsonValueKind.Number || !claim.TryGetDouble(out var t)) return false;
            time = t;
            return true;
        }
    }

    /// <summary>Stores backend time minus device time, taken from a fresh token's "iat"; 0 when it has none.</summary>
    public static void FillTimesOffset(string? token)
    {
        try
        {
            var iat = GetIATFromToken(token);
            UserPlayerPrefs.DeviceTimeOffset = iat <= 0 ? 0 : iat - Engine.Clock.Provider.GetUtcNow().ToUnixTimeSeconds();
        }
        catch (Exception)
        {
            UserPlayerPrefs.DeviceTimeOffset = 0;
        }
    }

    public static long GetIATFromToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return 0;
        try
        {
            var payload = ReadPayload(token);
            if (payload.ValueKind != JsonValueKind.Object || !payload.TryGetProperty("iat", out var iat)) return 0;
            var text = iat.ValueKind == JsonValueKind.String ? iat.GetString() : iat.GetRawText();
            return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>A token of text claims signed with HS256; "iat" (Unix seconds as text) is added when missing.</summary>
    public static string GenerateJwt(IDictionary<string, string> payload, string secret)
    {
        var claims = new Dictionary<string, string>(payload, StringComparer.Ordinal);
        if (!claims.ContainsKey("iat")) claims["iat"] = Engine.Clock.Provider.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        // Written by hand so that every claim, "iat" included, stays a JSON string.
        var header = Base64UrlEncoder.Encode("{\"alg\":\"HS256\",\"typ\":\"JWT\"}");
        var body = Base64UrlEncoder.Encode(JsonSerializer.Serialize(claims));
        var signature = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), Encoding.ASCII.GetBytes(header + "." + body));
        return header + "." + body + "." + Base64UrlEncoder.Encode(signature);
    }

    static JsonElement ReadPayload(string token)
    {
        var jwt = new JsonWebToken(token);
        var json = Base64UrlEncoder.Decode(jwt.EncodedPayload);
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.Clone();
    }
}

/// <summary>The device clock moved by the offset to the backend clock.</summary>
public sealed class OffsetDateTimeProvider(long offsetSeconds) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => UtcNow(offsetSeconds);

    /// <summary>The device clock moved by <paramref name="offsetSeconds"/>; the device clock itself when that overflows.</summary>
    public static DateTimeOffset UtcNow(long offsetSeconds)
    {
        var now = Engine.Clock.Provider.GetUtcNow();
        try { return now.AddSeconds(offsetSeconds); }
        catch (ArgumentOutOfRangeException) { return now; }
    }

    public DateTime GetNow() => GetUtcNow().UtcDateTime;
}
