using Engine;
using Engine.Storage;
using Glintrow.Tests.Sdk.Backend;
using Quillmoor.Kelp.Advertisement;
using SkiaSharp;

namespace Glintrow.Tests.Sdk.Ads.HouseAds;

/// <summary>
/// A signed-in backend client against a fake backend, a data folder of its own and the house ads' scene host: the
/// world of the house-ad service. Run inside a fresh process, since the service keeps its state for the run.
/// </summary>
public sealed class HouseAdWorld : BackendRig
{
    public HouseAdWorld(string dataFolder)
    {
        DataFolder.Use(dataFolder);
        Host = KelpAdManager.AddTo(SceneManager.Persistent.Root);
        Frames(1);
    }

    public KelpAdManager Host { get; }
    public FakeKelp Backend => Server;
    public string AssetsFolder => Path.Combine(DataFolder.Path!, "KelpAssets");

    public void Ready() => StartReady();

    public void RunUntil(Func<bool> condition, double seconds = 10) => Until(condition, seconds);

    public void Wait(double seconds) => Skip(seconds);

    /// <summary>Serves <paramref name="campaign"/> at the selection and a small PNG at each of <paramref name="images"/>.</summary>
    public void Serve(string campaign, params string[] images)
    {
        Backend.Route("POST", "/api/advertisement/campaigns/select/", _ => Reply.Ok(campaign));
        foreach (var path in images) Backend.Route("GET", path, _ => new Reply(200, Raw: Png(SKColors.Orange)));
    }

    /// <summary>Media GET requests the backend has seen.</summary>
    public int MediaDownloads => Backend.Requests.Count(r => r.Method == "GET" && r.Path.StartsWith("/media/", StringComparison.Ordinal));

    public static byte[] Png(SKColor colour)
    {
        using var bitmap = new SKBitmap(8, 4);
        bitmap.Erase(colour);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A campaign with one group: a banner image ad and a rewarded video ad, each with a logo.</summary>
    public static string Campaign(string id, string text, string imageId = "img", string clickUrl = "https://example.test/go") => $$$"""
        {"campaign":{"id":"{{{id}}}","end_date":null,"ad_groups":[{"id":"g","click_url":"{{{clickUrl}}}",
          "image_ads":[{"id":"banner-{{{id}}}","format":"Banner",
            "main_header":{"text_content":"{{{text}}} title"},"action_button":{"text_content":"{{{text}}} go"},
            "main_image":{"id":"{{{imageId}}}","asset_type":"image","url":"/media/{{{imageId}}}.png"},
            "logo":{"id":"logo-{{{imageId}}}","asset_type":"logo","url":"/media/logo-{{{imageId}}}.png"}}],
          "video_ads":[{"id":"rewarded-{{{id}}}","format":"rewarded",
            "main_header":{"text_content":"{{{text}}} reward"},
            "main_image":{"id":"r{{{imageId}}}","url":"/media/r{{{imageId}}}.png"},
            "main_video":{"id":"vid-{{{id}}}","url":"/media/vid-{{{id}}}.mp4"}}]}]},
         "selection_reason":1}
        """;
}
