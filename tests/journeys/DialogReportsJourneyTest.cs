using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;

namespace Glintrow.Tests.Journeys;

/// <summary>What the analytics services hear of the pop-ups: a closing only for a pop-up the player saw open.</summary>
public class DialogReportsJourneyTest : GameTest
{
    static string[] ShortageReports(GameDriver game) =>
        [.. game.JournalText().Split('\n').Where(l => l.Contains("NoGemView", StringComparison.Ordinal))];

    static int Count(string[] lines, string step) => lines.Count(l => l.Contains(step, StringComparison.Ordinal));

    [Fact]
    public void Gems_earned_with_no_pop_up_open_report_no_closing_and_a_seen_shortage_closes_once() =>
        Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
        {
            Assert.True(game.AnswerConsent(), "The consent form did not come and go.");
            game.Wait(1);
            // Enough for a swap or a smash: the shortage pop-up hides itself on every change of the balance.
            PlayerInfoHandler.EarnCurrency(1000, "test", "test");
            game.Wait(0.5);
            PlayerInfoHandler.EarnCurrency(5, "test", "test");
            game.Wait(0.5);
            Assert.Empty(ShortageReports(game));

            // Short of gems, the player taps the hint; gems then come in and the pop-up closes by itself.
            PlayerInfoHandler.SpendCurrency(PlayerInfoHandler.GetBalance(), "test", "test");
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Hint"));
            game.Wait(0.5);
            Assert.True(game.The<NoGemView>().View!.IsVisible, "The shortage pop-up did not open.");
            PlayerInfoHandler.EarnCurrency(1000, "test", "test");
            game.Wait(0.5);
            Assert.True(game.The<NoGemView>().View!.IsHidden, "The shortage pop-up did not close once gems came.");
            var lines = ShortageReports(game);
            // Each of the three services hears the opening first and the closing once.
            Assert.True(Count(lines, "openDialog") == 3 && Count(lines, "closeDialog") == 3, string.Join('\n', lines));
            foreach (var service in new[] { "gameanalytics", "firebase", "appmetrica" })
            {
                var own = lines.Where(l => l.Contains($"\"service\":\"{service}\"", StringComparison.Ordinal)).ToArray();
                Assert.True(own.Length == 2 && own[0].Contains("openDialog", StringComparison.Ordinal), string.Join('\n', lines));
            }
        });
}
