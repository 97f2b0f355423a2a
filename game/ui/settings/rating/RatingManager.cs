/*
 * Turns a new greatest-block level into a rating offer. An enabled RatingManager listens to
 * PlayerMatchProgressRecorder; a qualifying level queues ShowRatePopup on GameStateObserver, and
 * that call goes to the rating API, whose own conditions may still refuse to show the pop-up.
 */
using Engine;
using Zorv.RateGame;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// Asks for a store rating at greatest-block levels 14, 18, 22 and so on, at the next calm moment of play.
/// One instance serves the process.
/// </summary>
public sealed class RatingManager : Component
{
    static RatingManager? _instance;

    protected override void OnCreate()
    {
        // A second instance destroys its own node and leaves _instance alone; OnDestroy compares
        // too, so its end does not clear the surviving one.
        if (_instance.Exists() && _instance != this)
        {
            Node.Destroy();
            return;
        }

        _instance = this;
        SceneManager.DontDestroyOnLoad(Node);
    }

    protected override void OnEnable()
    {
        PlayerMatchProgressRecorder.onGreatestBlockChanged -= ShowRatingPanelIfConditionMeet;
        PlayerMatchProgressRecorder.onGreatestBlockChanged += ShowRatingPanelIfConditionMeet;
    }

    protected override void OnDisable() => PlayerMatchProgressRecorder.onGreatestBlockChanged -= ShowRatingPanelIfConditionMeet;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// 18 qualifies, as 18 % 4 = 2; 16 leaves 0, and 10 leaves 2 but is below 14.
    /// </summary>
    public static bool Qualifies(long level) => level >= 14 && level % 4 == 2;

    public void ShowRatingPanelIfConditionMeet(long level)
    {
        if (!Qualifies(level)) return;
        GameStateObserver.IdleOneTimeAction += ShowRatePopup;
    }

    public static void ShowRatePopup()
    {
        API.ShowRatePopup(null);
        AnalyticsEvents.SendGameInteractionDesignEvent("offerRating");
    }
}
