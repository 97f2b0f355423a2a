using Engine;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.DifficultyConfig;
using Quillmoor.Utilities;
using UI.Scripts;

namespace Glintrow.Tools.Tour;

// A run that has got far: the milestone pop-ups, the double-block offer, the rating prompt, the rewarded share and the
// bonus offer, each opened by the move that leads to it.
public sealed partial class ScreenTour
{
    // A board some weeks into the game, top row first: a pair of 8192s and a pair of 4096s at the foot, which make
    // 16384 twice over and then 32768; above them on the right, four more pairs of 4096s for a streak. Merged from the
    // top down, they leave the rows below them where they are, and their 8192s come after the foot's in the board's
    // order, so that the greatest pair stays the one at the foot.
    static readonly string[] FarBoard =
    [
        "6 3 7 12 12",
        "4 8 5 12 12",
        "7 5 3 12 12",
        "3 9 6 12 12",
        "8 4 9 7 6",
        "5 7 4 12 9",
        "9 13 13 12 4",
    ];

    /// <summary>The streak's pairs of 4096s, from the top row down.</summary>
    static readonly (int, int)[][] Streak = [[(3, 6), (4, 6)], [(3, 5), (4, 5)], [(3, 4), (4, 4)], [(3, 3), (4, 3)]];

    /// <summary>
    /// The weeks between a first game and a long run pass in a moment: the record takes a saved run at 8192 with its
    /// score, and the rating prompt's counters those of a player in a later session.
    /// </summary>
    static void AFewWeeksLater()
    {
        const int width = 5, height = 7;
        var values = new List<long>(new long[width * height]);
        for (var row = 0; row < height; row++)
        {
            var cells = FarBoard[height - 1 - row].Split(' ');
            for (var column = 0; column < width; column++) values[column * height + row] = long.Parse(cells[column], System.Globalization.CultureInfo.InvariantCulture);
        }
        var score = new HugeNumber(186_420);
        PlayerInfoHandler.SetScore(score);
        PlayerInfoHandler.SetCurrentLevel(13);
        PlayerInfoHandler.AddSnapShot(new GameSnapshot { values = values, score = score, currentLevel = 13, width = width, height = height });
        Zorv.RateGame.SaveValues.NrOfSessions = 4;
        Zorv.RateGame.SaveValues.TimeSinceStart = 40 * 60;
    }

    void FarRun()
    {
        Click(Named("Pause"));
        var pause = Opens<PauseView>();
        ClickTerm("Button/Home", pause.Node);
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Menu, "the menu loading");
        Wait(2);
        AFewWeeksLater();
        ClickTerm("Button/Play");
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Game && GameMaster.blocks.Length > 0, "the saved run loading");
        Wait(2);
        Shot("game-far");
        // A streak of four 8192s lifts the score past players on the board; the next time the boards are fetched, the
        // climb shows. Lower pairs fill the moves till then.
        foreach (var pair in Streak) Move(pair);
        for (var move = 0; move < 25 && !All<MiniLeaderboardView>().Any(IsOpen); move++)
        {
            if (FindPair(GameMaster.blocks, below: 11, fromRow: 2) is not { } small) break;
            DragCells(GameMaster.blocks, small);
            host.RunUntil(() => GameStateObserver.CurrentState == GameState.Idle, 5);
            Wait(0.5);
        }
        AnswerPopups();
        // 8192 + 8192: a new greatest block.
        DragCells(GameMaster.blocks, [(1, 0), (2, 0)]);
        AnswerPopups();
        // 4096 + 4096 makes 8192, one below the greatest: the double-block offer.
        DragCells(GameMaster.blocks, [(3, 1), (3, 0)]);
        AnswerPopups();
        Shot("game-far-doubled");
        // 16384 + 16384; this time the player takes the bonus level.
        takeBonus = true;
        DragCells(GameMaster.blocks, [(2, 0), (3, 0)]);
        AnswerPopups();
        BonusLevel();
        Shot("game-after-bonus");
        AnswerPopups();
    }

    bool takeBonus;

    /// <summary>
    /// A game near its end, saved when the player left: one pair is left, and once it merges no two touching blocks
    /// match, whatever drops in. The levels are chosen above what the board spawns at the player's level.
    /// </summary>
    static (int Column, int Row)[] ALastMove()
    {
        const int width = 5, height = 7;
        var level = PlayerInfoHandler.GetTopLevel();
        var range = new Components.SpawnRange();
        range.CalculateParameters(level, DifficultyConfigPlayerPrefs.CurrentInstance);
        var spawned = range.maxPowerToGenerate;
        // Four levels in a 2 x 2 pattern never touch their like, diagonals included; the pair merges into one of none of them.
        long pair = spawned + 2, merged = pair + 1;
        long[] pattern = [spawned + 1, merged + 1, merged + 2, merged + 3];
        if (pattern.Max() > level) throw new TourException($"no stuck board fits under level {level} with blocks up to {spawned} dropping in");
        var values = new List<long>(new long[width * height]);
        for (var c = 0; c < width; c++)
            for (var r = 0; r < height; r++) values[c * height + r] = pattern[c % 2 * 2 + r % 2];
        values[2 * height + 6] = values[2 * height + 5] = pair;
        var score = PlayerInfoHandler.GetTopScore();
        PlayerInfoHandler.SetCurrentLevel(level);
        PlayerInfoHandler.AddSnapShot(new GameSnapshot { values = values, score = score, currentLevel = level, width = width, height = height });
        return [(2, 6), (2, 5)];
    }

    /// <summary>A restart from the pause offers the starting block; later the board runs out of moves and the player gives up.</summary>
    void EndOfARun()
    {
        Click(Named("Pause"));
        var pause = Opens<PauseView>();
        ClickTerm("Button/Restart", pause.Node);
        var restart = Opens<RestartConfirmView>();
        ClickTerm("Button/Restart", restart.Node);
        var boost = Opens<StartBoostView>();
        Shot("game-StartBoostView");
        ClickTerm("Button/Play", boost.Node);
        Closes(boost);
        WaitFor(() => GameMaster.blocks.Length > 0 && GameStateObserver.CurrentState != GameState.None, "the new board");
        Wait(1.5);
        Shot("game-new-board");

        Click(Named("Pause"));
        pause = Opens<PauseView>();
        ClickTerm("Button/Home", pause.Node);
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Menu, "the menu loading");
        Wait(1.5);
        var last = ALastMove();
        ClickTerm("Button/Play");
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Game && GameMaster.blocks.Length > 0, "the saved game loading");
        Wait(2);
        DragCells(GameMaster.blocks, last);
        var stuck = Opens<OutOfMovesView>(8);
        Shot("game-OutOfMovesView");
        ClickTerm("Button/GiveUp", stuck.Node);
        var end = Opens<OutOfMovesConfirmView>();
        Shot("game-OutOfMovesConfirmView");
        ClickTerm("Button/NewGame", end.Node);
        AnswerPopups();
        Wait(1);
    }

    /// <summary>Watches a local network's full-screen ad to its end and closes it.</summary>
    void WatchAd(string name)
    {
        Node? Ad() => SceneManager.Persistent.Root.Children.FirstOrDefault(n => n.Name.StartsWith("TestFullScreenAd", StringComparison.Ordinal));
        WaitFor(() => Ad() != null, "the advertisement showing");
        Wait(1);
        Shot(name);
        Wait(Glintrow.Standins.AdNetworks.TestFullScreenAd.Seconds);
        Click(Named("CloseTestAd", Ad()!));
        WaitFor(() => Ad() == null, "the advertisement closing");
    }

    /// <summary>The corner close button of a pop-up.</summary>
    void CloseCorner(ViewBase view) =>
        Click(view.Node.Descendants().FirstOrDefault(n => n.Name is "Close" or "IconButton" && n.Get<Button>() != null && Shows(n))
            ?? throw new TourException($"{view.GetType().Name} has no close button"));

    readonly HashSet<string> shown = [];

    /// <summary>
    /// Answers, one after another, every pop-up that opens until none has for <paramref name="quiet"/> seconds, as a
    /// player answers each; the first opening of each kind is pictured.
    /// </summary>
    void AnswerPopups(double quiet = 4)
    {
        while (true)
        {
            ViewBase? open = null;
            if (!host.RunUntil(() => (open = Topmost()) != null, quiet)) return;
            Wait(1);
            var name = $"{Scene.Name.ToLowerInvariant()}-{open!.GetType().Name}";
            if (shown.Add(name)) Shot(name);
            Answer(open);
            if (open.IsDestroyed || open.Node.Scene != Scene) return;
            Closes(open);
            Wait(0.5);
        }
    }

    /// <summary>The open pop-up the player sees on top: the highest layer, and in it the one drawn last.</summary>
    static ViewBase? Topmost()
    {
        var open = All<ViewBase>().Where(v => v is not (HomeTabView or global::UI.UIV2.Scripts.NativeBannerView) && IsOpen(v)).ToList();
        if (open.Count < 2) return open.FirstOrDefault();
        var drawn = Scene.Root.Descendants().Concat(SceneManager.Persistent.Root.Descendants()).ToList();
        return open.OrderByDescending(v => v.Node.SortingOrder ?? 0).ThenByDescending(v => drawn.IndexOf(v.Node)).First();
    }

    void Answer(ViewBase view)
    {
        switch (view)
        {
            case UnlockBlockView:
                ClickTerm("Button/Claim", view.Node);
                break;
            case NewBlockView or EliminationView:
                ClickTerm("Button/GotIt", view.Node);
                break;
            case DoubleBlockView:
                ClickTerm("Button/Double", view.Node);
                break;
            case StartBonusLevelView when takeBonus:
                ClickTerm("Button/WatchToPlay", view.Node);
                WatchAd("game-rewarded-ad");
                break;
            case StartBonusLevelView or OfferPopupView or MiniLeaderboardView:
                CloseCorner(view);
                break;
            case InviteFriendPrizeView:
                ClickTerm("Button/Claim", view.Node);
                break;
            case AdBreakView:
                WatchAd("game-interstitial");
                break;
            case RemoteRewardView:
                Wait(1.5);
                CloseCorner(view);
                break;
            case NotificationView:
                ClickTerm("Button/Close", view.Node);
                break;
            case BonusWinView:
                ClickTerm("Button/Claim", view.Node);
                break;
            case BonusOutOfMoveView or BonusOutOfTimeView:
                ClickTerm("Button/Continue", view.Node);
                break;
            case StartBoostView:
                ClickTerm("Button/Play", view.Node);
                break;
            case RewardedShareView:
                ClickTerm("Button/NoThanks", view.Node);
                break;
            case Zorv.RateGame.StarsPopup:
                ClickTerm("Rate/NotNow", view.Node);
                break;
            default:
                Dump();
                throw new TourException($"the tour has no answer to {view.GetType().Name}");
        }
    }
}
