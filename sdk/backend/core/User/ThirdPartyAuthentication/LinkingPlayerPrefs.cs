using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using ThirdParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.ThirdParty;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;

/// <summary>
/// The player's account links as last known, the parties whose unlinking failed and must be retried silently,
/// and per party the outside account id of the last sign-in. Read from the preferences on every call.
/// </summary>
public static class LinkingPlayerPrefs
{
    public static string LinksKey => UserPlayerPrefs.GetKeysPrefix() + "links";
    public static string SilentUnlinkKey => UserPlayerPrefs.GetKeysPrefix() + "silent_unlink";
    public static string ThirdPartyPrefix => UserPlayerPrefs.GetKeysPrefix() + "thirdparty_";

    // What a provider hands over to prove the sign-in; a stored link keeps none of it.
    static readonly string[] ProofMembers = ["IdentityToken", "AuthorizationCode"];

    /// <summary>The stored links. They are kept without tokens or sign-in proofs.</summary>
    public static List<LinkPostResponse> Links
    {
        get => ReadList<LinkPostResponse>(LinksKey, "links");
        set => WriteList(LinksKey, value.Select(WithoutSecrets).ToList(), "links");
    }

    public static List<ThirdParty> SilentUnlinkQueue
    {
        get => ReadList<ThirdParty>(SilentUnlinkKey, "silent unlink queue");
        set => WriteList(SilentUnlinkKey, value, "silent unlink queue");
    }

    public static void AddLink(LinkPostResponse link)
    {
        var links = Links;
        if (link.Party is { } party && links.Any(l => l.Party == party))
        {
            MyDebug.LogWarning($"Link already exists for {party}");
            return;
        }
        MyDebug.Info("Link tracked for " + link.detail?.app_party?.id);
        links.Add(link);
        Links = links;
    }

    public static void RemoveLink(ThirdParty party)
    {
        MyDebug.Info($"Removing link for {party}");
        var links = Links;
        links.RemoveAll(l => l.Party == party);
        Links = links;
        DequeueSilentUnlink(party);
        MyDebug.Verbose($"Link removed for {party}");
    }

    public static void RemoveLink(UnlinkResponse response) =>
        RemoveLink(response.detail?.app_party?.party ?? throw new Quillmoor.Kelp.Core.Data.KelpException("Unlink response names no party", Quillmoor.Kelp.Core.Data.KelpExceptionErrorCode.InvalidResponse));

    public static void EnqueueSilentUnlink(ThirdParty party)
    {
        var queue = SilentUnlinkQueue;
        if (queue.Contains(party)) return;
        MyDebug.Info($"Silent unlink tracked for {party}");
        queue.Add(party);
        SilentUnlinkQueue = queue;
    }

    public static void DequeueSilentUnlink(ThirdParty party)
    {
        var queue = SilentUnlinkQueue;
        if (!queue.Remove(party)) return;
        MyDebug.Info($"Silent unlink removed for {party}");
        SilentUnlinkQueue = queue;
    }

    public static string GetUserId(ThirdParty party) => Prefs.GetString(ThirdPartyPrefix + party, "");

    public static void SetUserId(ThirdParty party, string? id) => Prefs.SetString(ThirdPartyPrefix + party, id ?? "");

    static LinkPostResponse WithoutSecrets(LinkPostResponse link)
    {
        var copy = JsonGeneral.FromJson<LinkPostResponse>(JsonGeneral.ToJson(link)) ?? new LinkPostResponse();
        if (copy.alternate_user != null) copy.alternate_user.tokens = null;
        if (copy.social_account_info is { extra_data: { Length: > 0 } extra } info)
        {
            try
            {
                if (JToken.Parse(extra) is JObject o && ProofMembers.Any(o.ContainsKey))
                {
                    foreach (var m in ProofMembers) o.Remove(m);
                    info.extra_data = o.ToString(Newtonsoft.Json.Formatting.None);
                }
            }
            catch (Newtonsoft.Json.JsonException) { }
        }
        return copy;
    }

    // An unreadable list counts as empty; the warning never quotes the stored text.
    static List<T> ReadList<T>(string key, string what)
    {
        var text = Prefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return [];
        try { return JsonGeneral.FromJson<List<T>>(text) ?? []; }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or InvalidCastException)
        {
            MyDebug.LogWarning($"The stored {what} could not be read and count as empty: {e.GetType().Name}");
            return [];
        }
    }

    static void WriteList<T>(string key, List<T> list, string what)
    {
        string text;
        try { text = JsonGeneral.ToJson(list); }
        catch (Newtonsoft.Json.JsonException e)
        {
            MyDebug.LogWarning($"The {what} could not be stored: {e.Message}");
            return;
        }
        Prefs.SetString(key, text);
    }
}
