using System.Reflection;
using Engine.Storage;
using Quillmoor.Analytics;
using RuntimePlatform = Engine.Device.RuntimePlatform;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;

/// <summary>Which client id, secret, scope and redirect address to use for one provider on one platform.</summary>
public sealed class ThirdPartySettings
{
    /// <summary>The resource folder holding one record per provider and platform.</summary>
    public const string ResourceFolder = "ThirdParties";

    public RuntimePlatform platform;
    public ThirdParty thirdParty = ThirdParty.google;
    public string clientId = "";
    public string clientSecret = "";
    public string scope = "email profile";
    public string redirectUri = "";

    public RuntimePlatform Platform => platform;
    public ThirdParty ThirdParty => thirdParty;
    public string ClientId => clientId;
    public string ClientSecret => clientSecret;
    public string Scope => scope;
    public string RedirectUri => redirectUri;

    /// <summary>Every record of the resource folder, in name order; an unreadable one is skipped with a warning.</summary>
    public static List<ThirdPartySettings> LoadAll()
    {
        var assembly = typeof(ThirdPartySettings).Assembly;
        var list = new List<ThirdPartySettings>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourceFolder + "/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream == null) continue;
            using var reader = new StreamReader(stream);
            try
            {
                if (JsonGeneral.FromJson<ThirdPartySettings>(reader.ReadToEnd()) is { } settings) list.Add(settings);
            }
            catch (Newtonsoft.Json.JsonException e)
            {
                MyDebug.LogWarning($"Sign-in settings {name} are unreadable: {e.Message}");
            }
        }
        return list;
    }
}

/// <summary>One provider's sign-in on one platform. Results arrive through the shared static slots.</summary>
public interface IPlatformAuthentication
{
    static Action<Data.LinkAccountInfo, ThirdPartySettings>? OnSignInSuccessCallback { get; set; }
    static Action<ThirdPartySettings>? OnAccessRevoked { get; set; }
    static Action<ThirdParty, Quillmoor.Kelp.Core.Data.KelpException>? OnSignInFailureCallback { get; set; }

    ThirdPartySettings ThirdPartySettings { get; }
    void Authenticate();
    void Update();
}
