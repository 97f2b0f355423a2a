using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Ads.Services.Data;
using UI.UIV2.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>How the ads' pictures sit in the game as the desktop composes it, on a player's second start.</summary>
public class AdPicturesJourneyTest : GameTest
{
    /// <summary>Where a node's rectangle lies in the window, in pixels, top down.</summary>
    static (float Left, float Top, float Right, float Bottom) Box(Node node)
    {
        var r = node.LocalRect;
        var a = Renderer.ToScreen(node, new Vector2(r.X, r.Y));
        var b = Renderer.ToScreen(node, new Vector2(r.X + r.Width, r.Y + r.Height));
        return (MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    [Fact]
    public async Task The_native_cards_picture_fills_its_strip_and_a_full_screen_creative_shows_at_its_own_size()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        var path = Path.Combine(serverData, "remote-config.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        config["remote_configs"]!["ads_config"]!["sessionCoeffToShowOpenAd"] = 1;
        File.WriteAllText(path, config.ToJsonString());
        var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true };
        try
        {
            await Task.Run(() => Play(setup, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                game.Wait(2);
            }));

            await Task.Run(() => Play(setup, static game =>
            {
                var opened = 0;
                Events.OnInterstitialAdShow += () => opened++;
                Assert.True(game.WaitUntil(() => opened == 1, 40), "The second start did not open with an interstitial.");
                game.Frames(2);
                // The local network's creative is a picture of 520 pixels, shown at its own size.
                var art = SceneManager.Persistent.Root.Descendants().Single(n => n.Name == "Art" && n.Parent?.Parent?.Parent?.Name.StartsWith("TestFullScreenAd", StringComparison.Ordinal) == true);
                Assert.Equal(new Vector2(520), art.Size);
                game.Click(SceneManager.Persistent.Root.Descendants().Single(n => n.Name == "CloseTestAd"));

                Assert.True(game.WaitUntil(() => game.All<NativeBannerView>().Any(v => v.View!.IsVisible && v.adImage!.Node.ActiveInHierarchy), 30), "The native card never showed its picture.");
                game.Wait(0.5);
                var media = game.The<NativeBannerView>().adImage!;
                var strip = media.Node.Parent!;
                var bitmap = media.Bitmap!;
                // Covered on both axes, cropped on one, the picture's shape kept.
                Assert.True(strip.ClipChildren);
                Assert.True(media.Node.RectSize.X >= strip.RectSize.X && media.Node.RectSize.Y >= strip.RectSize.Y, $"{media.Node.RectSize} does not cover {strip.RectSize}");
                Assert.Equal((float)bitmap.Width / bitmap.Height, media.Node.RectSize.X / media.Node.RectSize.Y, 3);
                Assert.Equal(1.01f * MathF.Max(strip.RectSize.X / bitmap.Width, strip.RectSize.Y / bitmap.Height) * bitmap.Width, media.Node.RectSize.X, 1);

                // The card keeps the theme's margins: the wide one at its sides and between the icon and the words,
                // the standard one above and below what it holds.
                var view = game.The<NativeBannerView>();
                var card = view.Node.Descendants().First(n => n.Name == "Window");
                var unit = (Box(card).Right - Box(card).Left) / card.RectSize.X;
                var box = Box(card);
                var icon = Box(view.iconImage!.Node);
                var words = Box(view.descriptionText!.Node);
                var parts = new[] { strip, view.iconImage.Node, view.titleText!.Node, view.descriptionText.Node, view.ctaText!.Node.GetInParent<Engine.Button>()!.Node }.Select(static n => Box(n)).ToList();
                var sides = parts.Min(r => MathF.Min(r.Left - box.Left, box.Right - r.Right)) / unit;
                var ends = MathF.Min(parts.Min(r => r.Top) - box.Top, box.Bottom - parts.Max(r => r.Bottom)) / unit;
                var gap = MathF.Max(words.Left - icon.Right, icon.Left - words.Right) / unit;
                Assert.True(sides >= Glintrow.UI.Metrics.Space4 - 1 && gap >= Glintrow.UI.Metrics.Space4 - 1 && ends >= Glintrow.UI.Metrics.Space3 - 1,
                    $"the card's content keeps {sides:0} at the sides, {ends:0} above and below, {gap:0} between the icon and the words");
                // One under the other (the window's y runs up): the icon and the words touch neither the picture above
                // them nor the button below.
                foreach (var (upper, lower) in new[] { (0, 1), (0, 2), (2, 3), (1, 4), (3, 4) })
                    Assert.True(parts[upper].Top >= parts[lower].Bottom - 0.5f, $"part {upper} reaches down to {parts[upper].Top:0}, below the top of part {lower} at {parts[lower].Bottom:0}");
            }));
        }
        finally { await server.StopAsync(); }
    }
}
