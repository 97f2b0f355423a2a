using Ads;
using Components;
using Engine;
using Glintrow.UI;
using Quillmoor.Ads;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Services;
using Quillmoor.PlayerInfo;
using UI.Scripts;

/// <summary>
/// The announced ad break of the game scene. After enough moves and enough minutes a small pop-up says that an ad
/// follows; two seconds later the interstitial shows, and when it closes or fails the pop-up closes and the player
/// gets a few gems. Counting lives with the scene: leaving for the menu starts it again.
/// <para>The move count stops at M + 1 and waits there until the minutes have passed and an interstitial is ready;
/// it does not wait for a value it can no longer reach, so running out of moves at M + 1 cannot stop the breaks.</para>
/// </summary>
public partial class AdBreakView : ViewBase
{
    public const float DelayToShowAd = 2;

    int _previousAdMovementCount;
    int _movementCount;
    DateTime _lastTimeAdShown;
    TermLabel rewardText = null!;
    global::UI.Scripts.LoadingComponent loadingComponent = null!;

    /// <summary>Minutes that must pass since the last reset (or rewarded ad) before a break.</summary>
    public static int Gap => RulesConstants.MinutesBeforeStartShowingInterstitial;

    static int Moves => RulesConstants.MovementsToShowADBreak;

    public int MovementCount => _movementCount;

    protected override void OnEnable()
    {
        InstantHide();
        PlayerInfoHandler.OnPlayerMoveCountChange -= ListenToPlayerChangeCountDefault;
        PlayerInfoHandler.OnPlayerMoveCountChange += ListenToPlayerChangeCountDefault;
        GameMaster.onOutOfMoves -= ResetParameters;
        GameMaster.onOutOfMoves += ResetParameters;
        Events.OnRewardAdCompleted -= ResetTimeWhenRewardedAdCompleted;
        Events.OnRewardAdCompleted += ResetTimeWhenRewardedAdCompleted;
        ResetParameters();
    }

    protected override void OnDisable()
    {
        PlayerInfoHandler.OnPlayerMoveCountChange -= ListenToPlayerChangeCountDefault;
        GameMaster.onOutOfMoves -= ResetParameters;
        Events.OnRewardAdCompleted -= ResetTimeWhenRewardedAdCompleted;
        RemoveInterstitialListeners();
    }

    public void ResetParameters()
    {
        _previousAdMovementCount = _movementCount;
        _lastTimeAdShown = Clock.Now;
        _movementCount = 0;
    }

    public void ListenToPlayerChangeCountDefault()
    {
        if (_movementCount <= Moves)
        {
            _movementCount++;
            return;
        }
        if ((Clock.Now - _lastTimeAdShown).TotalMinutes < Gap || !AdManager.CanShowInterstitial()) return;
        rewardText.SetText(GameText.Number(RulesConstants.AdBreakReward));
        Show();
        loadingComponent.AnimateDots();
        ResetParameters();
        AdTraceHelper.TrackCustomToken(AdNetworkSettings.AdBreakToken);
        Invoke(ShowAdWithDelay, DelayToShowAd);
    }

    public void ShowAdWithDelay()
    {
        RemoveInterstitialListeners();
        Events.OnInterstitialAdClosed += OnInterstitialClosed;
        Events.OnInterstitialAdError += OnInterstitialError;
        AdManager.ShowInterstitialVideo();
    }

    void OnInterstitialClosed()
    {
        MyDebug.Info("Interstitial Closed");
        HandleInterstitialClose();
    }

    void OnInterstitialError(string error)
    {
        MyDebug.Info("Interstitial Error: " + error);
        HandleInterstitialClose();
    }

    public void HandleInterstitialClose()
    {
        Hide();
        loadingComponent.StopAnimation(null);
        RemoveInterstitialListeners();
        CurrencyManager.Instance?.EarnReward(RulesConstants.AdBreakReward, "watchAds", "adsBreak", null);
        ResetParameters();
    }

    public void ResetTimeWhenRewardedAdCompleted() => _lastTimeAdShown = Clock.Now;

    void RemoveInterstitialListeners()
    {
        Events.OnInterstitialAdClosed -= OnInterstitialClosed;
        Events.OnInterstitialAdError -= OnInterstitialError;
    }
}
