/*
 * Serves the routes that link, list and unlink outside accounts for the calling player. Link does
 * the most: it reads the party and the account from the body, has IdentityTokens check the
 * credential against the claimed account id, and then picks its answer from what SocialLinkStore
 * already holds. That order matters, because a lookup before the check would tell a caller without
 * proof who owns the account. List and Unlink work on the caller's own rows and ask for no
 * credential. Detail builds the common part of an answer and LinkJson extends it with the account.
 */
using System.Text.Json.Nodes;
using Glintrow.Server.Http;
using Glintrow.Server.Players;

namespace Glintrow.Server.Auth;

/// <summary>
/// Linking outside accounts under /api/users/social. A link names the account as the game's sign-in found it and proves
/// it with the identity token that the sign-in gave, inside the credential it hands over ("extra_data"); without that
/// proof nothing is linked, found or answered. An account that already belongs to another player answers with that
/// player and a token pair for them, so the device becomes that player.
/// </summary>
internal static class SocialEndpoints
{
    // The link status codes the client reads.
    private const int AlreadyLinked = 0;
    private const int LinkCreated = 1;
    private const int LinkFound = 2;
    private const int LinkDeleted = 3;
    private const int AnotherLinkExists = 4;
    private const int LinkNotFound = 5;

    private const int MaxCredentialLength = 64 * 1024;

    /// <summary>
    /// These members are copied from the request into the stored account info and sent back in
    /// answers, so a name added here is kept and echoed too. "extra_data" is the exception:
    /// AccountOf skips the sent value and writes an empty string.
    /// </summary>
    private static readonly string[] AccountMembers = ["social_account_id", "email", "name", "last_name", "display_name", "profile_picture", "extra_data"];

    public static void Map(RouteGroupBuilder players)
    {
        players.MapPost("/users/social/link/", Link);
        players.MapGet("/users/social/link/", List);
        players.MapPost("/users/social/unlink/", Unlink);
    }

    private static async Task<IResult> Link(HttpContext context, SocialLinkStore links, PlayerStore players, TokenService tokens,
        IdentityTokens identities, TimeProvider time)
    {
        var body = await context.Request.ReadObjectAsync();
        var party = PartyOf(body);
        var info = body.OptionalObject("social_account_info") ?? throw ApiException.BadRequest("\"social_account_info\" is required.");
        var account = AccountOf(info);
        // PartyOf has already accepted the id, so null here means that SocialParty.All holds a
        // party which SignInProvider.ForParty does not map. A new party has to be added to both.
        var provider = SignInProvider.ForParty(party.Id) ?? throw new InvalidOperationException($"No sign-in stands behind the party {party.Id}.");
        // 403 rather than 401: the player's own access token is good, and the game must not drop it.
        if (await identities.RefusalAsync(provider, account.AccountId, info.OptionalText("extra_data", MaxCredentialLength)) is { } refusal)
            throw new ApiException(StatusCodes.Status403Forbidden, refusal, new JsonObject { ["code"] = "BAD_IDENTITY" });
        var me = PlayerAuthentication.PlayerId(context);

        // The account is proven from here on, and its owner decides the answer: another player
        // gives LinkFound, the caller gives AlreadyLinked, and no owner leads on to the insert.
        var owner = links.ByAccount(party.Id, account.AccountId);
        if (owner is not null && owner.Uuid != me)
        {
            var other = players.Find(owner.Uuid) ?? throw new InvalidOperationException("A link names a player that is gone.");
            var alternate = PlayerJson.Full(other);
            // The pair is issued for the account's owner, not for the caller, and the link row is
            // left as it is.
            var pair = tokens.IssuePair(other.Uuid);
            alternate["tokens"] = new JsonObject { ["access"] = pair.Access, ["refresh"] = pair.Refresh };
            return Results.Json(LinkJson(party, LinkFound, "The account belongs to another player.", owner.AccountInfo, alternate));
        }
        if (owner is not null)
            return Results.Json(LinkJson(party, AlreadyLinked, "The account is already linked.", owner.AccountInfo, null));

        // ByPlayer catches a caller who already holds a different account of the party. TryAdd
        // tests again through the table's unique keys, which covers a link added by another
        // request between the lookups and the insert. Both cases end in the same 409.
        if (links.ByPlayer(me, party.Id) is not null || !links.TryAdd(new SocialLink(party.Id, account.AccountId, me, account.AccountInfo), time.GetUtcNow()))
            return Results.Json(Detail(party, AnotherLinkExists, "Another account of this party is linked to the player."), statusCode: StatusCodes.Status409Conflict);
        return Results.Json(LinkJson(party, LinkCreated, "The account is linked.", account.AccountInfo, null));
    }

    private static IResult List(HttpContext context, SocialLinkStore links)
    {
        var mine = links.OfPlayer(PlayerAuthentication.PlayerId(context));
        if (mine.Count == 0)
            return Results.Json(new JsonObject { ["detail"] = new JsonObject { ["code"] = LinkNotFound, ["message"] = "The player has no links." } }, statusCode: StatusCodes.Status404NotFound);
        var accounts = new JsonArray();
        foreach (var link in mine)
        {
            // A stored link whose party is not in SocialParty.All is left out, so the list can be
            // shorter than the rows found, or even empty with status 200.
            if (SocialParty.Find(link.PartyId) is { } party)
                accounts.Add(LinkJson(party, AlreadyLinked, "Linked.", link.AccountInfo, null));
        }
        return Results.Json(new JsonObject
        {
            ["detail"] = new JsonObject { ["code"] = AlreadyLinked, ["message"] = "Linked accounts." },
            ["linked_accounts"] = accounts,
        });
    }

    private static async Task<IResult> Unlink(HttpContext context, SocialLinkStore links)
    {
        var party = PartyOf(await context.Request.ReadObjectAsync());
        // Player and party are enough to name the row, since a player has at most one link per
        // party. A repeated unlink finds no row and answers 404.
        return links.Remove(PlayerAuthentication.PlayerId(context), party.Id)
            ? Results.Json(Detail(party, LinkDeleted, "The link is removed."))
            : Results.Json(Detail(party, LinkNotFound, "The player has no link of this party."), statusCode: StatusCodes.Status404NotFound);
    }

    private static SocialParty PartyOf(JsonObject body)
    {
        var id = body.RequiredString("app_party", 128);
        return SocialParty.Find(id) ?? throw ApiException.BadRequest($"\"app_party\": no party \"{id}\".");
    }

    private static (string AccountId, JsonObject AccountInfo) AccountOf(JsonObject info)
    {
        var account = new JsonObject();
        foreach (var name in AccountMembers.Where(m => m != "extra_data"))
            account[name] = info.OptionalString(name, 2048);
        var id = (string?)account["social_account_id"];
        if (string.IsNullOrWhiteSpace(id))
            throw ApiException.BadRequest("\"social_account_info.social_account_id\" is required.");
        // The account's proofs (tokens, codes) are not kept.
        account["extra_data"] = "";
        return (id, account);
    }

    private static JsonObject Detail(SocialParty party, int code, string message) => new()
    {
        ["detail"] = new JsonObject { ["code"] = code, ["message"] = message, ["app_party"] = party.Json() },
    };

    private static JsonObject LinkJson(SocialParty party, int code, string message, JsonObject account, JsonObject? alternate)
    {
        var answer = Detail(party, code, message);
        // A JsonNode can have just one parent, so the answer gets a copy and the object passed in
        // stays free. The alternate user is attached without a copy and must not have a parent
        // yet.
        answer["social_account_info"] = account.DeepClone();
        if (alternate is not null)
            answer["alternate_user"] = alternate;
        return answer;
    }
}
