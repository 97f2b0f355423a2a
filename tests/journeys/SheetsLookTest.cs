/*
 * Opens two pop-ups, the restore question and the share sheet, and measures the rectangles they
 * are drawn in. AnswersStandApart takes the terms of the answers on show and checks their size,
 * their place in the window and their overlap; HugsItsContent waits for the sheet and checks the
 * empty room around and between its parts. Both measure whatever is open at the time, so a test
 * must bring its pop-up up first, and CloseSheet must clear one share sheet before the next is
 * measured.
 */
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.Utilities;
using UI.Scripts;
using static Glintrow.Tests.Rig.Drawing;

namespace Glintrow.Tests.Journeys;

/// <summary>The restore question and the test share sheet, as the desktop composes the game, in both languages.</summary>
public class SheetsLookTest : GameTest
{
    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void Every_answer_of_the_restore_question_is_drawn_at_its_full_size_apart_from_the_others(string language) =>
        Play(new GameSetup { Desktop = true, Language = language }, static game =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            var prompt = game.The<RestoreSaveView>();
            prompt.ShowPanel(new CloudPlayerInfo { TopLevel = 14, TopScore = new HugeNumber(1.5, 30), Currency = 12345 });
            game.Wait(1);
            game.SavePng("restore-question-" + game.Setup.Language);
            AnswersStandApart(game, "Button/Restore", "Button/KeepLocal", "Button/AskLater");

            // Keeping the local save asks once more: the confirmation has two answers of its own,
            // in the same view.
            game.ClickTerm("Button/KeepLocal");
            game.Wait(2);
            game.SavePng("restore-keep-confirm-" + game.Setup.Language);
            AnswersStandApart(game, "Button/ConfirmKeepLocal", "Button/Cancel");
            Assert.Equal(0, Log.ExceptionCount);
        });

    // Each answer's words at the size its button sets them, none squeezed, and no two buttons on one another.
    static void AnswersStandApart(GameDriver game, params string[] terms)
    {
        var window = Drawn(game.All<RestoreSaveView>().Single(v => v.View!.IsVisible).Node.Descendants().First(n => n.Name == "Window"));
        var buttons = new List<(string, Rect)>();
        foreach (var term in terms)
        {
            var words = game.TermShowing(term) ?? throw new InvalidOperationException($"No answer shows '{term}'.");
            var label = words.Node.Get<Label>()!;
            // A label that had to shrink to fit is drawn below its set size; half a unit is left
            // for rounding, so 40 may come out as 39.5 but not as 39.
            Assert.True(label.RenderedFontSize >= label.FontSize - 0.5f, $"'{label.Text}' is drawn at {label.RenderedFontSize:0.#} of its {label.FontSize:0.#}.");
            var drawn = Drawn(words.Node.GetInParent<Button>()!.Node);
            Assert.True(Inside(drawn, window), $"'{label.Text}' {drawn} runs out of the pop-up {window}.");
            buttons.Add((label.Text, drawn));
        }

        // Each pair is compared once: for three buttons (0, 1), (0, 2) and (1, 2).
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].Item2, buttons[j].Item2), $"'{buttons[i].Item1}' runs into '{buttons[j].Item1}'.");
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_test_share_sheet_is_as_tall_as_what_it_shows_with_or_without_a_screenshot(string language) =>
        Play(new GameSetup { Desktop = true, Language = language }, static game =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against its service.");

            // An invitation carries no screenshot.
            game.ClickTerm("Tab/Leaderboard");
            var board = game.The<LeaderboardView>();
            Assert.True(game.WaitUntil(() => board.IsFriendsLeaderboardReady, 10), "The friends board never came.");
            // The result is left unread: the name prompt may or may not come, and the test goes on
            // either way.
            game.WaitUntil(() => game.All<ChangeNameView>().Any(v => v.View!.IsVisible), 3);
            game.Wait(1);
            game.DeclineNamePrompt();
            game.ClickTerm("Leaderboard/Friends");
            game.Wait(0.5);
            game.ClickTerm("Button/InviteFriends");
            HugsItsContent(game, "share-sheet-invite-" + game.Setup.Language);
            CloseSheet(game);

            // The profile's results go with a picture of the screen.
            game.ClickTerm("Tab/Profile");
            game.Wait(1);
            game.The<ProfileView>().ShareStatsWithFriends();
            HugsItsContent(game, "share-sheet-results-" + game.Setup.Language);
            CloseSheet(game);
            Assert.Equal(0, Log.ExceptionCount);
        });

    /// <summary>
    /// Looked up afresh on each call, and null while no sheet is open.
    /// </summary>
    static Node? Sheet() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name == Glintrow.Standins.Share.ShareSheetStandin.SheetName);

    static void CloseSheet(GameDriver game)
    {
        game.Click(Sheet()!.GetAllInChildren<TermLabel>().Single(t => t.Term == "Button/Close").Node.GetInParent<Button>()!.Node);
        game.Wait(0.5);
        // The sheet must be gone from the tree, or the next wait for one would be met by this one.
        Assert.Null(Sheet());
    }

    // The sheet's panel ends a margin from its first and last parts, and its parts follow one another at the stack's gap.
    static void HugsItsContent(GameDriver game, string shot)
    {
        Assert.True(game.WaitUntil(() => Sheet() != null, 5), "The share sheet never opened.");
        game.Wait(0.5);
        game.SavePng(shot);
        var panel = Sheet()!.Children.Single(n => n.Name != "Shade");
        var box = Box(panel);
        // Taking the panel as 960 units wide gives the drawn size of one unit: a panel drawn 480
        // wide makes it 0.5. Dividing by it turns drawn lengths back into units.
        var unit = box.Width / 960;
        var stack = panel.Children.Single(n => n.Get<LayoutGroup>() != null);
        // Hidden parts and those drawn with no width are left out, and the order by Y makes
        // neighbours in the list neighbours on screen.
        var parts = stack.Children.Where(Shows).Select(Drawn).Where(r => r.Width > 0).OrderBy(r => r.Y).ToList();
        var margin = (Metrics.Space3 + 2) * unit;
        Assert.True(parts[0].Y - box.Y <= margin, $"{(parts[0].Y - box.Y) / unit:0} units empty above the sheet's first line.");
        Assert.True(box.Y + box.Height - (parts[^1].Y + parts[^1].Height) <= margin, $"{(box.Y + box.Height - parts[^1].Y - parts[^1].Height) / unit:0} units empty under its buttons.");
        for (var i = 1; i < parts.Count; i++)
        {
            // The top of this part less the bottom of the one above: at a unit of 0.5, a part at
            // 300 below one at 200 that is 80 high leaves 20, or 40 units.
            var gap = (parts[i].Y - parts[i - 1].Y - parts[i - 1].Height) / unit;
            Assert.True(gap <= Metrics.Space3 + 2, $"{gap:0} units empty between the sheet's parts {i} and {i + 1}.");
        }
    }
}
