using Engine;
using Quillmoor.Ads;
using Quillmoor.Ads.Services;
using Quillmoor.Ads.Services.Data;
using Quillmoor.Analytics;
using Quillmoor.RemoteConfig.Models.AdsConfig;
using UI.Scripts;

namespace UI.UIV2.Scripts;

/// <summary>
/// A card that shows one native ad: title, description, call to action, icon and picture, all from the network.
/// The card asks the ad manager to load and show, hands over its parts for the network to register taps on, and
/// fills itself when the content arrives. At most one native ad is shown per run; never in the first session,
/// never after the removal of ads, and only when remote configuration switches native ads on.
/// </summary>
public partial class NativeBannerView : ViewBase
{
    static bool _shownThisSession;

    public Label? titleText;
    public Label? descriptionText;
    public Label? ctaText;
    public Image? adImage;
    public Image? iconImage;
    ImageFitter? adFitter;

    bool _loadRequested;
    bool _pendingShow;
    bool _bindingsValidated;

    public static bool ShownThisSession => _shownThisSession;

    protected override void OnEnable()
    {
        Events.OnNativeBannerReady -= OnNativeBannerReady;
        Events.OnNativeBannerReady += OnNativeBannerReady;
        Events.OnNativeBannerAdData -= OnNativeBannerAdData;
        Events.OnNativeBannerAdData += OnNativeBannerAdData;
        Events.OnInitializeSuccess -= OnMediationInitialized;
        Events.OnInitializeSuccess += OnMediationInitialized;
        if (!_shownThisSession && AdManager.IsNativeBannerReady()) TryLoadAndShow();
    }

    protected override void OnDisable()
    {
        Events.OnNativeBannerReady -= OnNativeBannerReady;
        Events.OnNativeBannerAdData -= OnNativeBannerAdData;
        Events.OnInitializeSuccess -= OnMediationInitialized;
        _loadRequested = false;
        _pendingShow = false;
        AdManager.DestroyNativeBannerAd();
    }

    protected override void OnDestroy() => AdManager.DestroyNativeBannerAd();

    protected override void OnHide()
    {
        base.OnHide();
        AdManager.DestroyNativeBannerAd();
    }

    public void TryLoadAndShow()
    {
        if (_shownThisSession) return;
        if (!AdsConfigPlayerPrefs.CurrentInstance.enableNativeBanner || AdsPlayerPrefs.IsAdPurchased || AnalyticsPlayerPrefs.SessionCount < 2)
        {
            Hide();
            return;
        }
        ValidateBindings();
        if (AdManager.IsNativeBannerReady())
        {
            _loadRequested = false;
            _pendingShow = true;
            AdManager.ShowNativeBannerAd(CreateReferencesObject());
            return;
        }
        if (_loadRequested) return;
        _loadRequested = true;
        _pendingShow = true;
        AdManager.LoadNativeBannerAd();
    }

    void OnMediationInitialized(IAdService mediation)
    {
        if (!_shownThisSession && mediation.SupportsNativeBanner) TryLoadAndShow();
    }

    void OnNativeBannerReady(IAdService mediation)
    {
        if (!_shownThisSession && _pendingShow) AdManager.ShowNativeBannerAd(CreateReferencesObject());
    }

    void OnNativeBannerAdData(NativeBannerAdData? data)
    {
        if (data == null)
        {
            MyDebug.LogWarning("[NativeBannerView] OnNativeBannerAdData received null payload.");
            return;
        }
        _loadRequested = false;
        PopulateContent(data);
        _shownThisSession = true;
        Show();
    }

    public void PopulateContent(NativeBannerAdData data)
    {
        SetText(titleText, data.Title);
        SetText(descriptionText, data.Description);
        SetText(ctaText, data.CallToActionText);
        SetPicture(adImage, data.LandscapeBannerImage);
        // The strip goes with its picture; a new picture of another shape is fitted again.
        adImage?.Node.Parent?.SetActive(data.LandscapeBannerImage != null);
        adFitter?.FitBackground();
        SetPicture(iconImage, data.IconImage);
    }

    static void SetText(Label? label, string? text)
    {
        if (label == null) return;
        var has = !string.IsNullOrEmpty(text);
        label.Node.SetActive(has);
        if (!has) return;
        // The network's words run in their own direction, whatever the language of the screen, and keep its figures.
        if (label.Node.Get<Glintrow.UI.TermLabel>() is { } term) term.SetLiteral(text!, verbatim: true);
        else PersianLetterReplacer.HandleR2LText(text!, label);
    }

    static void SetPicture(Image? image, SkiaSharp.SKImage? picture)
    {
        if (image == null) return;
        image.Node.SetActive(picture != null);
        if (picture != null) image.Bitmap = picture;
    }

    public void ValidateBindings()
    {
        if (_bindingsValidated) return;
        _bindingsValidated = true;
        if (titleText == null) MyDebug.LogWarning("NativeBannerView: titleText is not assigned.");
        if (descriptionText == null) MyDebug.LogWarning("NativeBannerView: descriptionText is not assigned.");
        if (ctaText == null) MyDebug.LogWarning("NativeBannerView: ctaText is not assigned.");
        if (adImage == null) MyDebug.LogWarning("NativeBannerView: adImage is not assigned.");
        if (iconImage == null) MyDebug.LogWarning("NativeBannerView: iconImage is not assigned.");
    }

    public NativeBannerReferences CreateReferencesObject()
    {
        if (titleText == null || descriptionText == null || ctaText == null || iconImage == null || adImage == null)
            MyDebug.LogWarning("[NativeBannerView] Some native banner bindings are null; click registration may be partially disabled.");
        return new NativeBannerReferences(titleText?.Node, descriptionText?.Node, ctaText?.Node, iconImage?.Node, adImage?.Node);
    }
}
