using Components;
using Engine;
using Glintrow.Scenes;
using Ottervale.SoundManager;
using Quillmoor.Haptic;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.HapticConfig;
using UI.Scripts;

/// <summary>
/// The pause pop-up, opened by the pause button of the top bar: resume, back to the menu, restart after a
/// confirmation, the haptics switch (when remote configuration allows it) and the removal of ads. Opening it
/// changes neither the time scale nor the game state.
/// </summary>
public partial class PauseView : ViewBase
{
    public RestartConfirmView confirmView = null!;
    public Button? pauseButton;
    Button homeButton = null!;
    Button resumeButton = null!;
    Button restartButton = null!;
    Button noAdsButton = null!;
    Toggle hapticButton = null!;
    Toggle soundButton = null!;

    /// <summary>
    /// Whether the player is away from the board: the pause pop-up is open (its restart confirmation stands over it),
    /// or the level picker that a restart opens still waits for Play.
    /// </summary>
    public static bool IsPaused => AnyOpen<PauseView>() || AnyOpen<StartBoostView>();

    /// <summary>The pop-up with its restart confirmation, opened by <paramref name="pause"/>.</summary>
    public static PauseView Create(Node parent, Button pause)
    {
        var confirm = Create<RestartConfirmView>(parent);
        var node = new Node(nameof(PauseView));
        var view = node.Add<PauseView>();
        view.confirmView = confirm;
        view.pauseButton = pause;
        parent.AddChild(node.Fill());
        confirm.Node.SetAsLastSibling();
        return view;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
    }

    protected override void OnEnable()
    {
        InstantHide();
        HandleHapticStatusBaseOnHapticExperiment();
        if (pauseButton != null) Listen(pauseButton, Show);
        Listen(homeButton, OnHomeBtnClicked);
        Listen(restartButton, OnRestartBtnClicked);
        Listen(resumeButton, Hide);
        hapticButton.onValueChanged += OnHapticToggled;
        soundButton.onValueChanged += OnSoundToggled;
        if (confirmView != null) confirmView.OnRestartConfirmed += OnRestartConfirmed;
    }

    protected override void OnDisable()
    {
        if (pauseButton != null) pauseButton.onClick -= Show;
        homeButton.onClick -= OnHomeBtnClicked;
        restartButton.onClick -= OnRestartBtnClicked;
        resumeButton.onClick -= Hide;
        hapticButton.onValueChanged -= OnHapticToggled;
        soundButton.onValueChanged -= OnSoundToggled;
        if (confirmView != null) confirmView.OnRestartConfirmed -= OnRestartConfirmed;
        ShopHandler.onPurchaseComplete -= HandleNoAdsButton;
    }

    protected override void OnStart()
    {
        // The confirmation is made before this pop-up has its references; listen now if enabling came too early.
        if (confirmView != null)
        {
            confirmView.OnRestartConfirmed -= OnRestartConfirmed;
            confirmView.OnRestartConfirmed += OnRestartConfirmed;
        }

        if (pauseButton != null) Listen(pauseButton, Show);
    }

    protected override void UpdateScore()
    {
        base.UpdateScore();
        HandleNoAdsButton();
        hapticButton.SetIsOnWithoutNotify(HapticManager.IsHapticEnabled);
        soundButton.SetIsOnWithoutNotify(SoundManager.IsSfxEnabled);
    }

    /// <summary>
    /// The removal of ads is offered while the shop sells it and until it has been bought; a purchase made while
    /// the pop-up is open takes the button away at once.
    /// </summary>
    public void HandleNoAdsButton()
    {
        BuyButton.OfferNoAds(noAdsButton);
        RelayoutWindow();
    }

    void HandleNoAdsButton(Quillmoor.IAP.Models.PurchaseModel _) => HandleNoAdsButton();

    protected override void OnShow()
    {
        base.OnShow();
        ShopHandler.onPurchaseComplete -= HandleNoAdsButton;
        ShopHandler.onPurchaseComplete += HandleNoAdsButton;
    }

    protected override void OnHide()
    {
        base.OnHide();
        ShopHandler.onPurchaseComplete -= HandleNoAdsButton;
    }

    public void HandleHapticStatusBaseOnHapticExperiment() =>
        hapticButton.Node.SetActive(HapticConfigPlayerPrefs.CurrentInstance.isEnabled);

    public void OnHomeBtnClicked() => SceneManager.LoadScene(SceneCatalog.Menu);

    public void OnRestartBtnClicked() => confirmView.Show();

    /// <summary>Closes the pause pop-up and lets the scene's board reset the run.</summary>
    public void OnRestartConfirmed()
    {
        Hide();
        Node.Scene?.Root.GetInChildren<GameMaster>()?.HandleReset();
    }

    void OnHapticToggled(bool _) => HapticManager.Instance?.ToggleHaptic();

    void OnSoundToggled(bool _) => SoundManager.Instance?.ToggleSound();
}
