using Abilities;
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// In the smallest window, no text on the main screens is drawn smaller than the smallest size of the type scale, in
/// either language: a label whose box is too small for its words gets a box that fits them, not a smaller size.
/// No label is allowed below it.
/// </summary>
public class TypeScaleTest : GameTest
{
    const int Width = 360, Height = 640;

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_menu_s_tabs_draw_no_text_below_the_smallest_size(string language) =>
        Play(new GameSetup { Language = language, Desktop = true, ClockFollowsFrames = true, Width = Width, Height = Height }, static game =>
        {
            Assert.True(game.AnswerConsent(), "The consent form never came up.");
            Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
            game.Wait(1);
            var faults = Undersized(game, "home");

            game.ClickTerm("Tab/Leaderboard");
            game.Wait(0.8);
            game.DeclineNamePrompt();
            var board = game.The<LeaderboardView>();
            Assert.True(game.WaitUntil(() => board.IsWeeklyLeaderboardReady, 10), "The weekly board never came.");
            game.Wait(0.5);
            Assert.NotNull(game.TermShowing("Leaderboard/ResetsIn"));
            faults.AddRange(Undersized(game, "weekly board"));
            game.ClickTerm("Leaderboard/Friends");
            game.Wait(1);
            Assert.NotNull(game.TermShowing("Msg/InviteReward"));
            faults.AddRange(Undersized(game, "friends board"));

            game.ClickTerm("Tab/Profile");
            game.Wait(0.8);
            game.DeclineNamePrompt();
            Assert.NotNull(game.TermShowing("Profile/Merged"));
            faults.AddRange(Undersized(game, "profile"));

            game.ClickTerm("Tab/Shop");
            game.Wait(1);
            faults.AddRange(Undersized(game, "shop"));
            Assert.Empty(faults);
        });

    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_board_and_its_abilities_draw_no_text_below_the_smallest_size(string language) =>
        Play(new GameSetup { Language = language, Scene = "Game", Desktop = true, Width = Width, Height = Height }, static game =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            game.Wait(0.5);
            Assert.NotEmpty(game.All<AbilityButton>());
            Assert.Empty(Undersized(game, "board"));
        });

    // Every label on screen whose text is drawn below the smallest size of the scale, in reference units.
    static List<string> Undersized(GameDriver game, string screen)
    {
        game.Frames(2);
        var faults = new List<string>();
        foreach (var label in game.All<Label>())
        {
            if (label.Text.Length == 0 || label.Color.Alpha == 0 || !Shown(label.Node)) continue;
            var m = label.Node.WorldMatrix;
            var drawn = label.RenderedFontSize * MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            if (drawn < Metrics.TextSmall - 0.5f)
                faults.Add($"{screen}: \"{label.Text}\" ({Path(label.Node)}) is drawn at {drawn:0.0}, below {Metrics.TextSmall}");
        }
        return faults;
    }

    // Active, not faded out or scaled away, and at least partly inside the window.
    static bool Shown(Node node)
    {
        if (!node.ActiveInHierarchy) return false;
        for (var n = node; n != null; n = n.Parent)
            if (n.Alpha <= 0.01f || MathF.Abs(n.Scale.X) <= 0.01f || MathF.Abs(n.Scale.Y) <= 0.01f) return false;
        var r = node.LocalRect;
        var a = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X, r.Y));
        var b = Renderer.ToScreen(node, new System.Numerics.Vector2(r.X + r.Width, r.Y + r.Height));
        return MathF.Max(a.X, b.X) > 0 && MathF.Min(a.X, b.X) < Width && MathF.Max(a.Y, b.Y) > 0 && MathF.Min(a.Y, b.Y) < Height;
    }

    static string Path(Node node)
    {
        var path = node.Name;
        for (var n = node.Parent; n != null; n = n.Parent) path = n.Name + "/" + path;
        return path;
    }
}
