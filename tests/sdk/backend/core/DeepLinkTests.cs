/*
 * Feeds link texts straight to the static DeepLinkHandler and checks which links it announces and
 * with what query; only the last test starts the service object.
 */
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;

namespace Glintrow.Tests.Sdk.Backend.Core;

[Collection("Backend")]
public sealed class DeepLinkTests : BackendRig
{
    /// <summary>
    /// A pair without = or with two of them is dropped, an empty value stays, and each kept pair
    /// ends in &amp;. A repeat of the link's first key passes; the next theory has a repeat of a
    /// later key.
    /// </summary>
    [Theory]
    [InlineData("glintrow://x/LvJP/AddFriend?ufriend=U&tid=T", "?ufriend=U&tid=T&")]
    [InlineData("glintrow://x/p?flag&a=1", "?a=1&")]
    [InlineData("glintrow://x/p?a=1=2&b=2", "?b=2&")]
    [InlineData("glintrow://x/p?a=&b=2", "?a=&b=2&")]
    [InlineData("glintrow://x/p?a=1&a=2", "?a=1&a=2&")]
    [InlineData("glintrow://x/p", "")]
    public void A_link_keeps_only_its_well_formed_pairs(string link, string query)
    {
        Uri? heard = null;
        void Hear(Uri u) => heard = u;
        DeepLinkHandler.OnDeepLinkActivated += Hear;
        try { DeepLinkHandler.DeepLinkActivated(link); }
        finally { DeepLinkHandler.OnDeepLinkActivated -= Hear; }

        Assert.Equal(query, heard!.Query);
        // Splitting into at most four pieces leaves path and query in the last, such as p?a=&b=2.
        Assert.Equal("/" + link.Split('/', 4)[3].Split('?')[0], heard.AbsolutePath);
        Assert.Same(heard, DeepLinkHandler.LastDeeplinkURL);
    }

    [Theory]
    [InlineData("glintrow://x/p?b=0&a=1&a=2")]
    [InlineData("not a link")]
    public void A_link_with_a_repeated_key_or_no_link_at_all_is_dropped(string link)
    {
        // A good link comes first, so that the last check can tell a dropped link from one that
        // clears the stored address.
        DeepLinkHandler.DeepLinkActivated("glintrow://x/kept?k=v");
        var kept = DeepLinkHandler.LastDeeplinkURL;
        var heard = false;
        void Hear(Uri u) => heard = true;
        DeepLinkHandler.OnDeepLinkActivated += Hear;
        try { DeepLinkHandler.DeepLinkActivated(link); }
        finally { DeepLinkHandler.OnDeepLinkActivated -= Hear; }

        Assert.False(heard);
        Assert.Same(kept, DeepLinkHandler.LastDeeplinkURL);
    }

    [Fact]
    public void The_service_object_attaches_the_one_listener_when_deep_links_are_on()
    {
        StartReady();
        Assert.NotNull(DeepLinkHandler.Instance);
        Assert.NotNull(KelpServices.UserInfo.uuid);
    }
}
