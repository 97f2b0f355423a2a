/*
 * Plays whole games one after another against a local server and checks what an invite link does
 * to friendships, prizes and balances. Reusing a setup keeps its data folder, so the same player
 * returns; a new folder means a new player. Links, uuids and balances pass between plays in
 * environment variables, so a play that writes one must end before the play or setup that reads
 * it. The first three tests talk to the server directly. The later ones go through a proxy that
 * holds, watches or spoils chosen requests, and use log lines and request counts to tell when the
 * game has reached the wanted point.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Engine;
using Engine.Device;
using Glintrow.Server;
using Glintrow.Tests.Rig;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// Two games on one server: one shares an invite, the other starts fresh with its link; both see the friend, and the
/// inviter is paid exactly once, however often it starts again.
/// </summary>
public partial class InviteJourneyTest : GameTest
{
    /// <summary>
    /// The match runs to the first whitespace, so a link is cut out of the sentence around it.
    /// </summary>
    [GeneratedRegex(@"https?://\S+")]
    private static partial Regex LinkPattern();

    // What crosses from one game to the next: the body of a game test may not capture locals.
    const string LinkVariable = "GLINTROW_TEST_INVITE_LINK";
    /// <summary>
    /// Holds the uuid the next play must look for among its friends. The paid-once test overwrites
    /// it halfway with the invited player's uuid.
    /// </summary>
    const string InviterVariable = "GLINTROW_TEST_INVITER";
    /// <summary>
    /// The inviter's balance before any prize, written and parsed with the invariant culture; later
    /// plays expect exactly 1000 more.
    /// </summary>
    const string BalanceVariable = "GLINTROW_TEST_BALANCE";
    /// <summary>
    /// Carries the link in the tests behind the proxy, which also take the inviter's uuid back out
    /// of its query.
    /// </summary>
    const string OrderLinkVariable = "GLINTROW_TEST_ORDER_INVITE_LINK";
    /// <summary>
    /// The invited player's balance just after the failed add, compared as text once the game has
    /// started again.
    /// </summary>
    const string InvitedBalanceVariable = "GLINTROW_TEST_INVITED_BALANCE";

    /// <summary>
    /// A cache that is not there yet gives null, which is not true, so the answer is false and a
    /// wait for a friend simply keeps polling.
    /// </summary>
    static bool Friends(string uuid) =>
        FriendsListPlayerPrefs.CurrentCache?.FriendsUserInfos.Any(f => f.uuid == uuid) == true;

    /// <summary>
    /// Changes the reward in the server's own configuration file before a game connects, then looks
    /// for that number in the invite text.
    /// </summary>
    [Fact]
    public async Task The_invite_text_promises_the_prize_that_the_configuration_pays()
    {
        // The folder is kept in a local because the configuration file is edited in it. The server
        // must start first: the folder is new, so the file read below exists only once the server
        // has run.
        var serverData = NewDataFolder();
        var server = await KelpServer.StartAsync(serverData, 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        var path = Path.Combine(serverData, "remote-config.json");
        var config = JsonNode.Parse(File.ReadAllText(path))!;
        // 750 differs from the 1000 that the other tests see paid under an untouched
        // configuration, so a text with a fixed 1000 would fail here.
        config["remote_configs"]!["economy"]!["inviteFriendReward"] = 750;
        File.WriteAllText(path, config.ToJsonString());
        try
        {
            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true }, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                // The text is looked at only after the configuration has arrived; before that it
                // could not be expected to show 750.
                Assert.True(game.WaitUntil(() => Quillmoor.RemoteConfig.RemoteConfigController.DataFilledOnce, 20), "The configuration never came.");
                game.ClickText("Ranks");
                game.Wait(1);
                game.DeclineNamePrompt();
                game.ClickTerm("Leaderboard/Friends", 10);
                // The message is built even when the wait succeeds, so a missing label must not
                // throw: the null-conditional lookups then leave the end of the sentence empty.
                Assert.True(game.WaitUntil(() => game.LabelShowing("Get 750 gems for every friend who joins") != null, 10),
                    "The invite text promises " + game.All<Glintrow.UI.TermLabel>().FirstOrDefault(t => t.Term == "Msg/InviteReward")?.Node.Get<Label>()?.Text);
                game.SavePng("invite-promise");
            }));
        }
        finally { await server.StopAsync(); }
    }

    /// <summary>
    /// Four plays in a fixed order: the inviter shares, a new player starts with the link, the
    /// inviter returns and claims, and the inviter returns once more to show that nothing further
    /// is paid.
    /// </summary>
    [Fact]
    public async Task The_invited_game_befriends_the_inviter_who_is_paid_once()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        // Used for three plays. The shared data folder makes them the same player with the same
        // saved balance; a new folder each time would make the later comparisons meaningless.
        var inviter = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString() };
        try
        {
            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                game.ClickText("Profile");
                game.Wait(1);
                game.Click(game.The<ChangeNameView>().Input.Node);
                // Selecting everything first makes the typed text replace the name already there.
                // The invited game later expects exactly "Ada" on the friend's row.
                Keyboard.EnqueueKey(KeyCode.A, KeyModifiers.Control);
                Keyboard.EnqueueText("Ada");
                // Queued keys need frames to be read, so Save is clicked only after two of them.
                game.Frames(2);
                game.ClickText("Save");
                game.Wait(1.5);
                // Must be in place before the invite is shared: the Copy clicked below then leaves
                // the invite text on the clipboard, where the test reads it.
                Glintrow.Standins.Share.ShareSheetStandin.Install();
                game.ClickTerm("Profile/Friends");
                game.Wait(0.5);
                game.ClickText("Invite friends");
                game.Wait(1);
                game.SavePng("invite-share");
                game.ClickText("Copy");
                game.Wait(0.5);
                // Without a link in the text the value is empty, and the check for the uuid on the
                // next line fails.
                var link = LinkPattern().Match(Platform.ClipboardText).Value;
                Assert.Contains(KelpServices.UserInfo.uuid!, link);
                Environment.SetEnvironmentVariable(LinkVariable, link);
                Environment.SetEnvironmentVariable(InviterVariable, KelpServices.UserInfo.uuid);
                // Read before anyone has joined, so this is the balance without the prize.
                Environment.SetEnvironmentVariable(BalanceVariable, PlayerInfoHandler.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture));
            }));

            // Built only now because the link is read at once; before the first play ended the
            // variable would not hold it.
            var invited = new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Link = Environment.GetEnvironmentVariable(LinkVariable) };
            await Task.Run(() => Play(invited, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(InviterVariable)!), 20), "the invited game never saw the inviter as a friend");
                // The new player sees the friendship too, but must not be offered a prize for the
                // one who invited them.
                Assert.DoesNotContain(game.All<InviteFriendPrizeView>(), v => v.View!.IsVisible);

                // The inviter's card: the inviter has no public profile yet (no score), which the card says plainly.
                game.ClickText("Profile");
                game.Wait(1);
                var namePrompt = game.The<ChangeNameView>();
                game.Click(namePrompt.Node.Find("Popup/Window/Close")!);
                // The closing prompt covers the tab until it has faded out.
                Assert.True(game.WaitUntil(() => namePrompt.View!.IsHidden, 2), "The name prompt did not close.");
                game.ClickTerm("Profile/Friends");
                game.Wait(1);
                // Fails on no row as well as on two, so a friendship listed twice is caught here.
                var row = Assert.Single(game.The<ProfileView>().FriendRows);
                Assert.Equal("Ada", row.Node.Find("Content/Name")!.Get<Label>()!.Text);
                // The row's button follows its card: inactive while closed, active after the first
                // click on the name, inactive again after the second.
                Assert.False(row.Node.Find("Content/IconButton")!.ActiveSelf);
                game.Click(row.Node.Find("Content/Name")!);
                Assert.True(game.WaitUntil(() => game.LabelShowing("This player has no public profile yet.") != null, 10));
                Assert.True(row.ExtraInfo.IsOpen);
                Assert.True(row.Node.Find("Content/IconButton")!.ActiveSelf);
                game.SavePng("friend-card");
                game.Click(row.Node.Find("Content/Name")!);
                game.Frames(2);
                Assert.False(row.ExtraInfo.IsOpen);
                Assert.False(row.Node.Find("Content/IconButton")!.ActiveSelf);
                // From here the variable names the invited player, so the two plays below look for
                // the new friend and not for the inviter's own uuid.
                Environment.SetEnvironmentVariable(InviterVariable, KelpServices.UserInfo.uuid);
            }));

            // The inviter starts again: the new friend is there and the prize waits for its claim.
            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(InviterVariable)!), 20), "the inviter never saw the new friend");
                var prize = game.The<InviteFriendPrizeView>();
                Assert.True(game.WaitUntil(() => prize.View!.IsVisible, 10), "no invite prize");
                game.Wait(1);
                game.SavePng("invite-prize");
                game.ClickText("Claim");
                game.Wait(2);
                // The balance comes from the first play, not from this one, so a prize credited at
                // start-up before the claim would not go unnoticed.
                var before = int.Parse(Environment.GetEnvironmentVariable(BalanceVariable)!, System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
            }));

            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.True(game.WaitUntil(() => Friends(Environment.GetEnvironmentVariable(InviterVariable)!), 20));
                // Absence cannot be waited for, so a second prize gets three seconds to appear
                // after the friend is known to be loaded.
                game.Wait(3);
                Assert.False(game.The<InviteFriendPrizeView>().View!.IsVisible, "the prize came a second time");
                var before = int.Parse(Environment.GetEnvironmentVariable(BalanceVariable)!, System.Globalization.CultureInfo.InvariantCulture);
                // Still one prize above the first play: from 200, say, 1200 is right and 2200
                // would mean a second payment.
                Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
            }));
        }
        finally
        {
            await server.StopAsync();
        }
    }

    /// <summary>
    /// The first game only provides a uuid that the server knows. The second stays open and
    /// receives links while running, so repeated handling happens within one session.
    /// </summary>
    [Fact]
    public async Task A_link_opened_again_is_handled_again_refused_in_words_or_the_friend_added_anew()
    {
        var server = await KelpServer.StartAsync(NewDataFolder(), 0, new KelpServerOptions { Embedded = true, SeedSamplePlayers = false });
        try
        {
            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString() }, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Environment.SetEnvironmentVariable(InviterVariable, KelpServices.UserInfo.uuid);
            }));

            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = server.Address.ToString(), Desktop = true }, static game =>
            {
                Assert.True(game.AnswerConsent(), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the service.");
                var inviter = Environment.GetEnvironmentVariable(InviterVariable)!;
                // Builds the link with the game's own code and hands it to the running game,
                // instead of passing it at start as the other tests do.
                void Open(string uuid) => Glintrow.Social.SocialServices.DeliverLink(FriendHandler.GetInviteUrl(uuid, null));

                // One's own link is refused in words, every time it is opened.
                for (var time = 1; time <= 2; time++)
                {
                    Open(KelpServices.UserInfo.uuid!);
                    Assert.True(game.WaitUntil(() => game.LabelShowing("That's your own invite link.") != null, 5), $"Opening one's own link a {(time == 1 ? "first" : "second")} time said nothing.");
                    // The text must be gone before the next round, or the label left from the
                    // first opening would satisfy the second check.
                    Assert.True(game.WaitUntil(() => game.LabelShowing("That's your own invite link.") == null, 15), "The refusal never went.");
                }

                // A friend removed comes back when their link is opened again.
                Open(inviter);
                Assert.True(game.WaitUntil(() => Friends(inviter), 20), "The link did not add the inviter.");
                FriendHandler.RemoveFriend(inviter);
                // The removal has to show before the link is reopened; otherwise the old
                // friendship would pass for the new one.
                Assert.True(game.WaitUntil(() => !Friends(inviter), 20), "The friend was not removed.");
                Open(inviter);
                Assert.True(game.WaitUntil(() => Friends(inviter), 20), "The link opened again did not add the inviter again.");
                Assert.Equal(0, Log.ExceptionCount);
            }));
        }
        finally { await server.StopAsync(); }
    }

    /// <summary>
    /// The invited game loads its cloud friends list once at readiness and again after the friendship is made. Every
    /// load is held until all were asked for; then one answers (nothing saved yet: no record) and its prize pass
    /// settles the inviter without a prize and saves, and only then does the other answer, with the same missing record,
    /// older than that save.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_invited_player_is_never_paid_for_the_inviter_whichever_load_of_the_friends_list_answers_last(bool newestFirst)
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root }, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Environment.SetEnvironmentVariable(OrderLinkVariable, FriendHandler.GetInviteUrl(KelpServices.UserInfo.uuid, null));
            }));

            // Set up after the inviter's play has ended, so only the invited game's loads are held
            // and counted. The key keeps other cloud saves out of the rule.
            var loads = proxy.Hold("GET /api/cloudsave/", "key=" + FriendListCloudSave.FriendListSaveDataKey);
            // Saves are only watched, not held: the test needs to know when one has been answered.
            var saves = proxy.Watch("POST /api/cloudsave/", "\"" + FriendListCloudSave.FriendListSaveDataKey + "\"");
            var invited = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true, Link = Environment.GetEnvironmentVariable(OrderLinkVariable) };
            // The static body cannot capture the rules, so their controls come in as a tuple and
            // are wrapped in new AnswerRule objects inside.
            await Task.Run(() => Play(invited, (loads.Controls, saves.Controls, newestFirst), static (game, rules) =>
            {
                var (loads, saves) = (new AnswerRule(rules.Item1), new AnswerRule(rules.Item2));
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                // Ignores fetches logged before the friendship. "complete, added, complete" gives
                // true; "complete, added" gives false, and so does a log without the "added" line.
                bool FetchedAfterTheFriendship() =>
                    game.LogLines.SkipWhile(l => !l.Contains("added via deep link.", StringComparison.Ordinal)).Any(l => l.Contains("Get friends complete", StringComparison.Ordinal));
                // WaitForWorkers goes on while its condition holds, the reverse of WaitUntil,
                // hence the negation.
                Assert.True(game.WaitForWorkers(() => !FetchedAfterTheFriendship(), 20), "The friendship was never made and fetched.");
                EveryLoadIsHeld(game, loads);

                // Held loads are picked by index: with two held, newestFirst releases index 1 and
                // the other case index 0.
                loads.Release(rules.Item3 ? loads.Held - 1 : 0);
                // The remaining loads may go only after this save is answered; that is what makes
                // their missing record older than the saved list.
                Assert.True(saves.WaitUntilAnswered(game, 1), "The prize pass never saved the list.");
                loads.ReleaseAll();
                Assert.True(game.WaitForWorkers(() => loads.Answered < loads.Seen, 20));
                game.Wait(2);

                Assert.DoesNotContain(game.All<InviteFriendPrizeView>(), v => v.View!.IsVisible);
                Assert.Equal(0, Lines(game, "awarding prize") + Lines(game, "claiming prize"));
                // Splitting "?key=abc" at the equals sign gives "?key" and "abc", so index 1 is
                // the uuid. This relies on the link's query having a single parameter.
                var inviter = new Uri(Environment.GetEnvironmentVariable(OrderLinkVariable)!).Query.Split('=')[1];
                // Single also fails when the inviter is missing or listed twice. The flag is set
                // although nothing was paid, which marks the inviter as settled.
                Assert.True(FriendListCloudSave.FriendsListClouds.Single(e => e.uuid == inviter).isClaimedPrize);
            }));
        });
    }

    /// <summary>
    /// The inviter's game loads its cloud friends list at readiness and again when the player comes back to the menu; both
    /// are held, then one answers (no record yet), its pass pays the prize and the player claims it, and then the other
    /// answers with the same missing record, older than the pass's save.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_inviter_is_paid_once_whichever_load_of_the_friends_list_answers_last(bool newestFirst)
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            var inviter = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true };
            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Environment.SetEnvironmentVariable(OrderLinkVariable, FriendHandler.GetInviteUrl(KelpServices.UserInfo.uuid, null));
            }));
            // The friendship is finished before loads are held below, so the rule sees only the
            // inviter's next session.
            await Task.Run(() => Play(new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Link = Environment.GetEnvironmentVariable(OrderLinkVariable) }, static game =>
            {
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                var link = new Uri(Environment.GetEnvironmentVariable(OrderLinkVariable)!);
                Assert.True(game.WaitUntil(() => Friends(link.Query.Split('=')[1]), 20), "The invited game never befriended the inviter.");
            }));

            var loads = proxy.Hold("GET /api/cloudsave/", "key=" + FriendListCloudSave.FriendListSaveDataKey);
            await Task.Run(() => Play(inviter, (loads.Controls, newestFirst), static (game, rules) =>
            {
                var loads = new AnswerRule(rules.Item1);
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Assert.True(game.WaitForWorkers(() => Lines(game, "Get friends complete with count: 1") == 0, 20), "The inviter never fetched the new friend.");
                Assert.True(loads.WaitUntilHeld(game, 1));
                // Read while the first load is still held, so no prize can have been added through
                // its answer yet.
                var before = PlayerInfoHandler.GetBalance();
                // A round to a board and back: the menu's friends module fetches the friends again as it wakes.
                SceneManager.LoadScene("Game");
                Assert.True(game.WaitUntil(() => game.Scene.Name == "Game", 5));
                SceneManager.LoadScene("Menu");
                // The first such line came at readiness; the second proves that the menu fetched
                // again.
                Assert.True(game.WaitForWorkers(() => Lines(game, "Get friends complete with count: 1") < 2, 20), "The menu fetched no friends on its return.");
                EveryLoadIsHeld(game, loads);

                loads.Release(rules.Item2 ? loads.Held - 1 : 0);
                var prize = game.The<InviteFriendPrizeView>();
                Assert.True(game.WaitUntil(() => prize.View!.IsVisible, 10), "No invite prize.");
                game.Wait(1);
                game.ClickText("Claim");
                Assert.True(game.WaitUntil(() => PlayerInfoHandler.GetBalance() == before + 1000, 10), "The claim paid nothing.");
                // The other load is let go only after the claim was paid, so its answer could
                // tempt the game into a second prize.
                loads.ReleaseAll();
                Assert.True(game.WaitForWorkers(() => loads.Answered < loads.Seen, 20));
                game.Wait(3);

                Assert.False(prize.View!.IsVisible, "The prize came a second time.");
                Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
                // Counts awards in the log as well, since an award might leave neither a visible
                // prize nor a changed balance at this moment.
                Assert.Equal(1, Lines(game, "awarding prize"));
            }));
        });
    }

    /// <summary>
    /// The service makes the invite friendship, but the invited game never hears so: the add is answered after the
    /// time-out, with an error page, with garbage or not at all, and its friends fetch fails as well. Started again
    /// (or with the link opened again, which the service answers "exists" before the friends come), the game finds
    /// the inviter among its friends and pays nothing for them; the inviter is paid once.
    /// </summary>
    [Theory]
    [InlineData(Outage.Hang, false)]
    [InlineData(Outage.ServerError, false)]
    [InlineData(Outage.Garbage, false)]
    [InlineData(Outage.Down, false)]
    [InlineData(Outage.Down, true)]
    public async Task An_invited_player_who_never_heard_the_add_answered_is_not_paid_for_the_inviter(Outage lost, bool linkAgain)
    {
        await LocalService.RunBehindProxyAsync(async proxy =>
        {
            var inviter = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true };
            await Task.Run(() => Play(inviter, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                Environment.SetEnvironmentVariable(OrderLinkVariable, FriendHandler.GetInviteUrl(KelpServices.UserInfo.uuid, null));
                Environment.SetEnvironmentVariable(BalanceVariable, PlayerInfoHandler.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture));
            }));

            var adds = proxy.Spoil("POST /api/socialization/friends/", lost);
            // The friends fetch fails too, so this session cannot learn of the friendship from the
            // list either.
            var fetches = proxy.Spoil("GET /api/socialization/friends/", Outage.ServerError);
            var invited = new GameSetup { DataFolder = NewDataFolder(), Backend = proxy.Root, Desktop = true, Link = Environment.GetEnvironmentVariable(OrderLinkVariable) };
            await Task.Run(() => Play(invited, static game =>
            {
                Assert.True(game.AnswerConsent(20), "The consent form never came up.");
                Assert.True(game.WaitForWorkers(() => Lines(game, "Failed to add friend - ") == 0, 30), "The add never failed.");
                // Taken after the add has failed; the restarted game must show exactly this
                // balance.
                Environment.SetEnvironmentVariable(InvitedBalanceVariable, PlayerInfoHandler.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture));
            }));

            // Both requests must work again before the next start. With the link reopened, fetches
            // are then held, so that the add is answered before the friends come.
            adds.ReleaseAll();
            fetches.ReleaseAll();
            if (linkAgain) fetches.Hold();
            // The copy keeps the data folder, so the same player returns. Without linkAgain the
            // link is null and only the friends list can reveal the inviter.
            await Task.Run(() => Play(invited with { Link = linkAgain ? invited.Link : null }, (adds.Controls, fetches.Controls, linkAgain), static (game, rules) =>
            {
                var (adds, fetches) = (new AnswerRule(rules.Item1), new AnswerRule(rules.Item2));
                Assert.True(game.WaitUntil(() => KelpServices.Ready, 20));
                if (rules.Item3)
                {
                    // Waits on while no add was answered or one is still pending. With no
                    // FriendHandler instance the comparison sees null, which also keeps it
                    // waiting.
                    Assert.True(game.WaitForWorkers(() => adds.Answered == 0 || FriendHandler.Instance?.AwaitingFriendAdd is not "", 20), "The link's add was never answered.");
                    fetches.ReleaseAll();
                }

                var inviter = new Uri(Environment.GetEnvironmentVariable(OrderLinkVariable)!).Query.Split('=')[1];
                // Both lists must contain the inviter: the friends cache may fill before the cloud
                // list has its entry, and the flag checked below is in the latter.
                Assert.True(game.WaitUntil(() => Friends(inviter) && FriendListCloudSave.FriendsListClouds.Any(e => e.uuid == inviter), 20), "The inviter was never settled.");
                game.Wait(2);
                Assert.DoesNotContain(game.All<InviteFriendPrizeView>(), v => v.View!.IsVisible);
                Assert.Equal(0, Lines(game, "awarding prize") + Lines(game, "claiming prize"));
                Assert.True(FriendListCloudSave.FriendsListClouds.Single(e => e.uuid == inviter).isClaimedPrize);
                Assert.Equal(Environment.GetEnvironmentVariable(InvitedBalanceVariable), PlayerInfoHandler.GetBalance().ToString(System.Globalization.CultureInfo.InvariantCulture));
            }));

            await Task.Run(() => Play(inviter, static game =>
            {
                var prize = game.The<InviteFriendPrizeView>();
                // This wait needs no readiness check before it, because a prize can only show once
                // the new friend is known.
                Assert.True(game.WaitUntil(() => prize.View!.IsVisible, 20), "The inviter was not paid.");
                game.Wait(1);
                game.ClickText("Claim");
                game.Wait(3);
                var before = int.Parse(Environment.GetEnvironmentVariable(BalanceVariable)!, System.Globalization.CultureInfo.InvariantCulture);
                Assert.Equal(before + 1000, PlayerInfoHandler.GetBalance());
                Assert.Equal(1, Lines(game, "awarding prize") + Lines(game, "claiming prize"));
            }));
        });
    }

    /// <summary>
    /// Counts lines, not occurrences, and matches parts of lines: "Get friends complete" also
    /// counts "Get friends complete with count: 1".
    /// </summary>
    static int Lines(GameDriver game, string text) => game.LogLines.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Waits until every load of the friends list that the game asked for is held: each fetch of friends asks for one, sent or joined to the one running.</summary>
    static void EveryLoadIsHeld(GameDriver game, AnswerRule loads)
    {
        // Waits while some fetch has no load to show for it. With three fetches, two loads seen
        // and one joined, 2 + 1 is not below 3 and the wait ends.
        Assert.True(game.WaitForWorkers(() => loads.Seen + Lines(game, "Friend List load already running") < Lines(game, "Get friends complete"), 20),
            "A load of the friends list never reached the service.");
        // Seen means only that the requests arrived; the callers go on to release by index, so all
        // of them must be held first.
        Assert.True(loads.WaitUntilHeld(game, loads.Seen));
    }
}
