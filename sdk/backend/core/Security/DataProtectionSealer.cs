using System.Security.Cryptography;
using Engine.Storage;
using Microsoft.AspNetCore.DataProtection;

namespace Quillmoor.Kelp.Core.Security;

/// <summary>
/// Seals secrets at rest in the preferences with Data Protection; the key ring lives in the owner-only data folder.
/// A value stored before sealing was switched on is read as it is (and sealed by its owner on the next write); a
/// sealed value that can no longer be opened (key ring lost) reads as absent.
/// </summary>
public sealed class DataProtectionSealer : IValueSealer
{
    const string Marker = "dp1:";
    readonly IDataProtector protector;
    readonly List<Func<string, bool>> sealedKeys = [IsTokenKey];

    public DataProtectionSealer(string keyRingFolder)
    {
        DataFolder.CreateOwnerOnly(keyRingFolder);
        var provider = DataProtectionProvider.Create(new DirectoryInfo(keyRingFolder), b => b.SetApplicationName("Glintrow"));
        protector = provider.CreateProtector("Glintrow.Prefs");
    }

    static (string Folder, Task<DataProtectionSealer> Sealer)? prepared;

    /// <summary>
    /// Starts making the sealer of <paramref name="dataFolder"/> on a worker thread (building the protection service
    /// costs most of a first frame's budget); the next <see cref="Install"/> for that folder takes it. Nothing is sealed
    /// or installed here.
    /// </summary>
    public static void Prepare(string dataFolder)
    {
        var keys = Path.Combine(dataFolder, "keys");
        prepared = (dataFolder, Task.Run(() =>
        {
            var sealer = new DataProtectionSealer(keys);
            // A returning player's tokens are unsealed in the boot: their key ring is read here meanwhile. A folder
            // without one gets its first key when something is first sealed, as before.
            if (Directory.EnumerateFiles(keys, "key-*.xml").Any())
            {
                var probe = sealer.protector.CreateProtector("Glintrow.Prefs.Ready");
                probe.Unprotect(probe.Protect("ready"));
            }
            return sealer;
        }));
    }

    /// <summary>Seals the token keys of the preferences from now on, with the key ring in <c>keys/</c> of the data folder.</summary>
    public static DataProtectionSealer Install(string dataFolder)
    {
        var sealer = TakePrepared(dataFolder) ?? new DataProtectionSealer(Path.Combine(dataFolder, "keys"));
        Prefs.Sealer = sealer;
        return sealer;
    }

    /// <summary>The sealer made by <see cref="Prepare"/> for this folder, or null (none, another folder, or it failed).</summary>
    static DataProtectionSealer? TakePrepared(string dataFolder)
    {
        if (prepared is not { } p) return null;
        prepared = null;
        if (p.Folder != dataFolder) return null;
        try { return p.Sealer.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or InvalidOperationException) { return null; }
    }

    /// <summary>Adds keys to seal (the sign-in layer's tokens, for one).</summary>
    public void SealKeys(Func<string, bool> predicate) => sealedKeys.Add(predicate);

    static bool IsTokenKey(string key) => key.StartsWith("QM_kelp_", StringComparison.Ordinal) && key.EndsWith("_token_data", StringComparison.Ordinal);

    // Asked on every read and write of the preferences, so it makes no closure.
    public bool Seals(string key)
    {
        for (var i = 0; i < sealedKeys.Count; i++)
            if (sealedKeys[i](key)) return true;
        return false;
    }

    public string Seal(string key, string plain) => Marker + protector.CreateProtector(key).Protect(plain);

    public string? Unseal(string key, string stored)
    {
        if (!stored.StartsWith(Marker, StringComparison.Ordinal)) return stored;
        try { return protector.CreateProtector(key).Unprotect(stored[Marker.Length..]); }
        catch (CryptographicException)
        {
            KelpLog.Warning("A sealed preference could not be opened and is treated as absent: " + key);
            return null;
        }
    }
}
