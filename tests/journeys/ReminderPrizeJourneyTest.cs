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
            var balance = PlayerInfoHandler.GetBalance();
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Pause"));
            game.ClickTerm("Button/Home", 2);
            Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu", 5));
            Assert.True(game.WaitUntil(() => game.Scene.Name == "Menu" && game.LabelShowing("150") != null, 5),
                "The prize of the reminder never came up.");
            game.Wait(2);
            Assert.Equal(balance + 150, PlayerInfoHandler.GetBalance());
            Assert.Contains("\"amount\":150,\"itemType\":\"openNotification\",\"itemId\":\"notification\"", game.JournalText());
        });
}
