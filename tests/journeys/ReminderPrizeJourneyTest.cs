/*
 * Checks that a tapped reminder pays its gem prize exactly once, whether the tap starts the game
 * or reaches one already running. Both tests seed a fresh data folder with one stored reminder,
 * note the balance before the prize can show, trigger it, then compare balance and journal. They
 * differ in the trigger: the first passes the notification number in the setup, the second sends
 * it through SingleInstance while the game runs.
 */
using Engine.Device;
using Glintrow.Standins;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>The prize of a tapped reminder, in the game as the desktop composes it.</summary>
public class ReminderPrizeJourneyTest : GameTest
{
    static string FolderWithPrizeReminder()
    {
        var data = Path.Combine(Path.GetTempPath(), "glintrow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Data is a JSON document escaped inside the outer JSON, so its quotes need their
        // backslashes. Its prizeAmount of 150 is the figure both tests look for in the label, the
        // balance and the journal.
        File.WriteAllText(Path.Combine(data, "notifications.json"), """
            [{"Title":"Glintrow","Text":"150 gems are waiting","DueUtc":"2030-01-01T00:00:00Z","SmallIcon":"icon_1","LargeIcon":"icon_0",
              "Data":"{\"title\":\"Glintrow\",\"message\":\"150 gems are waiting\",\"delay\":5,\"notificationPrize\":1,\"prizeAmount\":150}"}]
            """);
        return data;
    }

    [Fact]
    public void A_reminder_that_starts_the_game_on_the_board_keeps_its_prize_for_the_home_screen() =>
        Play(new GameSetup { DataFolder = FolderWithPrizeReminder(), Desktop = true, Scene = "Game", Notification = 1 }, static game =>
        {
            game.AnswerConsent();
            game.Wait(2);
            // Read while still on the board, so a prize paid there too early would make the final
            // sum fail.
            var balance = PlayerInfoHandler.GetBalance();
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Pause"));
            game.ClickTerm("Button/Home", 2);
            Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu", 5));
            Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu" && game.LabelShowing("150") != null, 5),
                "The prize of the reminder never came up.");
            game.Wait(2);
            // Exact equality after the wait also catches a double payment, which would give
            // balance + 300.
            Assert.Equal(balance + 150, PlayerInfoHandler.GetBalance());
            Assert.Contains("\"amount\":150,\"itemType\":\"openNotification\",\"itemId\":\"notification\"", game.JournalText());
        });

    [Fact]
    public void A_reminder_handed_over_by_a_later_start_pays_the_running_game_as_one_that_starts_it() =>
        Play(new GameSetup { DataFolder = FolderWithPrizeReminder(), Desktop = true }, static game =>
        {
            game.AnswerConsent();
            game.Wait(2);
            game.DeclineNamePrompt();
            game.Wait(1);
            var balance = PlayerInfoHandler.GetBalance();
            // Shows that the stored reminder alone brings up no prize, so the label awaited below
            // must come from the handover.
            Assert.Null(game.LabelShowing("150"));

            // What a second start with --notification 1 on this folder does.
            Assert.Null(SingleInstance.Acquire(game.DataFolder, LaterStarts.Message(null, 1), out var delivered));
            Assert.True(delivered, "The running game did not take the reminder.");
            Assert.True(game.WaitUntil(() => game.LabelShowing("150") != null, 10), "The prize of the handed-over reminder never came up.");
            game.Wait(2);
            Assert.Equal(balance + 150, PlayerInfoHandler.GetBalance());
            Assert.Contains("\"amount\":150,\"itemType\":\"openNotification\",\"itemId\":\"notification\"", game.JournalText());
        });
}
