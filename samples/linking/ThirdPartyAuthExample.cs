using Engine;
using Engine.Storage;
using Glintrow.Samples.Frame;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using static Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Demo;

/// <summary>
/// Links the player's account with a Google or an Apple account, unlinks it, lists the links and reports revoked
/// access. Replies are shown as JSON with every token and sign-in proof masked.
/// </summary>
public sealed class ThirdPartyAuthExample : ServiceDemo
{
    const string Stars = "********";

    // What a provider hands over to prove a sign-in, inside a linked account's extra data: Apple's tokens, the identity
    // token of Google's phone credential and that of its browser sign-in.
    static readonly string[] ProofMembers = ["IdentityToken", "AuthorizationCode", "idToken", "id_token"];

    public Label? statusText;
    public Button? linkGoogleButton, linkAppleButton, unlinkButton, getAllLinksButton;
    public List<ThirdPartySettings>? mySettings;

    protected override Label? Status => statusText;

    protected override string InitializingText => "Initializing Kelp SDK...";

    protected override string ReadyText => "Kelp SDK ready. Initializing Social Authentication...";

    protected override void OnStart()
    {
        base.OnStart();
        UpdateButtons();
    }

    // The buttons are wired while the screen is enabled (see OnEnable), so that a screen shown again keeps working.
    protected override void WireButtons() { }

    protected override void OnEnable()
    {
        SocialAuthentication.OnLinkSuccessCallback += OnLinkSuccess;
        SocialAuthentication.OnLinkFailureCallback += OnFailure;
        SocialAuthentication.OnUnlinkSuccessCallback += OnUnlinkSuccess;
        SocialAuthentication.OnUnlinkFailureCallback += OnFailure;
        SocialAuthentication.OnGetAllLinksSuccessCallback += OnGetAllLinksSuccess;
        SocialAuthentication.OnGetAllLinksFailureCallback += OnFailure;
        SocialAuthentication.OnAccessRevoked += OnAccessRevoked;
        if (linkGoogleButton != null) linkGoogleButton.onClick += LinkGoogle;
        if (linkAppleButton != null) linkAppleButton.onClick += LinkApple;
        if (unlinkButton != null) unlinkButton.onClick += Unlink;
        if (getAllLinksButton != null) getAllLinksButton.onClick += GetLinks;
    }

    protected override void OnDisable()
    {
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        KelpServices.OnInitializationFailed -= OnKelpServicesInitializationFailed;
        SocialAuthentication.OnInitializationSuccess -= OnSocialAuthenticationInitialized;
        SocialAuthentication.OnInitializationFailed -= OnSocialAuthenticationFailed;
        SocialAuthentication.OnLinkSuccessCallback -= OnLinkSuccess;
        SocialAuthentication.OnLinkFailureCallback -= OnFailure;
        SocialAuthentication.OnUnlinkSuccessCallback -= OnUnlinkSuccess;
        SocialAuthentication.OnUnlinkFailureCallback -= OnFailure;
        SocialAuthentication.OnGetAllLinksSuccessCallback -= OnGetAllLinksSuccess;
        SocialAuthentication.OnGetAllLinksFailureCallback -= OnFailure;
        SocialAuthentication.OnAccessRevoked -= OnAccessRevoked;
        if (linkGoogleButton.Exists()) linkGoogleButton!.onClick -= LinkGoogle;
        if (linkAppleButton.Exists()) linkAppleButton!.onClick -= LinkApple;
        if (unlinkButton.Exists()) unlinkButton!.onClick -= Unlink;
        if (getAllLinksButton.Exists()) getAllLinksButton!.onClick -= GetLinks;
    }

    protected override void OnUpdate() => SocialAuthentication.Update();

    public override void OnKelpServicesReady()
    {
        base.OnKelpServicesReady();
        SocialAuthentication.OnInitializationSuccess -= OnSocialAuthenticationInitialized;
        SocialAuthentication.OnInitializationFailed -= OnSocialAuthenticationFailed;
        SocialAuthentication.OnInitializationSuccess += OnSocialAuthenticationInitialized;
        SocialAuthentication.OnInitializationFailed += OnSocialAuthenticationFailed;
        SocialAuthentication.Initialize(mySettings);
    }

    public void OnSocialAuthenticationInitialized()
    {
        SetStatus("Social Authentication initialized successfully.");
        UpdateButtons();
    }

    public void OnSocialAuthenticationFailed(KelpException e) => SetStatus("Social Authentication initialization failed: " + e.Message);

    /// <summary>One link at a time: with a stored link only unlinking is offered.</summary>
    public void UpdateButtons()
    {
        var linked = LinkingPlayerPrefs.Links.Count > 0;
        if (unlinkButton.Exists()) unlinkButton!.Interactable = linked;
        if (linkGoogleButton.Exists()) linkGoogleButton!.Interactable = !linked;
        if (linkAppleButton.Exists()) linkAppleButton!.Interactable = !linked;
    }

    public void LinkGoogle()
    {
        SetStatus("Linking Google account...");
        SocialAuthentication.Link(ThirdParty.google);
    }

    public void LinkApple()
    {
        SetStatus("Linking Apple account...");
        SocialAuthentication.Link(ThirdParty.apple);
    }

    public void Unlink()
    {
        var link = LinkingPlayerPrefs.Links.FirstOrDefault();
        if (link?.detail?.app_party is not { } party)
        {
            SetStatus("No link found to unlink");
            return;
        }
        SetStatus($"Unlinking {party.party}...");
        SocialAuthentication.Unlink(party.party);
    }

    public void GetLinks()
    {
        SetStatus("Getting all links...");
        SocialAuthentication.GetLinks();
    }

    public void OnLinkSuccess(LinkPostResponse reply) => ShowReply("Link success: ", reply);

    public void OnUnlinkSuccess(UnlinkResponse reply) => ShowReply("Unlink success: ", reply);

    public void OnGetAllLinksSuccess(LinkGetResponse reply) => ShowReply("Get all links success: ", reply);

    void ShowReply(string prefix, object reply)
    {
        SetStatus(prefix + MaskedJson(reply));
        UpdateButtons();
    }

    public void OnFailure(ThirdParty party, KelpException error) => SetStatus($"Link failure: {party} - {error}");

    public void OnAccessRevoked(ThirdParty party)
    {
        SetStatus($"Access revoked for {party}");
        UpdateButtons();
    }

    /// <summary>
    /// The reply as compact JSON, written from a copy in which every access and refresh token and every sign-in
    /// proof in a linked account's extra data is replaced by eight asterisks. The reply itself is left as it is:
    /// its tokens are the ones handed to the token store.
    /// </summary>
    public static string MaskedJson(object reply)
    {
        var json = JToken.Parse(JsonGeneral.ToJson(reply));
        foreach (var tokens in json.SelectTokens("$..tokens").OfType<JObject>())
            foreach (var p in tokens.Properties()) p.Value = Stars;
        foreach (var info in json.SelectTokens("$..social_account_info").OfType<JObject>())
            if (info["extra_data"] is JValue { Type: JTokenType.String, Value: string { Length: > 0 } extra } && MaskProofs(extra) is { } masked)
                info["extra_data"] = masked;
        return json.ToString(Newtonsoft.Json.Formatting.None);
    }

    static string? MaskProofs(string extra)
    {
        try
        {
            if (JToken.Parse(extra) is not JObject data || !ProofMembers.Any(data.ContainsKey)) return null;
            foreach (var m in ProofMembers)
                if (data.ContainsKey(m)) data[m] = Stars;
            return data.ToString(Newtonsoft.Json.Formatting.None);
        }
        catch (Newtonsoft.Json.JsonException)
        {
            // Extra data that is not JSON names no proof that could be found; it is not shown at all.
            return Stars;
        }
    }
}
