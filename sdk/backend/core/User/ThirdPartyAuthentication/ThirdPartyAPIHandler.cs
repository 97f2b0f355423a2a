using Engine.Network;
using Engine.Storage;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.AuthPlatforms;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using LinkAppParty = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.AppParty;
using LinkStatus = Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data.Constants.LinkStatus;

namespace Quillmoor.Kelp.Core.User.ThirdPartyAuthentication;

/// <summary>The backend's linking requests: link an outside account to the player, list the links, remove one.</summary>
public static class ThirdPartyAPIHandler
{
    public static string SocialBaseUrl => Authenticate.UserBaseUrl + "/social";
    public static string LinkUserUrl => SocialBaseUrl + "/link/";
    public static string UnlinkUserUrl => SocialBaseUrl + "/unlink/";

    public static async Task<LinkPostResponse> Link(LinkAccountInfo thirdPartyUser, ThirdPartySettings settings, CancellationToken cancellation = default)
    {
        var body = GetLinkUserPayload(thirdPartyUser, settings);
        using var request = await Run("POST", LinkUserUrl, body, cancellation, "linking account", "Linking canceled");
        ThrowUnlessSuccess(request);
        var response = JsonGeneral.FromJson<LinkPostResponse>(request.Text ?? "")
            ?? throw new KelpException("Link response is null", KelpExceptionErrorCode.InvalidResponse);
        var code = response.detail?.code;
        switch (code)
        {
            case LinkStatus.AlreadyLinked or LinkStatus.LinkCreated:
                LinkingPlayerPrefs.AddLink(response);
                break;
            case LinkStatus.LinkFound:
                if (response.alternate_user == null)
                    throw new KelpException("Link found but alternate user is null", KelpExceptionErrorCode.Conflict);
                UserApiHandler.ReplaceUser(response.alternate_user, response.alternate_user.tokens ?? new TokenData());
                LinkingPlayerPrefs.AddLink(response);
                break;
            default:
                throw new KelpException($"Unaccepted link status: {code} - {response.detail?.message}", KelpExceptionErrorCode.InvalidResponse);
        }
        return response;
    }

    public static async Task<LinkGetResponse> GetLinks(CancellationToken cancellation = default)
    {
        using var request = await Run("GET", LinkUserUrl, null, cancellation, "getting links", "Get links canceled");
        if (request.ResponseCode == 404)
        {
            LinkingPlayerPrefs.Links = [];
            return new LinkGetResponse
            {
                detail = new LinkStatusResponse { code = LinkStatus.LinkNotFound, message = "LinkNotFound" },
                linked_accounts = [],
            };
        }
        ThrowUnlessSuccess(request);
        var response = JsonGeneral.FromJson<LinkGetResponse>(request.Text ?? "") ?? new LinkGetResponse();
        response.linked_accounts ??= [];
        LinkingPlayerPrefs.Links = response.linked_accounts;
        return response;
    }

    public static async Task<UnlinkResponse> Unlink(ThirdPartySettings settings, CancellationToken cancellation = default)
    {
        var party = GetParty(settings);
        var body = new Dictionary<string, object?> { ["app_party"] = party.id };
        using var request = await Run("POST", UnlinkUserUrl, body, cancellation, "unlinking account", "Unlinking canceled");
        if (request.ResponseCode != 404) ThrowUnlessSuccess(request);
        var response = JsonGeneral.FromJson<UnlinkResponse>(request.Text ?? "")
            ?? throw new KelpException("Unlink response is null", KelpExceptionErrorCode.InvalidResponse);
        LinkingPlayerPrefs.RemoveLink(response);
        return response;
    }

    /// <summary>The player's linkable party that the settings are for.</summary>
    public static Data.AppParty GetParty(ThirdPartySettings settings)
    {
        var parties = UserPlayerPrefs.UserInfo.linkable_parties;
        if (parties == null || parties.Count == 0)
            throw new KelpException("No parties to link to", KelpExceptionErrorCode.InvalidRequest);
        var found = parties.FirstOrDefault(p => p.party.ToThirdParty() == settings.ThirdParty)
            ?? throw new KelpException("Third party not found in linkable parties", KelpExceptionErrorCode.InvalidRequest);
        return new LinkAppParty { id = found.id, party = found.party.ToThirdParty() };
    }

    public static Dictionary<string, object?> GetLinkUserPayload(LinkAccountInfo thirdPartyUser, ThirdPartySettings settings) => new()
    {
        ["app_party"] = GetParty(settings).id,
        ["social_account_info"] = thirdPartyUser,
    };

    static void ThrowUnlessSuccess(WebRequest request)
    {
        if (request.ResponseCode is < 200 or > 299)
            throw new KelpException($"Server returned error {DataUtils.StatusName(request.ResponseCode)}: {request.Text}", KelpExceptionErrorCode.TransportError);
    }

    // Sends the request through the runner; only a failure of the run itself is rewrapped here.
    static async Task<WebRequest> Run(string method, string url, object? body, CancellationToken cancellation, string operation, string canceledMessage)
    {
        var authorization = Authenticate.GetAuthorizationHeaderString();
        if (authorization.Trim() == "Bearer") authorization = "";
        var request = KelpRequest.Create(method, url, body, authorization, UserPlayerPrefs.RequestTimeout);
        CancellationTokenRegistration registration = default;
        if (cancellation.CanBeCanceled)
            registration = cancellation.Register(() => { if (!request.IsDone) request.Abort(); });
        try
        {
            await DataUtils.ExecuteWebRequestWithTimeout(request, UserPlayerPrefs.RequestTimeout);
            if (request.Result == WebRequestResult.ConnectionError)
                throw new KelpException("Network error: " + (request.Error ?? "no answer"), KelpExceptionErrorCode.TransportError);
            return request;
        }
        catch (Exception e)
        {
            request.Dispose();
            if (e is KelpException k) throw new KelpException($"Request failed while {operation}: {k.Message}", k.ErrorCode);
            if (cancellation.IsCancellationRequested) throw new KelpException(canceledMessage, KelpExceptionErrorCode.Canceled);
            throw new KelpException($"Unexpected error while {operation}: {e.Message}", KelpExceptionErrorCode.TransportError);
        }
        finally
        {
            await registration.DisposeAsync();
        }
    }
}
