/*
 * Checks the house advertisement part of the service: the campaign chosen for a signed-in player,
 * the media it points to, and the names the media route must refuse. Campaign selection goes
 * through a registered player, while media is fetched with the plain HTTP client and no token. The
 * campaign comes from house-ads.json in the fixture's data folder, which one test edits while the
 * server runs and then puts back.
 */
using System.Net;
using System.Text.Json.Nodes;
using Glintrow.Tests.Runtime.Video;

namespace Glintrow.Tests.Server;

public class HouseAdTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// One instance serves several requests, so it must stay unchanged and must not be placed
    /// inside another JSON node, since a node can have only one parent.
    /// </summary>
    private static readonly JsonObject Select = new() { ["previous_campaigns"] = new JsonArray() };

    private Uri Media(string name) => new(server.Server.Address, "media/houseads/" + name);

    [Fact]
    public async Task A_signed_in_player_gets_the_sample_campaign_and_its_pictures_are_served()
    {
        var player = await server.RegisterAsync();
        var answer = await player.PostAsync("advertisement/campaigns/select/", Select);

        var campaign = answer["campaign"]!;
        Assert.Equal("glintrow-sample-1", (string?)campaign["id"]);
        var ads = campaign["ad_groups"]![0]!;
        // Each ad, image or video, names a main picture and a logo. Ads may share a picture, so
        // repeated urls are dropped before the count of four.
        var urls = new[] { ads["image_ads"]!, ads["video_ads"]! }.SelectMany(list => list.AsArray())
            .SelectMany(ad => new[] { ad!["main_image"], ad["logo"] }).Select(asset => (string)asset!["url"]!).Distinct().ToList();
        Assert.Equal(4, urls.Count);
        foreach (var url in urls)
        {
            // Resolving against the server's address works for a relative url as well as for an
            // absolute one.
            using var response = await server.Http.GetAsync(new Uri(server.Server.Address, url));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            // Decode returns null for bytes it cannot read, so this proves a real picture and not
            // just the right content type.
            Assert.NotNull(SkiaSharp.SKBitmap.Decode(await response.Content.ReadAsByteArrayAsync()));
        }

        using var anonymous = await server.SendAsync(HttpMethod.Post, "advertisement/campaigns/select/", Select, bearer: null);
        Assert.Equal(HttpStatusCode.Unauthorized, anonymous.StatusCode);
    }

    [NeedsFfmpegFact]
    public async Task The_sample_video_answers_head_with_its_length_and_downloads_whole()
    {
        using var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, Media("promo.mp4")));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        Assert.Equal("video/mp4", head.Content.Headers.ContentType?.MediaType);
        var length = head.Content.Headers.ContentLength;
        // A missing length counts as 0 and fails the range; the upper limit is 15 MiB, or
        // 15,728,640 bytes.
        Assert.InRange(length ?? 0, 1, 15 * 1024 * 1024);
        var bytes = await server.Http.GetByteArrayAsync(Media("promo.mp4"));
        Assert.Equal(length, bytes.Length);
    }

    /// <summary>
    /// The encoded slash keeps the client from resolving the two dots itself, so the name reaches
    /// the service as written. The last case has a picture's ending, which must not be enough to be
    /// served.
    /// </summary>
    [Theory]
    [InlineData("..%2Fkelp.db")]
    [InlineData("house-ads.json")]
    [InlineData("promo-tone.wav")]
    [InlineData("secret.png")]
    public async Task Nothing_but_the_campaigns_own_media_is_served(string name)
    {
        using var response = await server.Http.GetAsync(Media(name));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task An_edited_campaign_file_answers_on_the_next_selection()
    {
        var path = Path.Combine(server.DataFolder, "house-ads.json");
        var original = await File.ReadAllTextAsync(path);
        try
        {
            // Written under the running server without a restart, so the next selection has to see
            // the file's new content.
            await File.WriteAllTextAsync(path, """{"campaign":null}""");
            var player = await server.RegisterAsync();
            var answer = await player.PostAsync("advertisement/campaigns/select/", Select);
            Assert.Null(answer["campaign"]);
        }
        finally { await File.WriteAllTextAsync(path, original); }
    }
}
