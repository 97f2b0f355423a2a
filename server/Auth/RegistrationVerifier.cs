using System.Globalization;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Glintrow.Server.Auth;

/// <summary>
/// Checks the token a game signs itself to register a player: HS256 with the SDK token as key, the app id as issuer and an
/// "iat" (sent as decimal text) near the server's clock.
/// </summary>
internal sealed class RegistrationVerifier(KelpServerOptions options)
{
    private readonly JsonWebTokenHandler _handler = new();
    private readonly SymmetricSecurityKey _key = new(Encoding.UTF8.GetBytes(options.SdkToken));

    public async Task<bool> IsValidAsync(string token)
    {
        var result = await _handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            ValidIssuer = options.AppId,
            ValidateAudience = false,
            IssuerSigningKey = _key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            ValidateLifetime = false,
            RequireExpirationTime = false,
        });
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt)
            return false;
        if (IssuedAt(jwt) is not { } issuedAt)
            return false;
        var now = options.TimeProvider.GetUtcNow().ToUnixTimeSeconds();
        return Math.Abs(now - issuedAt) <= options.RegistrationClockTolerance.TotalSeconds;
    }

    /// <summary>The game writes "iat" as decimal text; a number is accepted too.</summary>
    private static long? IssuedAt(JsonWebToken jwt)
    {
        if (jwt.TryGetPayloadValue("iat", out string text)
            && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seconds))
            return seconds;
        return jwt.TryGetPayloadValue("iat", out long number) ? number : null;
    }
}
