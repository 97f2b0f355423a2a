using Glintrow.Tests.Rig;
using Input;
using UI.Scripts;
using Zorv.RateGame;

namespace Glintrow.Tests.Game.UI.Settings;

/// <summary>The rating prompt as the game asks for it: at a qualifying best block, once enough has been played.</summary>
public sealed class RatingPromptJourneyTest : GameTest
{
    [Fact]
    public void The_prompt_counts_the_play_of_the_whole_run_before_its_first_use() =>
        Play(new GameSetup { Scene = "Game", Desktop = true, FrameRate = 4 }, static game =>
        {
            Assert.True(game.AnswerConsent(), "The consent form never came up.");
            // A player who reached a best block that asks once already, in an earlier run.
            SaveValues.NrOfSessions = 1;
            // Ten minutes and a little more of play before the prompt's first use.
            game.Wait(605);
            foreach (var b in GameMaster.block)
                b.SetLevel((int)b.index.X % 2 == 0 ? 1 + (int)b.index.Y % 3 : 4 + (int)b.index.Y % 3);
            GameMaster.blocks[2, 0].SetLevel(13);
            GameMaster.blocks[2, 1].SetLevel(13);
            game.The<GameMaster>().SaveGridState();
            game.Frames(1);

            game.Drag(GameMaster.blocks[2, 0].Node, GameMaster.blocks[2, 1].Node);
            var shown = game.WaitUntil(() =>
            {
                // The new best block's pop-ups, answered as they come.
                foreach (var term in new[] { "Button/Claim", "Button/GotIt", "Button/NoThanks" })
                    if (game.TermShowing(term) is { } label && label.Node.GetInParent<StarsPopup>() == null)
                    {
                        game.ClickTerm(term);
                        break;
                    }
                // The bonus level is offered for a video; the player declines.
                if (game.All<StartBonusLevelView>().FirstOrDefault(v => v.View!.IsVisible) is { } bonus)
                    game.Click(bonus.Node.Descendants().First(n => n.Name == "Close"));
                return game.All<StarsPopup>().Any(p => p.View!.IsVisible);
            }, 20);
            Assert.True(shown, "The rating prompt did not open after the qualifying block.");
            game.Wait(0.6);
            game.SavePng("rating-prompt");
            Assert.Equal(1, SaveValues.FirstShow);
            Assert.Equal(14, Quillmoor.PlayerInfo.PlayerInfoHandler.GetTopLevel());
        });
}
