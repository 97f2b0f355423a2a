using System.Security.Cryptography;
using Microsoft.AspNetCore.DataProtection;

namespace Glintrow.Server.Storage;

/// <summary>Seals secrets kept in the database (the token signing key, push tokens) with the data-protection key ring.</summary>
internal sealed class SecretSealer(IDataProtectionProvider provider)
{
    private readonly IDataProtector _protector = provider.CreateProtector("Glintrow.Server.Secrets");

    public string Seal(string secret) => _protector.Protect(secret);

    /// <summary>The secret, or null when the key ring that sealed it is gone.</summary>
    public string? Unseal(string sealedSecret)
    {
        try
        {
            return _protector.Unprotect(sealedSecret);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }
}
