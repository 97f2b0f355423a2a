/*
 * Plays the desktop game in a window 1280 by 800 and measures nodes' horizontal spans in window
 * pixels: the shop's corner buttons must lie within the centred column, while the guide's shade
 * must reach both window edges.
 */
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>In a window wider than the game's column, the screens keep to the column and their shades cover the window.</summary>
public class WideWindowTest : GameTest
{
    const int Width = 1280, Height = 800;

    // The central column, 1080 units wide, in window pixels.
    static (float Left, float Right) Column()
    {
        // Display.Scale turns reference units into window pixels, so this is read inside the
        // running game, once its window is set up.
        var half = Display.ReferenceSize.X / 2 * Display.Scale;
        return (Width / 2f - half, Width / 2f + half);
    }

    [Fact]
    public void The_game_s_shop_keeps_its_back_and_support_buttons_in_the_column() =>
        Play(new GameSetup { Scene = "Game", Desktop = true, Width = Width, Height = Height }, static game =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            var shop = game.The<GameShopView>();
            game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Plus" && n.ActiveInHierarchy));
            game.Wait(0.8);
            Assert.True(shop.View!.IsVisible, "The shop did not open.");
            var (left, right) = Column();
            // The back button and the support button stand in the shop's two top corners.
            var corners = shop.Node.Descendants().Where(n => n.Name is "IconButton" or "Support" && n.ActiveInHierarchy).ToList();
            // The name pattern groups before the &&, so inactive nodes of either name are left
            // out. Without this count, an empty list would pass the loop unchecked.
            Assert.Equal(2, corners.Count);
            foreach (var corner in corners)
            {
                var (a, b) = ReadingDirectionTest.Span(corner);
                Assert.True(a >= left && b <= right, $"{corner.Name} spans {a:0}-{b:0}, outside the column {left:0}-{right:0}");
            }
        });

    [Fact]
    public void The_weekly_board_s_guide_shades_the_whole_window() =>
        Play(new GameSetup { Desktop = true, ClockFollowsFrames = true, Width = Width, Height = Height }, static game =>
        {
            var board = Arrival.AtTheWeeklyBoard(game);
            game.ClickTerm("Leaderboard/Weekly");
            game.Wait(0.5);
            Assert.NotNull(game.TermShowing("Leaderboard/MergeGuideTitle"));
            // The parent's name tells this shade from others on the board; Single throws unless
            // exactly one matches.
            var shade = board.Node.Descendants().Single(n => n.Name == "Shade" && n.Parent?.Name == "MergeGuide");
            var (a, b) = ReadingDirectionTest.Span(shade);
            // Half a pixel of rounding is allowed at each edge: a span from 0.5 to 1279.5 still
            // passes.
            Assert.True(a <= 0.5f && b >= Width - 0.5f, $"the shade spans {a:0}-{b:0} of a window {Width} wide");
        });
}
