/*
 * Plays the daily reward, the queued weekly grant and the reminder prize through the real menu
 * scene, and checks the gems in PlayerInfoHandler after each step. A test first calls MenuOn,
 * which replaces the engine's clock and loads the menu, then opens the pop-up and claims with the
 * helpers below. Restarts are played as two Play calls over the same data folder, so what the
 * first run saved is what the second one finds. The expected balances build on the 300 starting
 * gems plus 50 for a first daily claim and 75 for a second one in the streak.
 */
using Engine;
using Engine.Storage;
using Engine.Text;
using Glintrow.Standins.Notifications;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Microsoft.Extensions.Time.Testing;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using UI.UIV2.Scripts;

namespace Glintrow.Tests.Game.Player.Rewards;

public class RewardJourneyTests : GameTest
{
    /// <summary>The gems a new player starts with.</summary>
    const int Starting = 300;

    // Noon on a day far ahead of the machine's clock, which the game reads while it boots: a claim made on the
    // test's clock is then never in the past for the boot.
    static readonly DateTimeOffset Start = new(2090, 1, 2, 12, 0, 0, TimeSpan.Zero);

    /// <summary>Sets the game's clock to <paramref name="days"/> after the start and opens the menu anew.</summary>
    static void MenuOn(GameDriver game, double days)
    {
        // Each call installs a new clock, so a reference to the old one taken before MenuOn no
        // longer moves the game's time. The zone is fixed to UTC because the reward days turn at
        // local midnight, which would otherwise depend on the machine.
        var clock = new FakeTimeProvider(Start.AddDays(days));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        global::Engine.Clock.Provider = clock;
        SceneManager.LoadScene(Glintrow.Scenes.SceneCatalog.Menu);
        game.Frames(3);
    }

    /// <summary>
    /// Buttons are found by the localization term of their label, which stays the same in each
    /// language, and then by climbing from the label to the Button around it. First throws when no
    /// label carries the term.
    /// </summary>
    static Node ButtonOf(Component view, string term) =>
        view.Node.GetAllInChildren<TermLabel>().First(t => t.Term == term).Node.GetInParent<Button>()!.Node;

    /// <summary>
    /// Expects the menu to be loaded already. The half second lets the pop-up finish opening before
    /// its visibility is checked.
    /// </summary>
    static void OpenDailyReward(GameDriver game)
    {
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "DailyReward"));
        game.Wait(0.5);
        Assert.True(game.The<DailyRewardView>().View!.IsVisible);
    }

    /// <summary>
    /// Clicks twice on purpose, with no frame run by this code between the clicks, so each test
    /// that claims also checks that the second click pays nothing.
    /// </summary>
    static void Claim(GameDriver game)
    {
        var claim = ButtonOf(game.The<DailyRewardView>(), "Button/Claim");
        game.Click(claim);
        game.Click(claim);
        game.Wait(0.3);
    }

    [Fact]
    public void The_daily_reward_pays_once_a_day_also_on_a_double_click_and_a_restart()
    {
        // Both runs share this folder; with separate folders the second run would start as a new
        // player and prove nothing about the restart.
        var folder = NewDataFolder();
        Play(new GameSetup { DataFolder = folder }, game =>
        {
            MenuOn(game, 0);
            OpenDailyReward(game);
            Claim(game);
            Assert.Equal(Starting + 50, PlayerInfoHandler.GetBalance());
            Assert.False(game.The<DailyRewardManager>().isRewardReady);
            Assert.True(game.The<DailyRewardView>().TimerRunning);
            game.SavePng("daily-claimed");
        });
        Play(new GameSetup { DataFolder = folder }, game =>
        {
            // 0.4 days after noon is 21:36 on the same calendar day, so the claim button has to be
            // gone and the balance unchanged.
            MenuOn(game, 0.4);
            OpenDailyReward(game);
            Assert.DoesNotContain(game.The<DailyRewardView>().Node.Descendants(), n => n.Name == "Button/Claim" && n.ActiveInHierarchy);
            Assert.Equal(Starting + 50, PlayerInfoHandler.GetBalance());

            // Noon of the next day: the second claim in a row pays 75, which makes 300 + 50 + 75 =
            // 425, and the strike becomes 2.
            MenuOn(game, 1);
            OpenDailyReward(game);
            Claim(game);
            Assert.Equal(Starting + 50 + 75, PlayerInfoHandler.GetBalance());
            Assert.Equal(2, PlayerInfoHandler.GetDailyRewardStrike());
        });
    }

    /// <summary>
    /// An advertisement that is watched to the end at once: Show raises the reward first and the
    /// closing after it, both before it returns.
    /// </summary>
    sealed class WatchedAd : RewardedVideo.IService
    {
        public void Show()
        {
            RewardedVideo.RaiseRewardReady();
            RewardedVideo.RaiseClosed();
        }
    }

    [Fact]
    public void Doubling_needs_a_watched_advertisement_and_pays_twice_the_prize_once() => Play(game =>
    {
        MenuOn(game, 0);
        OpenDailyReward(game);
        var view = game.The<DailyRewardView>();
        var twice = ButtonOf(view, "Button/Double");
        // No advertisement service has been installed by the test yet, so the click pays nothing,
        // shows the message and leaves the plain claim usable.
        game.Click(twice);
        game.Frames(3);
        Assert.Equal(Starting, PlayerInfoHandler.GetBalance());
        Assert.NotNull(game.LabelShowing("Ad not ready!"));
        Assert.True(view.claimButton.Interactable);

        RewardedVideo.Service = new WatchedAd();
        game.Click(twice);
        // The second click would show the advertisement again; the balance must still hold one
        // doubled prize, 2 x 50 = 100, and the strike must count one claim.
        game.Click(twice);
        game.Wait(0.3);
        Assert.Equal(Starting + 100, PlayerInfoHandler.GetBalance());
        Assert.Equal(1, PlayerInfoHandler.GetDailyRewardStrike());
    });

    [Fact]
    public void The_countdown_runs_to_midnight_and_then_offers_the_next_reward() => Play(game =>
    {
        MenuOn(game, 0);
        OpenDailyReward(game);
        Claim(game);
        var clock = (FakeTimeProvider)global::Engine.Clock.Provider;
        // Noon plus 11:59:58 is 23:59:58, two seconds before the next reward. The wait after it
        // runs frames so that the label is redrawn; the expected text still shows two seconds
        // because this clock moves by Advance and not by the frames.
        clock.Advance(TimeSpan.FromHours(11) + TimeSpan.FromMinutes(59) + TimeSpan.FromSeconds(58));
        game.Wait(1.2);
        Assert.NotNull(game.LabelShowing("Next reward in 00:00:02"));
        // This lands exactly on midnight, where the timer has to stop and the claim button has to
        // work without the pop-up being opened again.
        clock.Advance(TimeSpan.FromSeconds(2));
        game.Wait(1.2);
        var view = game.The<DailyRewardView>();
        Assert.False(view.TimerRunning);
        Claim(game);
        Assert.Equal(Starting + 50 + 75, PlayerInfoHandler.GetBalance());
    });

    /// <summary>A claim at noon, then the phone's clock set back: to the morning before (36 hours to wait) or to that midnight (24).</summary>
    [Theory]
    [InlineData("English", "Next reward in 1D 12H", "Next reward in 1D 0H")]
    [InlineData("Persian", "جایزهٔ بعدی تا ۱ روز دیگر", "جایزهٔ بعدی تا ۱ روز دیگر")]
    public void A_clock_set_back_shows_the_days_left_to_the_next_reward(string language, string longWait, string dayWait) =>
        Play(new GameSetup { Desktop = true, Language = language }, (longWait, dayWait), static (game, expected) =>
        {
            // The desktop setup asks for consent first, and the form has to be answered before the
            // menu can be used.
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            MenuOn(game, 0);
            OpenDailyReward(game);
            Claim(game);
            var view = game.The<DailyRewardView>();
            // A right-to-left label holds its glyphs in reversed order, so they are turned back
            // before comparing. Expected applies the same shaping to the plain text, which leaves
            // both sides in one form.
            static string Seen(Label l) => l.IsRightToLeft ? RtlFixer.ReverseGlyphs(l.Text) : l.Text;
            static string Expected(string text) => Glintrow.UI.GameText.IsRightToLeft ? RtlFixer.Fix(text) : text;
            static void SetBack(double hours)
            {
                var clock = new FakeTimeProvider(Start.AddHours(-hours));
                clock.SetLocalTimeZone(TimeZoneInfo.Utc);
                global::Engine.Clock.Provider = clock;
            }

            // The claim was at noon on 2 January, so the next reward comes at midnight on 3
            // January. Set back 24 hours, the clock reads noon on 1 January and 36 hours remain:
            // 1D 12H.
            SetBack(24);
            game.Wait(1.2);
            Assert.Equal(Expected(expected.longWait), Seen(view.timerParam.Label));
            // Twelve hours before the claim is midnight on 2 January, which leaves exactly 24
            // hours: 1D 0H, still written with the day part.
            SetBack(12);
            game.Wait(1.2);
            Assert.Equal(Expected(expected.dayWait), Seen(view.timerParam.Label));
            Assert.True(view.TimerRunning);
        });

    [Fact]
    public void A_streak_survives_one_missed_day_and_is_lost_after_two() => Play(game =>
    {
        MenuOn(game, 0);
        OpenDailyReward(game);
        Claim(game);
        // Only day 1 was missed, so the strike goes on and this claim pays the second prize, 75.
        MenuOn(game, 2);
        OpenDailyReward(game);
        Claim(game);
        Assert.Equal(Starting + 50 + 75, PlayerInfoHandler.GetBalance());
        // Days 3 and 4 were both missed, so the strike starts again at 1 with a prize of 50, while
        // the longest streak keeps its 2.
        MenuOn(game, 5);
        OpenDailyReward(game);
        Claim(game);
        Assert.Equal(Starting + 50 + 75 + 50, PlayerInfoHandler.GetBalance());
        Assert.Equal(1, PlayerInfoHandler.GetDailyRewardStrike());
        Assert.Equal(2, PlayerInfoHandler.CurrentPlayerInfo.LongestStreak);
    });

    [Fact]
    public void The_pop_up_opens_by_itself_once_a_reward_waits_and_the_tutorial_is_passed() => Play(game =>
    {
        MenuOn(game, 0);
        game.Wait(2);
        // A reward is waiting here too, so the pop-up stays hidden because of the tutorial alone.
        Assert.True(game.The<DailyRewardView>().View!.IsHidden);
        PlayerInfoHandler.SetTutorialPassingState(true);
        MenuOn(game, 0);
        game.Wait(2);
        var view = game.The<DailyRewardView>();
        Assert.True(view.View!.IsVisible);
        game.Click(view.Node.Descendants().First(n => n.Name == "Close"));
        // The reward is still unclaimed after closing; the wait checks that the pop-up does not
        // come back by itself in the same menu.
        game.Wait(2);
        Assert.True(view.View!.IsHidden);
    });

    [Fact]
    public void A_queued_weekly_grant_is_paid_once_across_a_restart()
    {
        var folder = NewDataFolder();
        Play(new GameSetup { DataFolder = folder }, game =>
        {
            // The amount is queued before the menu loads, since the grant is picked up as the menu
            // starts.
            EconomyRewardHandler.WeeklyRewardQueuedAmount = 300;
            MenuOn(game, 0);
            game.Wait(0.3);
            var view = game.The<EconomyRewardView>();
            Assert.True(view.View!.IsVisible);
            Assert.Equal(Starting + 300, PlayerInfoHandler.GetBalance());
            Assert.Equal(0, EconomyRewardHandler.WeeklyRewardQueuedAmount);
            // The gems are already paid and the queue is empty while the close button is still
            // hidden, so leaving the game at this point loses nothing. The button appears within
            // the next 1.5 seconds.
            Assert.False(view.CloseButtonShown);
            game.Wait(1.5);
            Assert.True(view.CloseButtonShown);
            game.SavePng("weekly-grant");
        });
        Play(new GameSetup { DataFolder = folder }, game =>
        {
            // The queue was saved as zero, so the restarted game shows no grant and the balance
            // stays at 600.
            MenuOn(game, 0);
            game.Wait(0.5);
            Assert.True(game.The<EconomyRewardView>().View!.IsHidden);
            Assert.Equal(Starting + 300, PlayerInfoHandler.GetBalance());
        });
    }

    [Fact]
    public void The_prize_of_the_reminder_that_started_the_game_is_paid_once_a_day()
    {
        var folder = NewDataFolder();
        // The prize travels as JSON in the reminder's payload. The second reminder below carries
        // none.
        var payload = JsonRecord.ToJson(new NotificationData { title = "t", message = "m", delay = 5, notificationPrize = NotificationPrize.Gem, prizeAmount = 150 });
        var schedule = new NotificationsStandin(folder);
        schedule.Send("t", "m", TimeSpan.FromDays(5), "icon_1", "icon_0", payload);
        schedule.Send("t", "no prize", TimeSpan.FromDays(1), "icon_1", "icon_0", null);
        Play(new GameSetup { DataFolder = folder }, TappedGame);
        Play(new GameSetup { DataFolder = folder }, TappedAgain);
    }

    /// <summary>
    /// First start from a reminder: its 150 gems are paid as the menu comes up, then a pause makes
    /// the game write its schedule for the next run.
    /// </summary>
    static void TappedGame(GameDriver game)
    {
        NotificationsStandin.Install(game.DataFolder, 1);
        MenuOn(game, 0);
        game.Wait(0.5);
        Assert.Equal(Starting + 150, PlayerInfoHandler.GetBalance());
        Assert.True(game.The<RemoteRewardView>().View!.IsVisible);
        game.SavePng("notification-prize");
        // The schedule is rebuilt when the game pauses: nine reminders and the daily one.
        Loop.SendPause(true);
        Assert.True(NotificationController.Service is NotificationsStandin { Scheduled.Count: >= 9 });
    }

    static void TappedAgain(GameDriver game)
    {
        var standin = NotificationsStandin.Install(game.DataFolder, 4);
        // Twelve hours later in the same data folder. The schedule must not be empty, or an
        // unchanged balance would say little about a prize being held back.
        MenuOn(game, 0.5);
        game.Wait(0.5);
        Assert.NotEmpty(standin.Scheduled);
        Assert.Equal(Starting + 150, PlayerInfoHandler.GetBalance());
        Assert.True(game.The<RemoteRewardView>().View!.IsHidden);
    }
}
