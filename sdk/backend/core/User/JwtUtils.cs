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

    /// <summary>False for an empty, undecodable, expired or not yet valid token.</summary>
    public static bool IsTokenValid(string? token)
    {
        if (string.IsNullOrEmpty(token)) return false;
        JsonElement payload;
        try { payload = ReadPayload(token); }
        catch (Exception e) when (e is ArgumentException or SecurityTokenException or JsonException or FormatException)
        {
            return false;
        }
        if (payload.ValueKind != JsonValueKind.Object) return false;
        var now = new OffsetDateTimeProvider(UserPlayerPrefs.DeviceTimeOffset).GetUtcNow().ToUnixTimeSeconds();
        if (payload.TryGetProperty("exp", out var exp))
        {
            if (exp.ValueKind != JsonValueKind.Number || !exp.TryGetDouble(out var e)) return false;
            if (now - MarginSeconds >= e) return false;
        }
        if (payload.TryGetProperty("nbf", out var nbf))
        {
            if (nbf.ValueKind != JsonValueKind.Number || !nbf.TryGetDouble(out var n)) return false;
            if (now + MarginSeconds < n) return false;
        }
        return true;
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
    public override DateTimeOffset GetUtcNow()
    {
        var now = Engine.Clock.Provider.GetUtcNow();
        try { return now.AddSeconds(offsetSeconds); }
        catch (ArgumentOutOfRangeException) { return now; }
    }

    public DateTime GetNow() => GetUtcNow().UtcDateTime;
}
