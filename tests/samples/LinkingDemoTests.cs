/*
 * Checks the text the linking demo shows for a service reply: MaskedJson must hide tokens and
 * sign-in proofs, keep the harmless fields readable, and leave the reply object itself untouched.
 * One reply holds another player's tokens, and the extra_data strings hold proofs in JSON nested
 * inside JSON.
 */
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Data;
using Quillmoor.Kelp.Core.User.ThirdPartyAuthentication.Demo;
using TokenData = Quillmoor.Kelp.Core.Data.TokenData;

namespace Glintrow.Tests.Samples;

public class LinkingDemoTests
{
    [Fact]
    public void A_link_reply_is_shown_without_the_other_players_tokens_or_the_sign_in_proofs_and_the_reply_keeps_them()
    {
        var reply = new LinkPostResponse
        {
            detail = new LinkStatusResponse { code = Constants.LinkStatus.AnotherLinkExists, app_party = new AppParty { id = "a1", party = Constants.ThirdParty.apple } },
            social_account_info = new LinkAccountInfo { name = "Ada", extra_data = """{"IdentityToken":"id-secret","AuthorizationCode":"code-secret","locale":"en"}""" },
            alternate_user = new AlternateUser { uuid = "p-2", tokens = new TokenData { Access = "access-secret", Refresh = "refresh-secret" } },
        };
        // Two spellings and two layouts of the same field: idToken in compact JSON, id_token in
        // JSON with line breaks and a space after the colon. Masking has to catch both.
        var google = new LinkGetResponse
        {
            linked_accounts =
            [
                new LinkPostResponse { social_account_info = new LinkAccountInfo { extra_data = """{"id":"sara@example.com","idToken":"phone-secret"}""" } },
                new LinkPostResponse { social_account_info = new LinkAccountInfo { extra_data = "{\n  \"email\": \"sara@example.com\",\n  \"id_token\": \"browser-secret\"\n}" } },
            ],
        };

        var shown = ThirdPartyAuthExample.MaskedJson(reply) + ThirdPartyAuthExample.MaskedJson(google);

        foreach (var secret in new[] { "id-secret", "code-secret", "access-secret", "refresh-secret", "phone-secret", "browser-secret" }) Assert.DoesNotContain(secret, shown);
        Assert.Contains("sara@example.com", shown);
        Assert.Contains("\"Access\":\"********\"", shown);
        // extra_data is itself a string within the JSON, so its quotes appear escaped in the shown
        // text and the mask must sit between escaped quotes.
        Assert.Contains("\\\"IdentityToken\\\":\\\"********\\\"", shown);
        Assert.Contains("locale", shown);
        Assert.Contains("p-2", shown);
        // The reply still holds the real values afterwards, so masking may not work by overwriting
        // its fields.
        Assert.Equal("access-secret", reply.alternate_user.tokens.Access);
        Assert.Contains("id-secret", reply.social_account_info.extra_data);
    }
}
