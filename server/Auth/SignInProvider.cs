using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.IdentityModel.JsonWebTokens;

namespace Glintrow.Server.Auth;

/// <summary>
/// An outside sign-in that this service stands in for: Google (the phone's account picker and the computer's browser
/// page) and Apple. Its accounts are named by e-mail address. Each knows the id it gives an account, the id the game
/// links that account by, the apps it signs in for and where the game's credential carries its identity token.
/// </summary>
internal sealed class SignInProvider
{
    public static readonly SignInProvider Google = new("google", "app-party-google", "local-sign-in/google");
    public static readonly SignInProvider Apple = new("apple", "app-party-apple", "local-sign-in/apple");

    private SignInProvider(string name, string partyId, string issuer)
    {
        Name = name;
        PartyId = partyId;
        Issuer = issuer;
    }

    /// <summary>How the game and the account tables name the provider ("google", "apple").</summary>
    public string Name { get; }

    /// <summary>The linkable party whose accounts this provider signs in.</summary>
    public string PartyId { get; }

    /// <summary>The issuer of the provider's identity tokens.</summary>
    public string Issuer { get; }

    public static SignInProvider? Named(string? name) =>
        name == Google.Name ? Google : name == Apple.Name ? Apple : null;

    public static SignInProvider? ForParty(string partyId) =>
        partyId == Google.PartyId ? Google : partyId == Apple.PartyId ? Apple : null;

    /// <summary>The provider's own id of an account: stable, and saying nothing of the address.</summary>
    public string AccountIdOf(string email)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Name == Apple.Name ? "apple:" + email : "account:" + email)));
        return Name == Apple.Name ? "001" + hash[..24] + ".0101" : hash[..21];
    }

    /// <summary>
    /// The id the game links the account of a token by: a Google credential names the account by its e-mail address,
    /// an Apple credential by Apple's user id.
    /// </summary>
    public string? LinkedIdOf(JsonWebToken token)
    {
        if (Name == Apple.Name) return token.Subject;
        return token.TryGetPayloadValue("email", out string email) ? email : null;
    }

    /// <summary>The client ids of the game's sign-ins with this provider; an identity token for any other app is refused.</summary>
    public IReadOnlyCollection<string> ClientIds(KelpServerOptions options) =>
        Name == Apple.Name ? [options.AppleClientId] : [options.AndroidSignInClientId, options.SignInClientId];

    /// <summary>
    /// The identity token in the credential the game hands over as a link's "extra_data": Apple's credential carries it as
    /// the Base64 text of its bytes ("IdentityToken"), Google's phone credential as "idToken" and the browser sign-in's
    /// user info as "id_token". Null when there is none.
    /// </summary>
    public string? TokenIn(string? extraData)
    {
        if (string.IsNullOrWhiteSpace(extraData)) return null;
        JsonObject? credential;
        try
        {
            credential = Http.JsonBody.ParseText(extraData) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
        if (credential is null) return null;
        if (Name == Apple.Name)
        {
            if (Text(credential, "IdentityToken") is not { } base64) return null;
            try
            {
                return Encoding.UTF8.GetString(Convert.FromBase64String(base64));
            }
            catch (FormatException)
            {
                return null;
            }
        }
        return Text(credential, "idToken") ?? Text(credential, "id_token");
    }

    private static string? Text(JsonObject credential, string name) =>
        credential[name] is JsonValue value && value.GetValueKind() == JsonValueKind.String && value.GetValue<string>() is { Length: > 0 } text
            ? text
            : null;
}
