/*
 * Runs the settings pop-up. OnEnable hides it and subscribes to its controls and to the shop
 * events, and CleanupEventSubscriptions undoes that on disable and destroy. OnShow starts the tap
 * counts afresh and calls ToggleButtons, the common refresh that also follows shop initialisation,
 * a successful restore and a change of debug mode. The title and sound handlers share two
 * counters, from which three hidden gestures are read. Debug mode, the finished restore and the
 * forced ad network live in preferences, so they outlast the view.
 */
using System.Globalization;
using Components;
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow;
using Glintrow.UI;
using Quillmoor.Ads;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.IAP;
using Quillmoor.Kelp.Core;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.HapticConfig;
using Quillmoor.RemoteConfig.Models.SupportButtonConfig;
using Zorv.RateGame;

namespace UI.Scripts;

/// <summary>
/// The settings pop-up: sound and haptics, the language, privacy options, restoring purchases, removal of ads,
/// support and the version with its update button. Tapping the title and the sound switch enough times turns the
/// developer section on or off, copies the player id or fetches the values the server forces on this player.
/// </summary>
public partial class SettingView : ViewBase
{
    /// <summary>Taps of both the title and the sound switch above this turn debug mode over.</summary>
    public const int ToggleThreshold = 5;

    /// <summary>Sound-switch taps above this copy the player id.</summary>
    public const int CopyThreshold = 10;

    /// <summary>Title taps from this on fetch the server-forced values.</summary>
    public const int RestoreThreshold = 12;

    /// <summary>The page of the game's privacy policy, opened from the foot of the pop-up.</summary>
    public const string PrivacyPolicyUrl = "https://quillmoor.example/glintrow/privacy";

    public const string GOOGLE_UMP_PRIVACY_BUTTON_SETUP_FAILED = "Google UMP privacy button setup failed: ";
    public const string HIDING_PRIVACY_BUTTON = ". Hiding privacy button.";
    public const string GOOGLE_UMP_SHOW_FORM_FAILED = "Google UMP ShowForm failed: ";
    public const string PRIVACY_FORM_CANNOT_BE_DISPLAYED = ". Privacy form cannot be displayed.";
    const string DebugModeKey = "DebugMode";
    const string RestoreCompleteKey = "PurchaseRestoreComplete";

    /// <summary>
    /// Must be set before the view is enabled, since OnEnable skips the subscription when it is
    /// null.
    /// </summary>
    public Button? settingButton;
    Button noAdsButton = null!;
    Button titleButton = null!;
    SfxButton soundButton = null!;
    HapticButton hapticButton = null!;
    TermLabel languageText = null!;
    Button privacyButton = null!;
    Button restorePurchaseButton = null!;
    NewVersionButton newVersionButton = null!;
    Node debugContainer = null!;
    Button debugException = null!;
    Button showRatingButton = null!;
    Dropdown mediationChooser = null!;
    TermLabel tokenString = null!;
    Button tokenButton = null!;
    Button copyIdButton = null!;
    SupportButton supportButton = null!;
    /// <summary>
    /// Taps since the pop-up was shown or since a gesture last cleared them. Both counts feed
    /// EnableDebugButtons; the title count alone feeds OpenRestoreView and the sound count alone
    /// CopyTokenWithSoundClick.
    /// </summary>
    int _nameClicked, _soundClicked;

    /// <summary>The consent service's privacy options; without one the button stays hidden.</summary>
    public static IPrivacyOptions? Privacy { get; set; }

    /// <summary>Fetches and applies the values the server forces on this player (started, not awaited).</summary>
    public static Func<Task>? ForceRestoreData { get; set; }

    /// <summary>
    /// Either stored flag is enough to turn this on, so the setter has to write both: clearing just
    /// one would leave debug mode on. The setter also moves the log level along.
    /// </summary>
    public static bool ISDebugMode
    {
        get => AnalyticsPlayerPrefs.UserDebugMode || Prefs.GetInt(DebugModeKey, 0) == 1;
        set
        {
            Prefs.SetInt(DebugModeKey, value ? 1 : 0);
            MyDebug.SetLogLevel(value ? QuillmoorErrorSeverity.DebugSeverity : QuillmoorErrorSeverity.InfoSeverity);
            AnalyticsPlayerPrefs.UserDebugMode = value;
        }
    }

    public static bool PurchaseRestoreComplete
    {
        get => Prefs.GetInt(RestoreCompleteKey, 0) == 1;
        set => Prefs.SetInt(RestoreCompleteKey, value ? 1 : 0);
    }

    /// <summary>
    /// Reads the node itself, so it tells what was last applied by OnEnable or ToggleButtons rather
    /// than the stored flag.
    /// </summary>
    public bool DeveloperSectionShown => debugContainer.ActiveSelf;

    protected override void OnCreate()
    {
        base.OnCreate();
        canCloseByOverlayClick = true;
    }

    protected override void OnEnable()
    {
        InstantHide();
        // Removing a handler that is not there does nothing, so removing before adding keeps one
        // subscription even if OnEnable runs again without a cleanup between.
        tokenButton.onClick -= CopyToken;
        tokenButton.onClick += CopyToken;
        Listen(copyIdButton, CopyToken);
        UpdateScore();
        if (settingButton != null) Listen(settingButton, Show);
        Listen(debugException, SendDebugException);
        Listen(showRatingButton, ShowRatingView);
        IAPManager.onInitializeSuccess -= ToggleButtons;
        IAPManager.onInitializeSuccess += ToggleButtons;
        Listen(restorePurchaseButton, RestorePurchaseClicked);
        debugContainer.SetActive(ISDebugMode);
        Listen(titleButton, CountOnNameClick);
        soundButton.button.onValueChanged -= CountOnSoundClick;
        soundButton.button.onValueChanged += CountOnSoundClick;
        hapticButton.Node.SetActive(HapticConfigPlayerPrefs.CurrentInstance.isEnabled);
        ShopHandler.onPurchaseComplete -= HandleNoAdsButton;
        // The delegate's parameter selects the overload that takes a PurchaseModel.
        ShopHandler.onPurchaseComplete += HandleNoAdsButton;
        mediationChooser.onValueChanged -= SetMediation;
        mediationChooser.onValueChanged += SetMediation;
    }

    protected override void OnDisable() => CleanupEventSubscriptions();

    protected override void OnDestroy() => CleanupEventSubscriptions();

    /// <summary>
    /// Runs on disable and again on destroy; the second pass finds nothing left to remove. The shop
    /// events are static and would otherwise keep calling into, and holding on to, a view that is
    /// gone. A subscription added in OnEnable needs its counterpart here.
    /// </summary>
    void CleanupEventSubscriptions()
    {
        tokenButton.onClick -= CopyToken;
        copyIdButton.onClick -= CopyToken;
        ShopHandler.onPurchaseComplete -= HandleNoAdsButton;
        if (settingButton != null) settingButton.onClick -= Show;
        debugException.onClick -= SendDebugException;
        showRatingButton.onClick -= ShowRatingView;
        restorePurchaseButton.onClick -= RestorePurchaseClicked;
        titleButton.onClick -= CountOnNameClick;
        soundButton.button.onValueChanged -= CountOnSoundClick;
        privacyButton.onClick -= ShowPrivacyForm;
        mediationChooser.onValueChanged -= SetMediation;
        IAPManager.onInitializeSuccess -= ToggleButtons;
        IAPManager.onRestoreSuccess -= OnRestoreSuccess;
        IAPManager.onRestoreFailed -= OnRestoreFailed;
    }

    protected override void UpdateScore()
    {
        base.UpdateScore();
        HandleNoAdsButton();
        // Without a player id the line begins with "N/A", for example "N/A - Success: False"
        // before the backend is ready.
        var uuid = KelpServices.UserInfo?.uuid;
        tokenString.SetLiteral(string.Format(CultureInfo.InvariantCulture, "{0} - Success: {1}",
            string.IsNullOrEmpty(uuid) ? "N/A" : uuid, KelpServices.Ready ? "True" : "False"));
    }

    protected override void OnShow()
    {
        base.OnShow();
        FillMediationChooser();
        // A gesture has to be completed within one opening, because taps from an earlier one are
        // dropped here.
        _nameClicked = 0;
        _soundClicked = 0;
        supportButton.Node.SetActive(SupportButtonConfigPlayerPrefs.CurrentInstance.isEnabled);
        ToggleButtons();
    }

    protected override void OnHide()
    {
        base.OnHide();
        privacyButton.onClick -= ShowPrivacyForm;
    }

    public void ToggleButtons()
    {
        // Shop events can arrive late, when the nodes used below no longer exist.
        if (IsDestroyed) return;
        SetPrivacyButton();
        SetRestorePurchaseButton();
        HandleNoAdsButton();
        newVersionButton.UpdateData();
        debugContainer.SetActive(ISDebugMode);
        // Comes last because the calls above show and hide rows, and the window has to be measured
        // with the final set.
        RelayoutWindow();
    }

    public void SetPrivacyButton()
    {
        try
        {
            // With no consent service the comparison is null == true, which is false, so the
            // button is hidden. An exception from the service ends the same way through the catch.
            ConfigurePrivacyButton(Privacy?.IsPrivacyOptionsRequired() == true);
        }
        catch (Exception e)
        {
            HandlePrivacyButtonSetupFailure(e);
        }
    }

    public void ConfigurePrivacyButton(bool available)
    {
        privacyButton.Node.SetActive(available);
        // Removed in either case and added back only when available, so repeated refreshes do not
        // stack up handlers and one tap opens one form.
        privacyButton.onClick -= ShowPrivacyForm;
        if (available) privacyButton.onClick += ShowPrivacyForm;
    }

    public void HandlePrivacyButtonSetupFailure(Exception exception)
    {
        MyDebug.LogWarning(GOOGLE_UMP_PRIVACY_BUTTON_SETUP_FAILED + exception.Message + HIDING_PRIVACY_BUTTON);
        privacyButton.Node.SetActive(false);
    }

    public void ShowPrivacyForm()
    {
        try
        {
            Privacy?.ShowPrivacyOptionsForm();
        }
        catch (Exception e)
        {
            HandlePrivacyFormDisplayFailure(e);
        }
    }

    public void HandlePrivacyFormDisplayFailure(Exception exception) =>
        MyDebug.LogWarning(GOOGLE_UMP_SHOW_FORM_FAILED + exception.Message + PRIVACY_FORM_CANNOT_BE_DISPLAYED);

    public void SetRestorePurchaseButton()
    {
        // Two separate conditions: a completed restore greys the button out, while the shop
        // decides whether it is visible at all.
        restorePurchaseButton.Interactable = !PurchaseRestoreComplete;
        restorePurchaseButton.Node.SetActive(IAPManager.CanShowRestoreButton());
    }

    public void RestorePurchaseClicked()
    {
        // Subscribed and disabled before RestorePurchases is called, so that a result raised
        // during the call is still handled and finds the button in its waiting state.
        IAPManager.onRestoreSuccess -= OnRestoreSuccess;
        IAPManager.onRestoreFailed -= OnRestoreFailed;
        IAPManager.onRestoreSuccess += OnRestoreSuccess;
        IAPManager.onRestoreFailed += OnRestoreFailed;
        restorePurchaseButton.Interactable = false;
        IAPManager.RestorePurchases();
    }

    public void OnRestoreSuccess()
    {
        if (IsDestroyed) return;
        IAPManager.onRestoreSuccess -= OnRestoreSuccess;
        IAPManager.onRestoreFailed -= OnRestoreFailed;
        restorePurchaseButton.Interactable = true;
        // Must be stored before ToggleButtons, which reads it through SetRestorePurchaseButton and
        // disables the button again. After a success the button therefore ends up disabled.
        PurchaseRestoreComplete = true;
        WarningManager.Instance?.ShowWarning("Msg/SuccessfullyCompleted");
        ToggleButtons();
    }

    public void OnRestoreFailed(string message)
    {
        if (IsDestroyed) return;
        IAPManager.onRestoreSuccess -= OnRestoreSuccess;
        IAPManager.onRestoreFailed -= OnRestoreFailed;
        // PurchaseRestoreComplete is left as it was, and the player can tap again for another try.
        restorePurchaseButton.Interactable = true;
        WarningManager.Instance?.ShowWarning("Msg/SomeThingWentWrong");
    }

    /// <summary>The removal of ads is offered while the shop sells it and until it has been bought.</summary>
    public void HandleNoAdsButton()
    {
        if (IsDestroyed) return;
        BuyButton.OfferNoAds(noAdsButton);
        RelayoutWindow();
    }

    void HandleNoAdsButton(Quillmoor.IAP.Models.PurchaseModel _) => HandleNoAdsButton();

    /// <summary>
    /// Lists the automatic choice (naming the network it would put first) and the networks usable here, and shows
    /// the one forced for debugging, or the automatic choice when none is forced or it is no longer usable.
    /// </summary>
    public void FillMediationChooser()
    {
        var available = AdManager.GetAvailableMediationsForPlatform().Select(static m => m.FriendlyName).ToList();
        var preferred = AdManager.PreferredMediations;
        mediationChooser.options.Clear();
        mediationChooser.options.Add(preferred.Count > 0 ? "Auto (" + preferred[0] + ")" : "Auto");
        mediationChooser.options.AddRange(available);
        var forced = AdsPlayerPrefs.DebugMediation;
        // Entry 0 is the automatic choice, so networks are shifted by one. With A and B available,
        // a forced B has index 1 and selects entry 2; a forced name no longer listed gives -1 and
        // selects 0. Setting it without notification keeps this from calling SetMediation, which
        // would call back here.
        mediationChooser.SetValueWithoutNotify(string.IsNullOrEmpty(forced) ? 0 : available.IndexOf(forced) + 1);
        mediationChooser.RefreshShownValue();
    }

    /// <summary>Forces the chosen network while debug mode is on; the automatic choice forces none. The ad manager takes it at its next start.</summary>
    public void SetMediation(int index)
    {
        if (IsDestroyed || index < 0 || index >= mediationChooser.options.Count) return;
        // Stores the text of the entry, which FillMediationChooser later looks up among the
        // friendly names, so the entries must stay exactly those names.
        AdsPlayerPrefs.DebugMediation = index == 0 ? "" : mediationChooser.options[index];
        MyDebug.Info(string.Format(CultureInfo.InvariantCulture, "SetMediation: arg0={0}, DebugMediation='{1}'", index, AdsPlayerPrefs.DebugMediation));
        FillMediationChooser();
    }

    public void CountOnNameClick()
    {
        // The order matters: when EnableDebugButtons acts it clears the counts, so OpenRestoreView
        // then sees zero and one tap sets off one gesture at most.
        _nameClicked++;
        EnableDebugButtons();
        OpenRestoreView();
    }

    void CountOnSoundClick(bool _)
    {
        _soundClicked++;
        EnableDebugButtons();
        CopyTokenWithSoundClick();
    }

    public void EnableDebugButtons()
    {
        // Turning debug mode on takes six taps on each of the two; turning it off takes six on the
        // title alone. Six title and five sound taps do nothing yet, and the next sound tap
        // completes it.
        var reached = ISDebugMode ? _nameClicked > ToggleThreshold : _nameClicked > ToggleThreshold && _soundClicked > ToggleThreshold;
        if (!reached) return;
        // Cleared before the flip, or the title count of 6 would still be above the threshold and
        // the next tap would switch debug mode straight back.
        _nameClicked = 0;
        _soundClicked = 0;
        ISDebugMode = !ISDebugMode;
        WarningManager.Instance?.ShowWarning(string.Format(CultureInfo.InvariantCulture, "{0} set. Will apply after next opening",
            "Debug mode " + (ISDebugMode ? "True" : "False")), "", true);
        ToggleButtons();
    }

    public void CopyTokenWithSoundClick()
    {
        // The eleventh sound tap copies, and the count then starts again from zero. Six title taps
        // along the way would complete the debug gesture first and clear it.
        if (_soundClicked <= CopyThreshold) return;
        _soundClicked = 0;
        CopyToken();
    }

    public void OpenRestoreView()
    {
        // The twelfth title tap gets here only while debug mode is off and the sound switch has
        // had at most five taps; otherwise EnableDebugButtons has cleared the count at an earlier
        // tap.
        if (_nameClicked < RestoreThreshold) return;
        _nameClicked = 0;
        WarningManager.Instance?.ShowWarning("Msg/PleaseWait");
        // With no delegate set, the notice above is all that happens.
        _ = ForceRestoreData?.Invoke();
    }

    /// <summary>Copies the player id. Before the backend has given one, the clipboard is left alone.</summary>
    public static void CopyToken()
    {
        var uuid = KelpServices.UserInfo?.uuid;
        if (string.IsNullOrEmpty(uuid))
        {
            WarningManager.Instance?.ShowWarning("Msg/SomeThingWentWrong");
            return;
        }

        Platform.ClipboardText = uuid;
        WarningManager.Instance?.ShowWarning("Token copied", "", true);
    }

    public static void SendDebugException()
    {
        // The exception is created but not thrown, so it reaches the log without interrupting the
        // caller.
        MyDebug.LogException(new Exception("DEBUG EXCEPTION, CHECK KEYS UNDER THE LOGS EVENT"));
        WarningManager.Instance?.ShowWarning("Debug exception sent", "", true);
    }

    public static void ShowRatingView() => API.ForceShowRatePopup(null);
}

/// <summary>What the settings screen asks of the consent service.</summary>
public interface IPrivacyOptions
{
    /// <summary>
    /// Asked again on each ToggleButtons, so the answer may change while the game runs; an
    /// exception counts as not required.
    /// </summary>
    bool IsPrivacyOptionsRequired();

    void ShowPrivacyOptionsForm();
}
