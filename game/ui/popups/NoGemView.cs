using Abilities;
using Engine;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using UI.Scripts;

/// <summary>
/// Tells the player that gems are short. It stands over every pop-up that can send the player here (the
/// out-of-moves offer, the starting level picker) and closes by itself once a swap or a smash is affordable.
/// Its shop button opens the scene's shop over whatever is open.
/// </summary>
public partial class NoGemView : ViewBase
{
    Button shopBtn = null!;
    Button noBtn = null!;
    TermLabel balance = null!;

    protected override int DrawOrder => ScreenLayers.Shortage;

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
        ShopButton.On(shopBtn);
    }

    protected override void OnStart()
    {
        InstantHide();
        AbilityHandler.onInsufficienGem += Show;
        StartBoostView.onInsufficienGem += Show;
        PlayerInfoHandler.OnCurrencyChange += CloseWhenAffordable;
        shopBtn.onClick += Hide;
        noBtn.onClick += Hide;
    }

    protected override void OnDestroy()
    {
        AbilityHandler.onInsufficienGem -= Show;
        StartBoostView.onInsufficienGem -= Show;
        PlayerInfoHandler.OnCurrencyChange -= CloseWhenAffordable;
        shopBtn.onClick -= Hide;
        noBtn.onClick -= Hide;
    }

    protected override void OnShow()
    {
        base.OnShow();
        ShowBalance(PlayerInfoHandler.GetBalance());
    }

    void CloseWhenAffordable(int oldBalance, int newBalance)
    {
        ShowBalance(newBalance);
        // Only an open pop-up closes: hiding a closed one would report a closing that nothing opened.
        if (IsOpen && (AbilityHandler.HasEnoughGems(AbilityName.Smash) || AbilityHandler.HasEnoughGems(AbilityName.Swap))) Hide();
    }

    void ShowBalance(int gems) => balance.SetText(GameText.Number(gems));
}
