using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Glintrow.Server.Players;
using Glintrow.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Glintrow.Server.Auth;

/// <summary>What a sign-in with an account's secret came to.</summary>
internal enum SecretCheck
{
    /// <summary>The secret is the account's.</summary>
    Matched,

    /// <summary>The account was used for the first time, and the secret given is its secret from now on.</summary>
    Set,

    /// <summary>The account has another secret.</summary>
    Wrong,
}

/// <summary>
/// The accounts of the sign-ins this service stands in for. An account is named by its e-mail address and has a secret
/// that its owner sets the first time it is used, as a password; every later sign-in asks for it. Only a salted,
/// deliberately slow hash of the secret is kept (PBKDF2 with SHA-256), never the secret itself.
/// </summary>
internal sealed partial class ProviderAccounts
{
    public const int MinSecretLength = 8;
    public const int MaxSecretLength = 128;

    private const string Scheme = "pbkdf2-sha256";
    private const int Iterations = 600_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly Database _database;

    public ProviderAccounts(Database database)
    {
        _database = database;
        using var connection = database.Open();
        connection.Execute("""
            CREATE TABLE IF NOT EXISTS signin_accounts (
                provider TEXT NOT NULL,
                email TEXT NOT NULL,
                secret_hash TEXT NOT NULL,
                created_at TEXT NOT NULL,
                PRIMARY KEY (provider, email)
            );
            """);
    }

    /// <summary>The address in the form accounts are kept under (trimmed, lower case), or null when it is not one.</summary>
    public static string? NormalEmail(string? text)
    {
        var email = (text ?? "").Trim();
        return email.Length <= 254 && EmailPattern().IsMatch(email) ? email.ToLowerInvariant() : null;
    }

    /// <summary>What is wrong with a secret someone would set, in words for them; null when it will do.</summary>
    public static string? SecretProblem(string secret)
    {
        if (secret.Length < MinSecretLength || secret.Length > MaxSecretLength)
            return string.Create(CultureInfo.InvariantCulture, $"A password has {MinSecretLength} to {MaxSecretLength} characters.");
        return secret.Any(char.IsControl) ? "A password cannot hold control characters." : null;
    }

    public bool HasSecret(SignInProvider provider, string email)
    {
        using var connection = _database.Open();
        return StoredHash(connection, provider, email) is not null;
    }

    /// <summary>
    /// Checks <paramref name="secret"/> against the account's, or makes it the account's when the account is new. The
    /// caller has checked a new secret with <see cref="SecretProblem"/>.
    /// </summary>
    public SecretCheck Check(SignInProvider provider, string email, string secret, DateTimeOffset now)
    {
        using var connection = _database.Open();
        if (StoredHash(connection, provider, email) is { } stored)
            return Verify(secret, stored) ? SecretCheck.Matched : SecretCheck.Wrong;
        var added = connection.Execute(
            "INSERT INTO signin_accounts (provider, email, secret_hash, created_at) VALUES ($provider, $email, $hash, $at) ON CONFLICT DO NOTHING",
            ("$provider", provider.Name), ("$email", email), ("$hash", Hash(secret)), ("$at", PlayerStore.Timestamp(now)));
        if (added > 0) return SecretCheck.Set;
        // Someone else set this account's secret meanwhile: theirs holds.
        return Verify(secret, StoredHash(connection, provider, email)!) ? SecretCheck.Matched : SecretCheck.Wrong;
    }

    private static string? StoredHash(SqliteConnection connection, SignInProvider provider, string email) =>
        connection.Scalar<string?>("SELECT secret_hash FROM signin_accounts WHERE provider = $provider AND email = $email",
            ("$provider", provider.Name), ("$email", email));

    private static string Hash(string secret)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), salt, Iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Create(CultureInfo.InvariantCulture, $"{Scheme}${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    private static bool Verify(string secret, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations) || iterations < 1)
            return false;
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(secret), Convert.FromBase64String(parts[2]), iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    [GeneratedRegex(@"^[^@\s<>""']+@[^@\s<>""']+\.[^@\s<>""']+$")]
    private static partial Regex EmailPattern();
}
