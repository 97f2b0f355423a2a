/*
 * Follows a push token through two starts of the game against a local server. The first start
 * waits for the token to be kept and the configuration to arrive; the second, on the same data
 * folder, must find the same token and then accept a renewed one. Both collect log lines from
 * their beginning and search them, and the analytics journal, for the token. Once the server has
 * stopped, its database is checked for the registration.
 */
using Engine;
using Engine.Storage;
using Glintrow.Server;
using Glintrow.Standins.Messaging;
using Glintrow.Tests.Rig;
using Quillmoor.Analytics;
using Quillmoor.Messaging;
using Quillmoor.RemoteConfig;

namespace Glintrow.Tests.Journeys;

/// <summary>The push registration of the installation, from the local push service to the game's configuration requests.</summary>
public class PushTokenJourneyTest : GameTest
{
    [Fact]
    public async Task The_installations_push_token_is_kept_sent_with_the_configuration_and_never_logged()
    {
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        // Both starts share this setup; its one data folder carries the kept token and the player
        // from the first to the second.
        var setup = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true };
        try
        {
            await Task.Run(() => Play(setup, static game =>
            {
                var lines = Watch();
                var push = (PushMessagingStandin)FirebaseMessaging.Service!;
                Assert.True(game.WaitUntil(() => FirebaseMessagingPrefs.FCMToken.Length > 0, 5), "No push token arrived.");
                Assert.Equal(push.Token, FirebaseMessagingPrefs.FCMToken);
                Assert.True(game.WaitUntil(() => RemoteConfigController.DataFilledOnce, 20), "The configuration never came.");
                // Static lambdas cannot capture locals, so the token reaches the second start
                // through the stored preferences.
                Prefs.SetString("test.token", push.Token);
                AssertNeverShown(game, lines, push.Token);
            }));

            // The next start has the same registration, and the service hears it with the configuration request.
            await Task.Run(() => Play(setup, static game =>
            {
                var lines = Watch();
                var push = (PushMessagingStandin)FirebaseMessaging.Service!;
                Assert.Equal(Prefs.GetString("test.token"), push.Token);
                Assert.True(game.WaitUntil(() => RemoteConfigController.DataFilledOnce, 20), "The configuration never came.");
                Assert.Equal(push.Token, FirebaseMessagingPrefs.FCMToken);

                // A renewed token replaces the kept one; a message that arrives is logged by its sender alone.
                AnalyticsPlayerPrefs.UserDebugMode = true;
                var renewed = push.RenewToken();
                Assert.True(game.WaitUntil(() => FirebaseMessagingPrefs.FCMToken == renewed, 5), "The renewed token was not kept.");
                push.Deliver("sender-7");
                Assert.True(game.WaitUntil(() => Logged(lines, "sender-7"), 5), "The message was not logged.");
                AssertNeverShown(game, lines, renewed);
            }));
        }
        finally { await server.StopAsync(); }
        // Exactly one row: a second start that registered as a new player with a token would make
        // it two.
        Assert.Equal(1, ServerRecords.Count(serverData, "SELECT COUNT(*) FROM players WHERE is_sample = 0 AND push_token IS NOT NULL AND push_token <> ''"));
    }

    /// <summary>
    /// Holds only lines written after the call, so it comes first in each session.
    /// </summary>
    static List<string> Watch()
    {
        var lines = new List<string>();
        void Add(string line)
        {
            // Lines may be written on another thread while the test searches the list, so adding
            // and searching take the same lock.
            lock (lines) lines.Add(line);
        }
        Log.Written += (_, line, _, _) => Add(line);
        LogConsole.Written += (_, line) => Add(line);
        return lines;
    }

    static bool Logged(List<string> lines, string text)
    {
        lock (lines) return lines.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The token is in no log line and in nothing the analytics services received.</summary>
    static void AssertNeverShown(GameDriver game, List<string> lines, string token)
    {
        Assert.False(Logged(lines, token), "The token was logged.");
        var journal = Path.Combine(game.DataFolder, "analytics.jsonl");
        // The journal exists only once something was recorded; without it there is nothing to
        // search.
        if (File.Exists(journal)) Assert.DoesNotContain(token, File.ReadAllText(journal));
    }
}
