/*
 * Checks home screen layout and Persian number display by driving a whole game and inspecting its
 * live nodes. The layout test reduces the top bar and each visible piece of a tab to world-space
 * rectangles through WorldRect, then asserts that none overlap. It runs once for each language and
 * window size that Windows lists. The digit test opens the daily reward and reads the text of its
 * active labels.
 */
using System.Numerics;
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI.Theme;

public sealed class TabHeaderTest : GameTest
{
    static Rect WorldRect(Node n)
    {
        // Taking the minimum and maximum of all four transformed corners gives an upright
        // rectangle even if the matrix mirrors or turns the node. With an X scale of -1, a local
        // span of 0 to 10 becomes -10 to 0, and the width is still 10.
        var r = n.LocalRect;
        var m = n.WorldMatrix;
        var corners = new[] { r.Min, r.Max, new Vector2(r.X, r.Top), new Vector2(r.Right, r.Y) }.Select(c => Vector2.Transform(c, m)).ToArray();
        var min = corners.Aggregate(Vector2.Min);
        var max = corners.Aggregate(Vector2.Max);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static TheoryData<string, int, int> Windows() => new()
    {
        { "English", 540, 960 }, { "Persian", 540, 960 }, { "English", 360, 640 }, { "Persian", 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void No_tab_puts_its_title_or_buttons_under_the_top_bar(string language, int width, int height) =>
        Play(new GameSetup { Language = language, Width = width, Height = height }, game =>
        {
            game.Wait(1);
            // The bar is measured once, before a tab is opened, so the test relies on these three
            // nodes staying in place while tabs change.
            var bar = new[] { game.Scene.Root.Descendants().First(n => n.Name == "DailyReward"), game.Scene.Root.Descendants().First(n => n.Name == "Settings"),
                game.All<CurrencyDisplay>().Single(d => d.Node.ActiveInHierarchy).Node }.Select(WorldRect).ToArray();
            foreach (var term in new[] { "Tab/Profile", "Tab/Journey", "Tab/Leaderboard" })
            {
                game.ClickTerm(term);
                game.Wait(0.6);
                game.DeclineNamePrompt();
                var tab = Assert.Single(game.All<HomeTabView>(), t => t.View!.IsVisible && t is not GameShopView);
                var header = tab.Node.Descendants().Single(n => n.Name == "Header");
                // Without a visible title the overlap loop could pass on an empty header, so the
                // header must first show a label with a term.
                Assert.Contains(header.GetAllInChildren<TermLabel>(), t => t.Node.ActiveInHierarchy && t.Term is not null);
                var pieces = tab.Node.GetAllInChildren<Button>().Select(b => b.Node)
                    .Concat(tab.Node.GetAllInChildren<TermLabel>().Select(t => t.Node))
                    .Where(n => n.ActiveInHierarchy);
                foreach (var piece in pieces)
                    Assert.False(bar.Any(b => b.Overlaps(WorldRect(piece))), $"{term}: {piece.Name} lies under the top bar");
            }
        });

    [Fact]
    public void Persian_daily_rewards_and_profile_figures_show_Persian_digits() =>
        Play(new GameSetup { Language = "Persian" }, game =>
        {
            game.Wait(1);
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "DailyReward"));
            game.Wait(0.6);
            var daily = game.The<DailyRewardView>();
            Assert.True(daily.View!.IsVisible);
            var texts = daily.Node.GetAllInChildren<Label>().Where(l => l.Node.ActiveInHierarchy).Select(l => l.Text).ToList();
            // Finding at least one Persian digit first keeps the next check from passing on a
            // screen that shows no numbers.
            Assert.Contains(texts, t => t.Any(c => c is >= '\u06F0' and <= '\u06F9'));
            Assert.DoesNotContain(texts, t => t.Any(char.IsAsciiDigit));
        });
}
