using System.Numerics;
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Microsoft.Data.Sqlite;

namespace Glintrow.Tests.Journeys;

/// <summary>
/// The playable advertisement and the store pictures, opened first on a fresh folder as the desktop puts the game
/// together: they are the board alone. No consent form, no banner, no analytics, no player registered with the
/// service, and nothing kept but what the store pictures' end marks in the player record.
/// </summary>
public class ScenesOnTheirOwnTest : GameTest
{
    static bool ConsentAsked() => SceneManager.Persistent.Root.Children.Any(n => n.Name == "TestConsentForm");

    static bool BannerShows() => SceneManager.Persistent.Root.Children.Any(n => n.Name.StartsWith("TestBanner", StringComparison.Ordinal) && n.ActiveSelf);

    /// <summary>The preferences' keys as they lie in the file, whoever wrote them.</summary>
    static List<string> StoredKeys(string folder)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(folder, "prefs.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var reader = command.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read()) keys.Add(reader.GetString(0));
        return keys;
    }

    /// <summary>
    /// Plays <paramref name="seconds"/> of game time, with real time between its quarters for the workers (the service
    /// answers on its own threads), failing as soon as the scene starts what it must not.
    /// </summary>
    static void WatchFor(GameDriver game, double seconds)
    {
        for (var quarter = 0; quarter < seconds * 4; quarter++)
        {
            Thread.Sleep(50);
            game.Wait(0.25);
            Assert.False(ConsentAsked(), "The consent form came up.");
            Assert.False(BannerShows(), "A banner showed.");
        }
    }

    static void AssertKeptToItself(GameDriver game, params string[] kept)
    {
        Assert.Equal("", game.JournalText());
        Assert.Equal(kept, StoredKeys(game.DataFolder));
        Assert.Equal(0, ServerRecords.RealPlayers(Path.Combine(game.DataFolder, "server")));
        Assert.Equal(0, Log.ExceptionCount);
    }

    [Fact]
    public void The_playable_advertisement_keeps_nothing_and_reports_nothing() => Play(new GameSetup { Desktop = true, Scene = "PlayableAd", DataFolder = NewDataFolder(), Language = "" }, static game =>
    {
        WatchFor(game, 3);
        static void Draw(GameDriver game, IEnumerable<Vector2> cells)
        {
            game.Drag([.. cells.Select(c => PlayableAdManager.blocks[(int)c.X, (int)c.Y].Node)]);
            game.Wait(1.5);
        }
        foreach (var pattern in TutorialManager.blocksPattern) Draw(game, pattern.Select(b => b.Pos));
        foreach (var path in PlayableAdManager.DesiredBlockPath) Draw(game, path);
        Assert.Equal(12, PlayableAdManager.blocks[2, 0].level);
        WatchFor(game, 12);
        AssertKeptToItself(game);
    });

    [Fact]
    public void The_store_pictures_keep_only_the_passed_tutorial_and_the_game_then_starts_as_usual() => Play(new GameSetup { Desktop = true, Scene = "Screenshots", DataFolder = NewDataFolder(), Language = "" }, static game =>
    {
        WatchFor(game, 3);
        var manager = game.The<ScreenShotManager>();
        for (var board = ScreenShotManager.FirstShownBoard; board < ScreenShotManager.screenshotPatterns.Count; board++)
        {
            Assert.True(game.WaitUntil(() => manager.tutorialStep == board && manager.Stage.Flat.Length > 0, 5));
            game.Wait(1.2);
            var first = manager.Stage.Flat.First(b => b.Exists() && Components.BlockMatchController.GetNeighbors(b.index)
                .Any(n => manager.Stage.Cells[(int)n.X, (int)n.Y] is { } m && m.level == b.level));
            var second = Components.BlockMatchController.GetNeighbors(first.index)
                .Select(n => manager.Stage.Cells[(int)n.X, (int)n.Y]).First(m => m != null && m.level == first.level);
            game.Drag(first.Node, second.Node);
            Assert.False(ConsentAsked(), "The consent form came up.");
            Assert.False(BannerShows(), "A banner showed.");
        }
        Assert.True(game.WaitUntil(() => Quillmoor.PlayerInfo.PlayerInfoHandler.GetTutorialPassingState(), 5));
        AssertKeptToItself(game, "User0");

        // The game that follows is the player's run: it asks for consent and reports as the game always does.
        Assert.True(game.WaitUntil(() => game.Scene.Name == "Game", 5));
        Assert.True(game.AnswerConsent(15), "The game after the store pictures never asked for consent.");
        Assert.True(game.WaitForWorkers(() => ServerRecords.RealPlayers(Path.Combine(game.DataFolder, "server")) == 0, 30), "The game never registered its player.");
        Assert.True(game.WaitUntil(() => game.JournalText() != "", 5), "The game after the store pictures reported nothing.");
    });

    [Fact]
    public void A_finger_stands_for_the_pressed_mouse_and_lets_the_chain_through() => Play(new GameSetup { Desktop = true, Scene = "PlayableAd" }, static game =>
    {
        game.Wait(1);
        var finger = game.The<Quillmoor.Utilities.UI.FingerOnUI>();
        bool Shows() => finger.hoveringImage.Node.ActiveInHierarchy || finger.onMouseDownImage.Node.ActiveInHierarchy;
        var cells = TutorialManager.blocksPattern[0].Select(b => HeadlessHost.CenterOf(PlayableAdManager.blocks[(int)b.Pos.X, (int)b.Pos.Y].Node)).ToList();
        game.Host.PointerMove(cells[0]);
        game.Frames(2);
        Assert.False(Shows(), "The finger shows while the mouse only hovers.");

        game.Host.PointerDown(cells[0]);
        game.Frames(1);
        foreach (var (from, to) in cells.Zip(cells.Skip(1)))
        {
            for (var step = 1; step <= 8; step++) game.Host.PointerMove(Vector2.Lerp(from, to, step / 8f));
            game.Frames(1);
            Assert.True(finger.onMouseDownImage.Node.ActiveInHierarchy, "The pressed finger does not show.");
            Assert.True(Vector2.Distance(Renderer.ScreenToWorld(to), finger.movingUI.WorldPosition) < 0.5f, "The finger is not where the mouse is.");
        }
        game.Host.PointerUp(cells[^1]);
        game.Frames(1);
        Assert.False(Shows(), "The finger stays after the release.");
        game.Wait(1.5);
        Assert.Equal(1, game.The<PlayableAdManager>()._tutorialStep);
    });
}
