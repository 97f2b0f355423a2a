using Glintrow.Server.Storage;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Glintrow.Server.Auth;

/// <summary>
/// Issues and checks the players' token pairs, HS256 tokens signed with the service's own key. The key is made on the first
/// start and kept sealed in the database, so tokens stay good across restarts.
/// </summary>
internal sealed class TokenService
{
    private const string Issuer = "glintrow-local-kelp";
    private const string UseClaim = "token_use";
    private const string SigningKeySecret = "token_signing_key";

    /// <summary>
    /// The game counts an access token as good until 30 s past its expiry (its clock is only as near the service's as
    /// the last token told it); the service takes it for as long, so that no call of that half-minute is refused.
    /// </summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromSeconds(30);

    private readonly SymmetricSecurityKey _key;
    private readonly KelpServerOptions _options;
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };

    public TokenService(Database database, SecretSealer sealer, KelpServerOptions options)
    {
        _options = options;
        _key = new SymmetricSecurityKey(SealedKeys.LoadOrCreate(database, sealer, SigningKeySecret));
    }

    public TokenPair IssuePair(string playerId)
    {
        var now = _options.TimeProvider.GetUtcNow().UtcDateTime;
        return new TokenPair(
            Issue(playerId, TokenUse.Access, now, _options.AccessTokenLifetime),
            Issue(playerId, TokenUse.Refresh, now, _options.RefreshTokenLifetime));
    }

    /// <summary>The player id of a well-signed, unexpired token of the given use; otherwise null.</summary>
    public async Task<string?> ValidateAsync(string token, TokenUse use)
    {
        var result = await _handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            ValidIssuer = Issuer,
            ValidAudience = _options.AppId,
            IssuerSigningKey = _key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            ValidateLifetime = false,
            RequireExpirationTime = true,
        });
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt)
            return null;
        if (jwt.ValidTo + ClockSkew <= _options.TimeProvider.GetUtcNow().UtcDateTime)
            return null;
        if (!jwt.TryGetPayloadValue(UseClaim, out string tokenUse) || tokenUse != UseName(use))
            return null;
        return string.IsNullOrEmpty(jwt.Subject) ? null : jwt.Subject;
    }

    private string Issue(string playerId, TokenUse use, DateTime now, TimeSpan lifetime) =>
        _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = _options.AppId,
            IssuedAt = now,
            Expires = now + lifetime,
            Claims = new Dictionary<string, object>
            {
                [JwtRegisteredClaimNames.Sub] = playerId,
                [JwtRegisteredClaimNames.Jti] = Guid.NewGuid().ToString("N"),
                [UseClaim] = UseName(use),
            },
            SigningCredentials = new SigningCredentials(_key, SecurityAlgorithms.HmacSha256),
        });

    private static string UseName(TokenUse use) => use == TokenUse.Access ? "access" : "refresh";
}

internal enum TokenUse
{
    Access,
    Refresh,
}

internal sealed record TokenPair(string Access, string Refresh);
