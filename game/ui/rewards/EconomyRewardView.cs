/*
 * Turns a weekly grant event into an open pop-up and a credit. InitializeViewForWeeklyReward sets
 * the reason and message, then InitializeView clears old payouts, drops empty grants, and lets
 * SetProduct build the payout and credit it before Show. The subscription lasts while the
 * component is enabled, even when the pop-up is hidden.
 */
using Engine;
using Glintrow.UI;
using Quillmoor.Kelp.Economy.Models;

namespace UI.UIV2.Scripts;

/// <summary>The weekly gem grant: shows the gems that arrived and credits them as it opens.</summary>
public partial class EconomyRewardView : PayoutView
{
    public TermLabel message = null!;
    Node _particleSystem = null!;
    string _reason = "";

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing first keeps a single subscription, since a second one would credit the same
        // grant twice.
        EconomyRewardHandler.OnWeeklyGemRewardGranted -= InitializeViewForWeeklyReward;
        EconomyRewardHandler.OnWeeklyGemRewardGranted += InitializeViewForWeeklyReward;
    }

    protected override void OnDisable() => EconomyRewardHandler.OnWeeklyGemRewardGranted -= InitializeViewForWeeklyReward;

    public void InitializeViewForWeeklyReward(UserVirtualCurrency virtualCurrency)
    {
        _reason = "WeeklyReward";
        message.Term = "WeeklyReward";
        InitializeView(virtualCurrency);
    }

    public void InitializeView(UserVirtualCurrency? virtualCurrency)
    {
        DestroyAllItems();
        if (virtualCurrency == null || virtualCurrency.Balance <= 0) return;
        SetProduct(virtualCurrency);
        Show();
    }

    public void SetProduct(UserVirtualCurrency virtualCurrency)
    {
        var item = CreateImagePayout(Icons.Gem, Palette.Gem, virtualCurrency.Balance, "Gem", false, 0);
        CurrencyManager.Instance?.EarnReward(virtualCurrency.Balance, _reason, "gem", item);
        // With count 0 the payout waits 0.5 seconds and grows for 0.2, so the sparks burst at 0.7,
        // just as it reaches full size.
        Invoke(PlayParticle, 0.7f, unscaled: true);
    }

    /// <summary>Test hook: shows a payout without the balance check.</summary>
    public void ShowTest(UserVirtualCurrency virtualCurrency)
    {
        // SetProduct also credits the balance, under the reason last set.
        SetProduct(virtualCurrency);
        Show();
    }

    public void PlayParticle() => _particleSystem.Get<Particles>()?.Burst(40);
}
