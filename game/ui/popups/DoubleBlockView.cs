/*
 * Opens on the match recorder's event and holds the block, the raised level and a callback until
 * the player answers. OnShow fetches the price and attaches the button handlers; OnHide takes them
 * off. A refusal raises the board event with false. Yes hands the price to PlayerInfoHandler
 * together with UpgradeBlockLevel, which closes the offer and reports the acceptance.
 */
using Engine;
using Glintrow.UI;
using Ottervale.InGameCurrency.Scripts.Models;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The offer after a block one level below the greatest was made: pay gems to raise it one more level. Either
/// answer lets the board finish its turn; too few gems keep the offer open with the shared warning.
/// </summary>
public partial class DoubleBlockView : ViewBase
{
    BlockInUI currentBlock = null!;
    BlockInUI nextBlock = null!;
    Button noButton = null!;
    Button yesButton = null!;
    TermLabel priceText = null!;
    CurrencyDisplay currencyDisplay = null!;
    long _highPowerNumber;
    BlockController? blockToDouble;
    Action<long>? _onOfferAccepted;
    int _price;

    public int Price => _price;

    protected override void OnEnable()
    {
        InstantHide();
        PlayerMatchProgressRecorder.OnGreatestBlockCreateAgain += OfferDoubling;
    }

    protected override void OnDisable() => PlayerMatchProgressRecorder.OnGreatestBlockCreateAgain -= OfferDoubling;

    public void OfferDoubling(long level, BlockController block, Action<long>? onOfferAccepted)
    {
        blockToDouble = block;
        _onOfferAccepted = onOfferAccepted;
        // The level after doubling, reported with either answer: an offer on level 7 sends 8 both
        // times, and only the bool tells acceptance from refusal.
        _highPowerNumber = level + 1;
        currentBlock.SetLevel(level);
        nextBlock.SetLevel(level + 1);
        currentBlock.SetNormal();
        nextBlock.SetNormal();
        AnalyticsEvents.SendGameInteractionDesignEvent("offerDoubleBlock");
        Show();
    }

    protected override void OnShow()
    {
        base.OnShow();
        // Hide only closes the view; the board gets its answer from RefuseDoubleBlock, so this
        // button needs both handlers.
        Listen(noButton, Hide);
        Listen(noButton, RefuseDoubleBlock);
        Listen(yesButton, OnClickYesButton);
        // Fetched at each opening and kept, so the amount that OnClickYesButton spends is the one
        // displayed here.
        _price = AbilityHandler.DoubleBlockPrice();
        priceText.SetParameter("value", NumberFormatting.ConvertToScientificAlphabeticFormat(new HugeNumber(_price), 0, true, true).Trim());
        currencyDisplay.Node.SetActive(true);
        currencyDisplay.UpdateInfo();
    }

    /// <summary>
    /// Removes the three handlers that OnShow adds; without this, each reopening would add another
    /// set to the same buttons.
    /// </summary>
    protected override void OnHide()
    {
        base.OnHide();
        noButton.onClick -= Hide;
        noButton.onClick -= RefuseDoubleBlock;
        yesButton.onClick -= OnClickYesButton;
        currencyDisplay.Node.SetActive(false);
    }

    public void RefuseDoubleBlock()
    {
        AnalyticsEvents.SendUserInteractionDesignEvent("refuseDoubleBlock");
        RaiseDoubleBlockDoubleOffered(false, _highPowerNumber, blockToDouble!);
    }

    public void OnClickYesButton()
    {
        // UpgradeBlockLevel is passed on as a callback. Nothing here closes the view, so the offer
        // stays open unless that callback runs.
        PlayerInfoHandler.SpendCurrency(_price, "boost", "doubleBlock", UpgradeBlockLevel);
        AnalyticsEvents.SendUserInteractionDesignEvent("doubleBlock");
    }

    void UpgradeBlockLevel()
    {
        Hide();
        // The board event comes first, then the callback given with the offer; both receive the
        // raised level.
        RaiseDoubleBlockDoubleOffered(true, _highPowerNumber, blockToDouble!);
        _onOfferAccepted?.Invoke(_highPowerNumber);
    }
}
