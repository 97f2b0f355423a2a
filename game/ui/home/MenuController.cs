using System.Numerics;
using Engine;
using Glintrow.Scenes;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using AnalyticsEvents = Scripts.Analytics.Analytics;

namespace UI.Scripts;

/// <summary>The home tab: the game's name and the play button, which opens the tutorial until it is passed.</summary>
public partial class MenuController : ViewBase, IHomeTab
{
    Button buttonPlay = null!;
    long _seenTimeInTicks;
    Vector2 showFrom, hideTo;

    protected override void OnStart()
    {
        buttonPlay.onClick += ChangeScene;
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

    public void AnimateRightToLeft()
    {
        showFrom = new Vector2(400, 0);
        hideTo = new Vector2(-400, 0);
    }

    public void AnimateLeftToRight()
    {
        showFrom = new Vector2(-400, 0);
        hideTo = new Vector2(400, 0);
    }

    public void PlayEffect() { }

    public void ShowTab()
    {
        Show();
        var content = Node.Children[0];
        content.Position = showFrom;
        Tween.To(() => content.Position, p => content.Position = p, Vector2.Zero, 0.3f).SetEase(Ease.OutCubic).SetUpdate(true);
    }

    public void HideTab()
    {
        Hide();
        var content = Node.Children[0];
        Tween.To(() => content.Position, p => content.Position = p, hideTo, 0.2f).SetEase(Ease.InCubic).SetUpdate(true);
    }
}
