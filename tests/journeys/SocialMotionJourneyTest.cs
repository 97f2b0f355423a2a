/*
 * Plays the leaderboard and profile screens frame by frame and checks the sizes in between as well
 * as the end state, so that a jump straight to the end fails. Heights steps the game and samples a
 * row's height after each frame; the badge test samples the scale in its own loop. The first test
 * works on one row all through, since the closed height it measures is the mark for both
 * movements.
 */
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Kelp.Core;
using UI.Scripts;

namespace Glintrow.Tests.Journeys;

/// <summary>How the social screens move, played against the game's own local service and its sample players.</summary>
public class SocialMotionJourneyTest : GameTest
{
    [Fact]
    public void A_tapped_leaderboard_row_grows_to_its_card_and_shrinks_back() => Play(new GameSetup { Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
        game.ClickTerm("Tab/Leaderboard");
        game.Wait(1);
        game.DeclineNamePrompt();
        var view = game.The<LeaderboardView>();
        // A settled row of somebody else: on screen, nearly opaque, with a player id that is not
        // the own one. It is null until the board has one, so the wait calls it again.
        LeaderboardElement? Other() => view.Rows.FirstOrDefault(r => r.Node.ActiveInHierarchy && r.Node.Alpha > 0.9f && r.ExtraInfo != null
            && r.ExtraInfo.PlayerId.Length > 0 && r.ExtraInfo.PlayerId != KelpServices.UserInfo.uuid);
        Assert.True(game.WaitUntil(() => Other() != null, 20), "The board never showed another player.");
        var row = Other()!;
        var closed = row.Node.Size.Y;
        // The card's heights as the design gives them: 160 closed, 360 open.
        Assert.Equal(160, closed, 1);
        // Every row spans the list inside its margin: the design's width.
        var list = row.Node.Parent!;
        Assert.All(view.Rows.Where(r => r.Node.ActiveInHierarchy), r => Assert.Equal(list.RectSize.X - 2 * Ui.ClimbRoom, r.Node.RectSize.X, 1));
        Assert.Equal(Ui.SocialRowWidth, row.Node.RectSize.X, 1);

        game.Click(row.Node.Find("Content/Name")!);
        var heights = Heights(game, row.Node, 45);
        // One height between 180 and 340 proves that the card passed through the middle on its way
        // from 160 to 360.
        Assert.Contains(heights, h => h > closed + 20 && h < 340);
        Assert.Equal(360, heights[^1], 1);
        Assert.True(row.ExtraInfo!.IsOpen);

        game.Click(row.Node.Find("Content/Name")!);
        heights = Heights(game, row.Node, 60);
        Assert.False(row.ExtraInfo.IsOpen);
        Assert.Contains(heights, h => h > closed + 20 && h < 340);
        Assert.Equal(closed, heights[^1], 1);
    });

    [Fact]
    public void The_profiles_name_badge_pops_in() => Play(new GameSetup { Desktop = true }, static game =>
    {
        Assert.True(game.AnswerConsent(20), "The consent form never came up.");
        game.ClickTerm("Tab/Profile");
        var scales = new List<float>();
        // The badge may not be there in the first frames; those are left out of the samples.
        Node? Badge() => game.The<ProfileView>().Node.GetAllInChildren<Image>().Select(i => i.Node).FirstOrDefault(n => n.Name == "Badge" && n.ActiveInHierarchy);
        for (var i = 0; i < 60; i++)
        {
            game.Frames(1);
            if (Badge() is { } b) scales.Add(b.Scale.X);
        }

        // The badge rests at 1.2, so a scale between 0.1 and 1 shows it caught while growing.
        Assert.Contains(scales, s => s > 0.1f && s < 1);
        game.Wait(2);
        Assert.Equal(1.2f, Badge()!.Scale.X, 2);
        // Then it rests while nothing changes.
        for (var i = 0; i < 180; i++)
        {
            game.Frames(1);
            Assert.Equal(1.2f, Badge()!.Scale.X, 2);
        }
    });

    static List<float> Heights(GameDriver game, Node row, int frames)
    {
        var heights = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            game.Frames(1);
            heights.Add(row.Size.Y);
        }

        return heights;
    }
}
