using Engine;
using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;
using Quillmoor.Leaderboard;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

namespace Glintrow.Tests.Journeys;

/// <summary>A climb on the leaderboard during play, against the local service and its sample players.</summary>
public class RankUpToastJourneyTest : GameTest
{
    [Fact]
    public void Passing_other_players_during_play_raises_a_plus_toast_over_the_best_score()
    {
        var setup = new GameSetup { Scene = "Game", Desktop = true, ClockFollowsFrames = true, DataFolder = NewDataFolder() };
        // A player who has a small best score on the board, below every sample player...
        Play(setup, static game =>
        {
            Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
            PlayerInfoHandler.SetScore(new HugeNumber(2));
            PlayMoves(game);
            Assert.True(game.WaitUntil(() => LeaderboardPlayerPrefs.CurrentPlayer.rank > 100, 20), "The player was never ranked.");
        });
        // ...comes back to play and passes a few dozen of them.
        Play(setup, static game =>
        {
            Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
            game.Wait(3);
            var before = LeaderboardPlayerPrefs.CurrentPlayer.rank;
            PlayerInfoHandler.SetScore(new HugeNumber(3000));
            PlayMoves(game);
            var best = game.The<TopHudInGame>().Node;
            Label? Toast() => best.GetAllInChildren<Label>().FirstOrDefault(l => l.Text.StartsWith('+') && l.Node.Name.EndsWith(" toast", StringComparison.Ordinal));
            Assert.True(game.WaitUntil(() => Toast() != null, 20), "No toast rose over the best score.");
            Assert.Equal("+" + (before - LeaderboardPlayerPrefs.CurrentPlayer.rank), Toast()!.Text);
        });
    }

    // The score and the boards are synchronised every so many moves, a move taking its time.
    static void PlayMoves(GameDriver game)
    {
        for (var i = 0; i < 20; i++)
        {
            PlayerInfoHandler.IncreasePlayerMoveCount();
            game.Wait(0.5);
        }
    }
}
