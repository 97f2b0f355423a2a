using Glintrow.Tests.Rig;
using Quillmoor.Kelp.Core;

namespace Glintrow.Tests.Journeys;

/// <summary>How a desktop game's first start begins for a player: signed in to its local service, consent given.</summary>
static class Arrival
{
    /// <summary>
    /// Runs frames at the window's pace until the game has signed in to its local service (which answers in real
    /// time), then answers the first start's consent form with yes.
    /// </summary>
    public static void SignedInWithConsent(GameDriver game)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!KelpServices.Ready && clock.Elapsed.TotalSeconds < 60)
        {
            game.Frames(1);
            Thread.Sleep(16);
        }

        Assert.True(KelpServices.Ready, "The game never signed in to its local service.");
        game.AnswerConsent();
        game.Wait(0.5);
    }

    /// <summary>
    /// From a first start, consent given and signed in, to the leaderboard tab with the week's board come (the name
    /// prompt declined); gives the tab.
    /// </summary>
    public static global::UI.Scripts.LeaderboardView AtTheWeeklyBoard(GameDriver game)
    {
        Assert.True(game.AnswerConsent(), "The consent form never came up.");
        Assert.True(game.WaitUntil(() => KelpServices.Ready, 20), "The game never became ready against the local service.");
        game.ClickTerm("Tab/Leaderboard");
        game.Wait(0.8);
        game.DeclineNamePrompt();
        var board = game.The<global::UI.Scripts.LeaderboardView>();
        Assert.True(game.WaitUntil(() => board.IsWeeklyLeaderboardReady, 10), "The weekly board never came.");
        return board;
    }
}
