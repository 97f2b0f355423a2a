/*
 * Runs the game with a link given at launch and reads the journal of service calls to see what
 * analytics was told. One test uses a separate local service and delivers a second link while the
 * game runs; the other has the tracker in the launch link itself and checks two services by name.
 * Reports arrive some frames after their cause, so the checks poll with a limit.
 */
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;

namespace Glintrow.Tests.Journeys;

/// <summary>What analytics learns from the rest of the game: the backend's player, a shared link's tracker and the attribution switch.</summary>
public class AnalyticsJourneyTest : GameTest
{
    [Fact]
    public async Task A_game_opened_by_a_shared_link_reports_the_backend_player_the_tracker_and_starts_attribution()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Link = "https://glintrow.example/open?from=launch" };
            await Task.Run(() => Play(setup, static game =>
            {
                // The link is kept with an ampersand after its last parameter, so the expected
                // text ends in one.
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                // The launch link reaches the deep-link listeners that start later (analytics, the web-payment return).
                Assert.Equal("https://glintrow.example/open?from=launch&", Quillmoor.Kelp.Core.Data.DeepLinkHandler.LastDeeplinkURL?.ToString());
                // Readiness alone does not mean analytics has the id yet, so the two ids are
                // polled until they match.
                Assert.True(game.WaitUntil(() => AnalyticsPlayerPrefs.CustomUserId == KelpServices.UserInfo.uuid, 5), "analytics never took the backend player's id");
                Assert.True(game.WaitUntil(() => game.JournalText().Contains("\"service\":\"adtrace\",\"call\":\"Start\"", StringComparison.Ordinal), 5), "attribution never started");

                // The launch link had no tid, so a menu_share entry in the journal can only come
                // from this delivery.
                Glintrow.Social.SocialServices.DeliverLink("https://glintrow.example/open?tid=menu_share&x=1");
                Assert.True(game.WaitUntil(() => game.JournalText().Contains("\"name\":\"InstallTrackingId\",\"value\":\"menu_share\"", StringComparison.Ordinal), 5),
                    "a shared link's tracker was never reported");
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    [Fact]
    public void A_game_opened_by_a_shared_link_reports_its_tracker_to_the_services_that_start_after_it() => Play(new GameSetup
    {
        Desktop = true,
        ClockFollowsFrames = true,
        Link = "https://glintrow.example/open?tid=menu_share&x=1",
    }, static game =>
    {
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 30));
        // The journal is searched line by line so that service and tracker must stand in the same
        // entry; over the whole text, one service's name and another's tracker would pass
        // together.
        foreach (var service in new[] { "firebase", "appmetrica" })
            Assert.True(game.WaitUntil(() => game.JournalText().Split('\n').Any(l =>
                    l.Contains($"\"service\":\"{service}\"", StringComparison.Ordinal) && l.Contains("\"name\":\"InstallTrackingId\",\"value\":\"menu_share\"", StringComparison.Ordinal)), 5),
                $"{service} never heard the tracker of the link that opened the game");
    });
}
