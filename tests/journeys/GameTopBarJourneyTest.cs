/*
 * Checks the bar above the board in two ways: its plus button opens the shop, and its parts keep
 * apart with large figures in them. The layout test runs once per window size and language, stores
 * a high level and score, and only then loads the game scene, so that the bar is built from those
 * values. It then compares the drawn rectangles with the window and with each other.
 */
using System.Numerics;
using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using static Glintrow.Tests.Rig.Drawing;

namespace Glintrow.Tests.Journeys;

/// <summary>The game screen's top bar, in the game as the desktop composes it.</summary>
public class GameTopBarJourneyTest : GameTest
{
    /// <summary>
    /// Single makes the test fail when the scene holds no node of this name or more than one.
    /// </summary>
    static Node TopBar(GameDriver game) => game.Scene.Root.Descendants().Single(n => n.Name == "TopBar");

    [Fact]
    public void The_gem_counters_plus_opens_the_games_shop_over_the_board() => Play(new GameSetup { Scene = "Game", Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        var shop = game.The<GameShopView>();
        Assert.False(shop.View!.IsVisible);
        game.Click(TopBar(game).Descendants().Single(n => n.Name == "Plus"));
        game.Wait(0.8);
        Assert.True(shop.View!.IsVisible, "Tapping the gem counter's plus did not open the shop.");
        Assert.Equal(0, Log.ExceptionCount);
    });

    public static TheoryData<int, int, string> Windows => new()
    {
        { 360, 640, "English" }, { 360, 640, "Persian" }, { 540, 960, "English" }, { 540, 960, "Persian" }, { 1280, 720, "Persian" },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_progress_strip_and_a_nine_figure_best_score_stay_apart_and_on_screen(int width, int height, string language) =>
        Play(new GameSetup { Desktop = true, Width = width, Height = height, Language = language }, static game =>
        {
            // The lambda is static and cannot capture the theory's parameters, so it reads the
            // same values back from the setup.
            var (width, height, language) = (game.Setup.Width, game.Setup.Height, game.Setup.Language);
            // A player far along: a best block of 16K and a nine-figure best score.
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            // Level 14 goes with the later check that the strip's lower level is at least 13.
            PlayerInfoHandler.SetCurrentLevel(14);
            PlayerInfoHandler.SetScore(new Quillmoor.Utilities.HugeNumber(123_456_789));
            SceneManager.LoadScene("Game");
            game.Wait(4);
            game.SavePng($"top-bar-{width}x{height}-{language}");

            var bar = TopBar(game);
            var strip = game.The<GameProgressView>();
            Assert.True(strip.ShownPreLevel >= 13, $"The strip still shows level {strip.ShownPreLevel}.");
            var best = bar.Descendants().Single(n => n.Name == "TopHud");
            var pause = bar.Descendants().Single(n => n.Name == "Pause");
            // Only the Persian digits one to three need turning into Latin ones, as the text is
            // searched for nothing but "123".
            Assert.Contains("123", best.GetInChildren<Label>()!.Text.Replace('۱', '1').Replace('۲', '2').Replace('۳', '3'));

            var window = new Rect(0, 0, width, height);
            // The order matters below: 0 is the strip, 1 the best score, 2 the pause button.
            var drawn = new[] { Drawn(strip.Node), Drawn(best), Drawn(pause) };
            foreach (var r in drawn) Assert.True(Inside(r, window), $"{r} is not inside the {width}x{height} window.");
            Assert.False(Overlap(drawn[0], drawn[1]), $"The strip {drawn[0]} runs into the best score {drawn[1]}.");
            Assert.False(Overlap(drawn[0], drawn[2]), $"The strip {drawn[0]} runs into the pause button {drawn[2]}.");
            // The row mirrors in Persian: the best score stands at the reading end.
            Assert.Equal(language == "Persian", drawn[1].X < drawn[0].X);
            // Text shrunk to 70 percent of the heading size or less fails, so the score cannot
            // pass the overlap checks by becoming tiny.
            Assert.True(best.GetInChildren<Label>()!.RenderedFontSize > 0.7f * Glintrow.UI.Metrics.TextHeading, "The best score was squeezed to fit.");
        });
}
