using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using UI.Scripts.Shop;
using AnalyticsFacade = Scripts.Analytics.Analytics;

namespace UI.Scripts;

/// <summary>The reward of an ad: (surcharge + base) over a divider, with 3 for a divider that is not positive.</summary>
public static class RewardDivider
{
    public const float Fallback = 3;

    public static float Safe(float divider) => divider > 0 && float.IsFinite(divider) ? divider : Fallback;

    public static int Amount(int amount, float divider) => Math.Max(0, (int)(amount / Safe(divider)));
}

/// <summary>The card at the top of the shop: gems for watching a rewarded ad, more as the player climbs.</summary>
public sealed class FreeGemCard : Component
{
    /// <summary>
    /// Shows a rewarded ad for the card; the advertising layer calls back <see cref="SetRewardFlag"/>, then
    /// <see cref="RewardedClosed"/> or <see cref="RewardedError"/>. Without one the card reports that no ad is ready.
    /// </summary>
    public static Action<FreeGemCard>? ShowRewardVideo { get; set; }

    Button freeGemButton = null!;
    TermLabel rewardText = null!;
    Node disableTintImage = null!;
    int _amountOfGem;
    bool _rewardReady;
    bool waiting;

    public int Amount => _amountOfGem;

    public static FreeGemCard Create(Node parent)
    {
        var panel = Ui.Panel(new Vector2(ShopCards.CardWidth, 230), Glintrow.UI.Palette.PanelHigh);
        panel.Name = "FreeGemCard";
        var card = panel.Add<FreeGemCard>();
        var line = Ui.Text("Shop/FreeGems", Metrics.TextHeading, new Vector2(400, 70));
        line.Add<ShrinkToText>();
        card.rewardText = line.Get<TermLabel>()!;
        var watch = Ui.Button(Icons.Video, "Button/Watch", ButtonStyle.Buy);
        card.freeGemButton = watch;
        var row = Ui.Row(ShopCards.Picture(ShopArt.Handful, 170), line, watch.Node);
        panel.AddChild(row);
        var tint = new Node("Dim", panel).Fill();
        var img = tint.Add<Image>();
        img.Color = Glintrow.UI.Palette.Shade;
        img.CornerRadius = Metrics.RadiusPanel;
        img.RaycastTarget = false;
        card.disableTintImage = tint;
        tint.SetActive(false);
        parent.AddChild(panel);
        return card;
    }

    protected override void OnStart() => PlayerInfoHandler.OnCurrentLevelChanged += UpdateRewardAmount;

    protected override void OnDestroy() => PlayerInfoHandler.OnCurrentLevelChanged -= UpdateRewardAmount;

    protected override void OnEnable()
    {
        freeGemButton.onClick += OnClickFreeGem;
        UpdateRewardAmount();
    }

    protected override void OnDisable() => freeGemButton.onClick -= OnClickFreeGem;

    public void UpdateRewardAmount(long previousLevel, long currentLevel) => UpdateRewardAmount();

    public void UpdateRewardAmount()
    {
        var economy = EconomyPlayerPrefs.CurrentInstance;
        _amountOfGem = RewardDivider.Amount(AbilityHandler.CalculateSurcharge() + economy.freeGemCount, economy.abilityPriceDivider);
        rewardText.SetParameter("value", NumberFormatting.ConvertToScientificAlphabeticFormat(new Quillmoor.Utilities.HugeNumber(_amountOfGem), 0, true, true).Trim());
    }

    public void OnClickFreeGem()
    {
        _rewardReady = false;
        freeGemButton.Interactable = false;
        waiting = true;
        AnalyticsFacade.SendRewardAdDesignEvent(_amountOfGem, "attempt", "freeGem");
        if (ShowRewardVideo is { } show) show(this);
        else RewardedError("no rewarded ad is available");
    }

    public void SetRewardFlag()
    {
        if (waiting) _rewardReady = true;
    }

    public void RewardedClosed()
    {
        if (!waiting) return;
        waiting = false;
        freeGemButton.Interactable = true;
        if (_rewardReady) RewardPlayer();
        else WarningManager.Instance?.ShowWarning("Please watch the full ad to get the reward", "Reward failed!", true);
    }

    public void RewardPlayer()
    {
        _rewardReady = false;
        CurrencyManager.Instance?.EarnReward(_amountOfGem, "watchAds", "freeGem", Node);
        AnalyticsFacade.SendRewardAdDesignEvent(_amountOfGem, "success", "freeGem");
    }

    public void RewardedError(string message)
    {
        Quillmoor.Haptic.HapticManager.Instance?.PlayFailureHaptic();
        MyDebug.Info("Rewarded video error " + message);
        WarningManager.Instance?.ShowWarning("Please check your internet connection", "Ad not ready!", true);
        AnalyticsFacade.SendRewardAdDesignEvent(_amountOfGem, "fail", "freeGem");
        waiting = false;
        freeGemButton.Interactable = true;
    }

    public void ChangeButtonStatus(bool status)
    {
        freeGemButton.Interactable = status;
        disableTintImage.SetActive(!status);
    }
}
