using Engine;
using UI.Scripts;

namespace Glintrow.Tools.Tour;

// The scenes that run on their own, opened as a developer opens them with --scene: the playable advertisement and
// the store pictures.
public sealed partial class ScreenTour
{
    void PlayableAd()
    {
        SceneManager.LoadScene(Glintrow.Scenes.SceneCatalog.PlayableAd);
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.PlayableAd && PlayableAdManager.blocks.Length > 0, "the playable advertisement starting");
        Wait(3);
        Shot("playablead");
        for (var move = 0; move < 3 && FindPair(PlayableAdManager.blocks) is { } pair; move++)
        {
            DragCells(PlayableAdManager.blocks, pair);
            Wait(2.5);
        }
        Shot("playablead-later");
    }

    /// <summary>Each store picture's board once it is dressed; a chain drawn on it brings the next.</summary>
    void StorePictures()
    {
        SceneManager.LoadScene(Glintrow.Scenes.SceneCatalog.Screenshots);
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Screenshots, "the store-picture scene loading");
        var manager = The<ScreenShotManager>();
        for (var board = ScreenShotManager.FirstShownBoard; board < ScreenShotManager.screenshotPatterns.Count; board++)
        {
            WaitFor(() => manager.tutorialStep == board && manager.Stage.Flat.Length > 0, $"store picture {board}");
            // The overlays come 1.1 s after the deal.
            Wait(2);
            Shot($"screenshots-{board - ScreenShotManager.FirstShownBoard + 1}");
            var pair = FindPair(manager.Stage.Cells) ?? throw new TourException($"store picture {board} has no pair to draw");
            DragCells(manager.Stage.Cells, pair);
        }
        WaitFor(() => Scene.Name == Glintrow.Scenes.SceneCatalog.Game, "the game loading after the store pictures", 10);
        Wait(1);
    }
}
