using Engine;
using Glintrow.Scenes;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using AnalyticsEvents = Scripts.Analytics.Analytics;

namespace UI.Scripts;

/// <summary>The home tab: the game's name and the play button, which opens the tutorial until it is passed.</summary>
public partial class MenuController : HomeTabView
{
    Button buttonPlay = null!;
    long _seenTimeInTicks;

    protected override void OnStart()
    {
        buttonPlay.onClick += ChangeScene;
        Engine.Device.DesktopWindow.TargetFrameRate = 60;
        _seenTimeInTicks = Clock.UtcNow.Ticks;
        // Progress restored from the cloud: every tab is built anew from the replaced record.
        CloudSaveMiddleware.OnCloudDataRestored -= ReloadScene;
        CloudSaveMiddleware.OnCloudDataRestored += ReloadScene;
    }

    protected override void OnDestroy()
    {
        buttonPlay.onClick -= ChangeScene;
        CloudSaveMiddleware.OnCloudDataRestored -= ReloadScene;
    }

    public void ChangeScene()
    {
        AnalyticsEvents.SendButtonInteractionDesignEvent("playButton", "menu",
            TimeCalculator.CalculateTimeDifferenceFromNowInSeconds(_seenTimeInTicks, Clock.Provider));
        // Until the tutorial scene is part of the game, play goes straight to the board.
        if (PlayerInfoHandler.GetTutorialPassingState() || !SceneManager.Exists(SceneCatalog.Tutorial)) SceneManager.LoadScene(1);
        else SceneManager.LoadScene(SceneCatalog.Tutorial);
    }

    public static void ReloadScene() => SceneManager.LoadScene(SceneManager.ActiveScene!.Name);
}
