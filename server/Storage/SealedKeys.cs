using System.Security.Cryptography;

namespace Glintrow.Server.Storage;

/// <summary>
/// Random signing keys kept in the database, sealed with the data-protection key ring of the data folder: made on the
/// first start and the same ever after, so that what was signed with them stays good across restarts.
/// </summary>
internal static class SealedKeys
{
    public static byte[] LoadOrCreate(Database database, SecretSealer sealer, string name)
    {
        using var connection = database.Open();
        connection.Execute("INSERT INTO server_secrets (name, sealed) VALUES ($name, $sealed) ON CONFLICT (name) DO NOTHING",
            ("$name", name), ("$sealed", sealer.Seal(Convert.ToBase64String(RandomNumberGenerator.GetBytes(64)))));
        var stored = connection.Scalar<string>("SELECT sealed FROM server_secrets WHERE name = $name", ("$name", name));
        // A new key would void everything signed with the old one (a client never registers twice): refuse to start instead.
        var text = sealer.Unseal(stored)
            ?? throw new InvalidOperationException($"The key \"{name}\" cannot be unsealed: the data-protection key ring of this data folder is missing or was replaced.");
        return Convert.FromBase64String(text);
    }
}
