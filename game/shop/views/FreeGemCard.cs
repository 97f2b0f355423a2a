using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using UI.Scripts.Shop;

namespace UI.Scripts;

/// <summary>The reward of an ad: (surcharge + base) over a divider, with 3 for a divider that is not positive.</summary>
public static class RewardDivider
{
    public const float Fallback = 3;

    public static float Safe(float divider) => divider > 0 && float.IsFinite(divider) ? divider : Fallback;

    public static int Amount(long amount, float divider) => (int)Math.Clamp(amount / Safe(divider), 0, int.MaxValue);

    /// <summary>The free-gem reward now: (surcharge + the economy's free gems) over its divider.</summary>
    public static int FreeGems()
    {
        var economy = EconomyPlayerPrefs.CurrentInstance;
        return Amount((long)AbilityHandler.CalculateSurcharge() + economy.freeGemCount, economy.abilityPriceDivider);
    }
}

/// <summary>The card at the top of the shop: gems for watching a rewarded ad, more as the player climbs.</summary>
public sealed class FreeGemCard : Component
{
    Button freeGemButton = null!;
    TermLabel rewardText = null!;
    Node disableTintImage = null!;
    RewardedWatch watch = null!;
    int _amountOfGem;

    public int Amount => _amountOfGem;

    public static FreeGemCard Create(Node parent)
    {
        var panel = Ui.Panel(new Vector2(ShopCards.CardWidth, 230), Glintrow.UI.Palette.PanelHigh);
        panel.Name = "FreeGemCard";
        var card = panel.Add<FreeGemCard>();
        // A fixed width, so that the row keeps clear of the card's edges in either language.
        var line = Ui.Text("Shop/FreeGems", Metrics.TextHeading, new Vector2(300, 70));
        card.rewardText = line.Get<TermLabel>()!;
        var watch = Ui.CompactButton("Button/Watch", Icons.Video, ButtonStyle.Buy, 340);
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
        card.watch = new RewardedWatch(EarnedAdRewards.FreeGem, card.RewardPlayer)
        {
            Gems = () => card._amountOfGem,
            OnSettled = () => card.freeGemButton.Interactable = true,
            OnFailed = static _ => Quillmoor.Haptic.HapticManager.Instance?.PlayFailureHaptic(),
        };
        parent.AddChild(panel);
        return card;
    }

    protected override void OnStart() => PlayerInfoHandler.OnCurrentLevelChanged += UpdateRewardAmount;

    protected override void OnDestroy()
    {
        PlayerInfoHandler.OnCurrentLevelChanged -= UpdateRewardAmount;
        watch.Stop();
    }

    protected override void OnEnable()
    {
        freeGemButton.onClick += OnClickFreeGem;
        UpdateRewardAmount();
    }

    protected override void OnDisable() => freeGemButton.onClick -= OnClickFreeGem;

    public void UpdateRewardAmount(long previousLevel, long currentLevel) => UpdateRewardAmount();

    public void UpdateRewardAmount()
    {
        _amountOfGem = RewardDivider.FreeGems();
        rewardText.SetParameter("value", NumberFormatting.ConvertToScientificAlphabeticFormat(new Quillmoor.Utilities.HugeNumber(_amountOfGem), 0, true, true).Trim());
    }

    /// <summary>The button stays unusable until the advertisement closes or fails, so one tap asks for one ad.</summary>
    public void OnClickFreeGem()
    {
        freeGemButton.Interactable = false;
        watch.Start();
    }

    /// <summary>Pays the reward the ad earned, in the save that forgets it; nothing when it was paid already.</summary>
    public void RewardPlayer()
    {
        using var save = PlayerInfoHandler.BatchSaves();
        if (EarnedAdRewards.Take(EarnedAdRewards.FreeGem) is { } gems) CurrencyManager.EarnAtOnce(gems, "watchAds", "freeGem", Node);
    }

    public void ChangeButtonStatus(bool status)
    {
        freeGemButton.Interactable = status;
        disableTintImage.SetActive(!status);
    }
}
