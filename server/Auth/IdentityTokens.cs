using Glintrow.Server.Storage;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace Glintrow.Server.Auth;

/// <summary>
/// The identity tokens of the sign-ins this service stands in for: once an account's owner has given its secret, the
/// sign-in hands the game a short-lived token naming the account, the provider (issuer) and the app it signed in for
/// (audience), signed with a key of this service's own. A link proves its account with one.
/// </summary>
internal sealed class IdentityTokens
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(10);

    private const string SigningKeySecret = "identity_signing_key";

    private readonly SymmetricSecurityKey _key;
    private readonly KelpServerOptions _options;
    private readonly JsonWebTokenHandler _handler = new() { SetDefaultTimesOnTokenCreation = false };

    public IdentityTokens(Database database, SecretSealer sealer, KelpServerOptions options)
    {
        _options = options;
        _key = new SymmetricSecurityKey(SealedKeys.LoadOrCreate(database, sealer, SigningKeySecret));
    }

    /// <summary>A token for the account of <paramref name="email"/>; the caller has checked the account's secret.</summary>
    public string Issue(SignInProvider provider, string clientId, string email)
    {
        var now = _options.TimeProvider.GetUtcNow().UtcDateTime;
        return _handler.CreateToken(new SecurityTokenDescriptor
        {
            Issuer = provider.Issuer,
            Audience = clientId,
            IssuedAt = now,
            Expires = now + Lifetime,
            Claims = new Dictionary<string, object>
            {
                [JwtRegisteredClaimNames.Sub] = provider.AccountIdOf(email),
                [JwtRegisteredClaimNames.Email] = email,
                [JwtRegisteredClaimNames.Jti] = Guid.NewGuid().ToString("N"),
            },
            SigningCredentials = new SigningCredentials(_key, SecurityAlgorithms.HmacSha256),
        });
    }

    /// <summary>
    /// Why the credential a link hands over does not prove the account named <paramref name="accountId"/>, in words for
    /// the answer; null when it carries this service's unexpired token of that account, for one of the game's apps.
    /// </summary>
    public async Task<string?> RefusalAsync(SignInProvider provider, string accountId, string? extraData)
    {
        if (provider.TokenIn(extraData) is not { } token)
            return "The link carries no identity token of the account.";
        var result = await _handler.ValidateTokenAsync(token, new TokenValidationParameters
        {
            IssuerSigningKey = _key,
            ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
            ValidateIssuer = false,
            ValidateAudience = false,
            ValidateLifetime = false,
            RequireExpirationTime = true,
        });
        if (!result.IsValid || result.SecurityToken is not JsonWebToken jwt)
            return "The identity token is not one this sign-in issued.";
        if (jwt.ValidTo <= _options.TimeProvider.GetUtcNow().UtcDateTime)
            return "The identity token has expired.";
        if (jwt.Issuer != provider.Issuer || !jwt.Audiences.Any(provider.ClientIds(_options).Contains))
            return "The identity token is meant for another sign-in or app.";
        if (provider.LinkedIdOf(jwt) != accountId)
            return "The identity token is for another account.";
        return null;
    }
}
