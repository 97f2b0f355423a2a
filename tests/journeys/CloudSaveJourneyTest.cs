/*
 * Runs devices one after another against a local service and checks when a cloud copy is uploaded,
 * offered, restored or left alone. A device is a data folder; a copied folder with its local
 * record wiped acts as another device of the same player. A test first waits for the services,
 * then sets the sign-in links and raises the sign-in report, which makes cloud save look for a
 * copy. Reloading the menu stands for the next start. The synced identity type shows whether the
 * copy has been answered for: 0 while the question is open, 1 once it is settled.
 */
using Glintrow.Tests.Rig;
using Quillmoor.CloudSave;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using Quillmoor.PlayerInfo.Scripts;
using UI.Scripts;
using Prefs = global::Engine.Storage.Prefs;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// A linked account's progress against the real local service: one device plays and uploads, a second device of the
/// same account is offered the cloud copy and answers it. The sign-in layer is played by the test through its links.
/// </summary>
public class CloudSaveJourneyTest : GameTest
{
    /// <summary>
    /// The identity type the links report and the value stored as synced once the account is
    /// reconciled.
    /// </summary>
    const int Google = 1;

    /// <summary>
    /// The first device uploads a best score of 5000, level 12 and 1200 gems. The second puts the
    /// question off and then restores; the third refuses the copy.
    /// </summary>
    [Fact]
    public async Task A_second_device_is_offered_the_cloud_copy_and_later_accept_and_deny_each_do_what_they_say()
    {
        await LocalService.RunAsync(async backend =>
        {
            var first = new GameSetup { DataFolder = NewDataFolder(), Backend = backend };
            await Task.Run(() => Play(first, static game =>
            {
                Ready(game);
                PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(5000));
                PlayerInfoHandler.SetCurrentLevel(12);
                // A new record starts with 300 gems, so this makes the 1200 that the later devices
                // are offered.
                PlayerInfoHandler.EarnCurrency(900, "test", "test");
                // The first link of an account without a cloud copy: the identity is taken as reconciled ...
                LinkGoogle();
                Assert.True(game.WaitUntil(() => CloudSavePlayerPrefs.SyncedIdentityType == Google, 10));
                // ... and its progress goes up at the next start of cloud save.
                Restart(game);
                // The stored record is empty until progress has been sent, so its text serves as
                // the sign of the upload.
                Assert.True(game.WaitUntil(() => Prefs.GetString("QM_CloudSave_PlayerData").Length > 0, 10), "The progress was never uploaded.");
            }));

            // Two more devices of the same account, each with a fresh game of its own.
            var second = first with { DataFolder = CopyOf(first.DataFolder!) };
            // Both copies are taken before the second device runs, so nothing it answers reaches
            // the third.
            var third = first with { DataFolder = CopyOf(first.DataFolder!) };
            await Task.Run(() => Play(second, static game =>
            {
                Ready(game);
                // The copied folder still holds the first device's record and synced identity;
                // without this wipe the link would not raise a question.
                NewDevice();
                LinkGoogle();
                var prompt = Prompt(game);
                Assert.NotNull(game.LabelShowing("Saved progress found"));
                Assert.Contains(game.All<global::Engine.Label>(), l => l.Text.Contains("level 12") && l.Text.Contains("1,200 gems"));

                game.ClickText("Later");
                game.Wait(0.5);
                Assert.False(prompt.View!.IsVisible);
                // Putting the question off leaves the identity unsynced, which keeps uploads back
                // and makes the next start ask again.
                Assert.Equal(0, CloudSavePlayerPrefs.SyncedIdentityType);
                // A reset of the progress is a moment when an upload could happen; the cloud must
                // still hold 5000 a second later.
                PlayerInfoHandler.ResetProgress();
                game.Wait(1);
                Assert.Equal(5000, Cloud(game).TopScore.ToDouble());

                Restart(game);
                Prompt(game);
                game.ClickText("Restore");
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetTopScore().ToDouble() == 5000, 10), "Accepting never took the cloud progress.");
                // The level and gems come from the copy too: 12 as reached on the first device,
                // and 300 + 900 = 1200.
                Assert.Equal((12, 1200), (PlayerInfoHandler.GetTopLevel(), PlayerInfoHandler.GetBalance()));
                Assert.Equal(Google, CloudSavePlayerPrefs.SyncedIdentityType);
                Assert.Null(CloudSaveMiddleware.PendingCloudRecord);
            }));

            await Task.Run(() => Play(third, static game =>
            {
                Ready(game);
                NewDevice();
                // A score unlike the cloud's 5000 shows afterwards whose progress was kept.
                PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(70));
                LinkGoogle();
                Prompt(game);
                // Refusing the copy takes two clicks, the choice and then its confirmation, and
                // only the second settles the identity.
                game.ClickText("Keep this game");
                game.Wait(2);
                game.ClickText("Yes, keep it");
                Assert.True(game.WaitUntil(() => CloudSavePlayerPrefs.SyncedIdentityType == Google, 5));
                // The device's own progress stays; the larger balance comes across.
                Assert.Equal((70, 1200), (PlayerInfoHandler.GetTopScore().ToDouble(), PlayerInfoHandler.GetBalance()));
                // Read from the service, this shows that keeping the device's game has not
                // replaced the first device's copy at this point.
                Assert.Equal(5000, Cloud(game).TopScore.ToDouble());
            }));
        }, firstAdNetworkOnly: true);
    }

    /// <summary>
    /// Unlinking ends the earlier reconciliation, so a copy uploaded by another device in between
    /// must be asked about again, and neither a reset nor a new start of the services may write
    /// over it.
    /// </summary>
    [Fact]
    public async Task After_an_unlink_and_a_new_link_a_game_over_does_not_overwrite_a_cloud_copy_not_answered_for()
    {
        await LocalService.RunAsync(async backend =>
        {
            var device = new GameSetup { DataFolder = NewDataFolder(), Backend = backend };
            await Task.Run(() => Play(device, static game =>
            {
                Ready(game);
                LinkGoogle();
                Assert.True(game.WaitUntil(() => CloudSavePlayerPrefs.SyncedIdentityType == Google, 10));
                Restart(game);
                Assert.True(game.WaitUntil(() => Prefs.GetString("QM_CloudSave_PlayerData").Length > 0, 10));

                // Unlinking clears the synced identity together with the stored record, so the
                // device no longer counts as reconciled.
                SignInLinks.RaiseUnlinked(Google);
                Assert.Equal(0, CloudSavePlayerPrefs.SyncedIdentityType);
                Assert.False(Prefs.HasKey("QM_CloudSave_PlayerData"));
                // Meanwhile another device of the account uploads its own progress.
                var other = new CloudPlayerInfo { TopScore = new Quillmoor.Utilities.HugeNumber(9000), TopLevel = 15 };
                // Saved straight through the service client under the same key, so this device's
                // stored record knows nothing of the change, as if another device had sent it.
                Run(game, Quillmoor.Kelp.CloudSave.CloudSave.SaveAsync(CloudSaveMiddleware.PlayerSaveDataKey, global::Engine.Storage.JsonRecord.ToJson(other), false));

                // The links still describe a signed-in Google player from the earlier call, so the
                // report alone is enough to link again.
                SignInLinks.RaiseSignedIn(Google);
                Prompt(game);
                PlayerInfoHandler.ResetProgress();
                game.Wait(1);
                // Starting the services again with the question still open is a second chance for
                // a wrong upload.
                KelpServices.InitializeAsync();
                game.Wait(1);
                Assert.Equal(9000, Cloud(game).TopScore.ToDouble());
                Assert.Equal(0, CloudSavePlayerPrefs.SyncedIdentityType);
            }));
        });
    }

    /// <summary>
    /// The look at the cloud is wanted before the player has signed in; it must stay wanted until
    /// the sign-in comes and then lead to the prompt.
    /// </summary>
    [Fact]
    public async Task A_sign_in_after_the_menu_opened_wanting_a_look_at_the_cloud_copy_still_offers_it()
    {
        await LocalService.RunAsync(async backend =>
        {
            var device = new GameSetup { DataFolder = NewDataFolder(), Backend = backend };
            await Task.Run(() => Play(device, static game =>
            {
                Ready(game);
                var other = new CloudPlayerInfo { TopScore = new Quillmoor.Utilities.HugeNumber(9000), TopLevel = 15 };
                Run(game, Quillmoor.Kelp.CloudSave.CloudSave.SaveAsync(CloudSaveMiddleware.PlayerSaveDataKey, global::Engine.Storage.JsonRecord.ToJson(other), false));
                // This device last reconciled with a Google account, and the menu opens signed in anonymously: cloud
                // save starts wanting a look at the cloud copy, which it may not take before the player signs in.
                CloudSavePlayerPrefs.SyncedIdentityType = Google;
                // Only the token is reported here, not a knowing sign-in, which is the anonymous
                // state the menu opens in.
                SignInLinks.SignedInWithToken = static () => true;
                Restart(game);
                // The look is still outstanding after the restart; the sign-in below is what lets
                // it go ahead.
                Assert.True(CloudSaveMiddleware.Provider!.FreeToLoadFromCloud);

                LinkGoogle();
                Prompt(game);
                Assert.Equal(9000, CloudSaveMiddleware.PendingCloudRecord!.TopScore.ToDouble());
            }));
        });
    }

    /// <summary>
    /// Goes through the settings title three times: with nothing stored, with values to apply, and
    /// with the defaults left after applying them.
    /// </summary>
    [Fact]
    public async Task Forced_values_are_applied_once_from_the_settings_title_and_written_back_as_seven_defaults()
    {
        await LocalService.RunAsync(async backend =>
        {
            var device = new GameSetup { DataFolder = NewDataFolder(), Backend = backend, Desktop = true };
            await Task.Run(() => Play(device, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
                Ready(game);
                ForceFromSettings(game);
                Assert.True(game.WaitUntil(() => game.LabelShowing("Nothing was found") != null, 5));

                // Saved as an object, not as JSON text, so it reads back as a JObject below,
                // unlike the player's own record.
                Run(game, Quillmoor.Kelp.CloudSave.CloudSave.SaveAsync(CloudSaveMiddleware.ForceSaveDataKey, new ForceSyncInfo { CurrencyToSum = 50, TopLevel = 9 }, false));
                ForceFromSettings(game);
                // The new player's 300 gems plus the 50 to add make 350.
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == 350, 5));
                Assert.Equal(9L, PlayerInfoHandler.GetTopLevel());
                var written = (Newtonsoft.Json.Linq.JObject)Run(game, Quillmoor.Kelp.CloudSave.CloudSave.LoadAsync(CloudSaveMiddleware.ForceSaveDataKey)).value!;
                Assert.Equal(["IsAdsPurchased", "TopLevel", "CurrentLevel", "TopScore", "CurrentScore", "Currency", "CurrencyToSum"], written.Properties().Select(p => p.Name));
                // The values are replaced by defaults once used, which is what keeps the 50 gems
                // from being added at each later fetch.
                Assert.True(written.ToObject<ForceSyncInfo>()!.Equals(new ForceSyncInfo()));

                game.Wait(3);
                ForceFromSettings(game);
                Assert.True(game.WaitUntil(() => game.LabelShowing("Nothing was found") != null, 5));
                // Still 350 and not 400, so the third fetch added nothing.
                Assert.Equal(350, PlayerInfoHandler.GetBalance());
            }));
        });
    }

    /// <summary>
    /// A second device of the account links while its look at the cloud copy is answered late, and the menu starts
    /// again meanwhile, asking a second time: nothing goes up before the copy is answered for, the prompt comes once
    /// whichever answer comes first, and once answered no later answer asks again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_late_cloud_copy_is_offered_once_and_nothing_goes_up_before_it_is_answered_for(bool newestFirst)
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            var first = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true };
            await Task.Run(() => Play(first, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Ready(game);
                PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(5000));
                LinkGoogle();
                Assert.True(game.WaitUntil(() => CloudSavePlayerPrefs.SyncedIdentityType == Google, 10));
                Restart(game);
                Assert.True(game.WaitUntil(() => Prefs.GetString("QM_CloudSave_PlayerData").Length > 0, 10), "The progress was never uploaded.");
            }));

            // The key in each rule narrows it to the player's record, so requests for other keys
            // are not counted or held.
            var loads = proxy.Watch("GET /api/cloudsave/", "key=" + CloudSaveMiddleware.PlayerSaveDataKey);
            var saves = proxy.Watch("POST /api/cloudsave/", "\"" + CloudSaveMiddleware.PlayerSaveDataKey + "\"");
            var second = first with { DataFolder = CopyOf(first.DataFolder!) };
            // The body is static and cannot capture the rules, so their controls are passed in and
            // wrapped again inside.
            await Task.Run(() => Play(second, (loads.Controls, saves.Controls, newestFirst), static (game, rules) =>
            {
                var (loads, saves) = (new AnswerRule(rules.Item1), new AnswerRule(rules.Item2));
                Ready(game);
                NewDevice();
                PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(70));
                // Later uploads are judged against this count, taken before the link, so anything
                // sent earlier does not matter.
                var uploads = saves.Seen;
                // Must come before the link, or the first answer could slip through and open the
                // prompt at once.
                loads.Hold();
                LinkGoogle();
                Assert.True(loads.WaitUntilHeld(game, 1), "The cloud copy was never asked for.");
                Restart(game);
                Assert.True(loads.WaitUntilHeld(game, 2), "The menu started anew asked nothing.");
                // Twenty moves give the game reasons to save while both answers are held, yet the
                // upload count must not change.
                for (var i = 0; i < 20; i++) PlayerInfoHandler.IncreasePlayerMoveCount();
                game.Wait(0.5);
                Assert.Equal(uploads, saves.Seen);

                // Held answers are numbered in order of asking: 0 is the look made at the link, 1
                // the one made by the restarted menu. The other stays held until the prompt has
                // been answered.
                loads.Release(rules.Item3 ? 1 : 0);
                var prompt = Prompt(game);
                game.ClickText("Restore");
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetTopScore().ToDouble() == 5000, 10), "Accepting never took the cloud progress.");
                loads.ReleaseAll();
                // The condition is the one to wait out: this ends when every request seen has had
                // its answer.
                Assert.True(game.WaitForWorkers(() => loads.Answered < loads.Seen));
                game.Wait(2);
                // The late answer carries the same copy, but the question is settled, so it must
                // neither prompt again nor change the score or the identity.
                Assert.DoesNotContain(game.All<RestoreSaveView>(), v => v.View!.IsVisible);
                Assert.Equal(5000, PlayerInfoHandler.GetTopScore().ToDouble());
                Assert.Equal(Google, CloudSavePlayerPrefs.SyncedIdentityType);
            }));
        });
    }

    /// <summary>Opens settings from the menu and taps its title until the forced values are fetched.</summary>
    static void ForceFromSettings(GameDriver game)
    {
        var settings = game.The<SettingView>();
        // The view stays open between calls, so only the first call has to click its way in from
        // the menu.
        if (!settings.View!.IsVisible)
        {
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
            game.Wait(0.5);
        }

        // Found by its term and not its words, so it does not depend on the language shown.
        var title = settings.Node.GetAllInChildren<Glintrow.UI.TermLabel>().First(t => t.Term == "Title/Settings").Node;
        // The count comes from the view itself, so the taps follow if the threshold changes.
        for (var i = 0; i < SettingView.RestoreThreshold; i++) game.Click(title);
    }

    /// <summary>
    /// Call this first in a game: the links and cloud calls that follow need the services started.
    /// </summary>
    static void Ready(GameDriver game) =>
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");

    /// <summary>The sign-in layer's state for a stored, signed-in Google identity, and its sign-in report.</summary>
    static void LinkGoogle()
    {
        // The three links are set before the report, because whatever reacts to the sign-in may
        // read them straight away.
        SignInLinks.SignedInWithToken = static () => true;
        SignInLinks.UserKnowinglyAuthenticated = static () => true;
        SignInLinks.IdentityType = static () => Google;
        SignInLinks.RaiseSignedIn(Google);
    }

    /// <summary>A device that has never reconciled with the account: a new record and no synced identity.</summary>
    static void NewDevice()
    {
        CloudSavePlayerPrefs.SyncedIdentityType = 0;
        Prefs.DeleteKey("QM_CloudSave_PlayerData");
        // Puts the progress back to a new player's, while the sign-in tokens in the folder stay
        // and keep it the same account.
        PlayerInfoHandler.Reset();
    }

    /// <summary>The menu anew, as at the next start: cloud save starts again with the stored identity.</summary>
    static void Restart(GameDriver game)
    {
        global::Engine.SceneManager.LoadScene("Menu");
        // A few frames let the new scene load and start before the test goes on.
        game.Frames(3);
    }

    /// <summary>
    /// Waits for a visible prompt, gives it half a second to settle, and fails if more than one is
    /// showing.
    /// </summary>
    static RestoreSaveView Prompt(GameDriver game)
    {
        Assert.True(game.WaitUntil(() => game.All<RestoreSaveView>().Any(v => v.View!.IsVisible), 10), "The restore prompt never opened.");
        game.Wait(0.5);
        return game.All<RestoreSaveView>().Single(v => v.View!.IsVisible);
    }

    /// <summary>
    /// Asks the service and not the device's stored record, so it shows what another device would
    /// be offered. The record was saved as JSON text, hence the cast to a string before parsing.
    /// </summary>
    static CloudPlayerInfo Cloud(GameDriver game)
    {
        var record = Run(game, Quillmoor.Kelp.CloudSave.CloudSave.LoadAsync(CloudSaveMiddleware.PlayerSaveDataKey));
        return global::Engine.Storage.JsonRecord.FromJson<CloudPlayerInfo>((string)record.value!)!;
    }

    /// <summary>
    /// Lets the game run on while the task is under way, for at most 10 seconds. Reading the result
    /// through the awaiter throws a failed task's own exception, not an AggregateException.
    /// </summary>
    static T Run<T>(GameDriver game, Task<T> task)
    {
        Assert.True(game.WaitUntil(() => task.IsCompleted, 10));
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// For tasks without a result; the last call is there to bring a failure into the test.
    /// </summary>
    static void Run(GameDriver game, Task task)
    {
        Assert.True(game.WaitUntil(() => task.IsCompleted, 10));
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Called once the game on the source folder has ended, so its files are complete and no longer
    /// changing.
    /// </summary>
    internal static string CopyOf(string folder)
    {
        // The whole folder, key ring included: the copied tokens stay readable, so the copy is the same player.
        var copy = NewDataFolder();
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Keeps each file's place below the root: "a/b" in the source becomes "a/b" in the
            // copy.
            var target = Path.Combine(copy, Path.GetRelativePath(folder, file));
            // File.Copy does not create missing folders; this does, and does nothing where the
            // folder exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }

        return copy;
    }
}
