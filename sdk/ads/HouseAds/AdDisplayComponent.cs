/*
 * Takes one ad from ShowAd to its close. ShowAd clears what the previous ad left, stores the
 * callbacks, writes the texts, picks the media and the logo, then starts the close countdown and
 * activates the background. The media step returns a bool, and false ends the show before the
 * countdown and the shown callback. Bitmaps come in through Texture, which records them in
 * _loadedTextures for ReleaseTextures to dispose. The countdown ends in EnableCloseButton, which
 * also pays the reward, while taps arrive at the two button handlers. OnEnable finds the countdown
 * label and sets up the video player, so it has to run before a show that needs them.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Device;
using Engine.Scheduling;
using Engine.Text;
using Engine.Video;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Kelp.Advertisement.Data;
using SkiaSharp;

namespace Quillmoor.Kelp.Advertisement.Models.AdPlacements;

/// <summary>
/// Draws one house ad inside a placement: header, description, action button, main image or video, logo and a
/// close button behind a countdown (20 s rewarded, 5 s interstitial, none for the banner). It reports the show, the
/// click, the reward (when the countdown or the video ends) and the close through the callbacks of
/// <see cref="ShowAd"/>. Every creative comes from the cache; only videos are fetched here. Textures it loaded are
/// released whenever the display is reset.
/// </summary>
public sealed partial class AdDisplayComponent : Component
{
    public Image? backgroundImage;
    public RawImage? rawAssetImage;
    public Image? logoImage;
    public Button? actionButton;
    public Label? actionButtonText;
    public Label? adTitleText;
    public Label? adDescriptionText;
    public Button? closeButton;
    public Image? closeButtonImage;
    public Constants.AdFormat adFormat;
    public bool showCloseButton = true;

    /// <summary>A weight applied to every text when set; full-screen formats also get an outline.</summary>
    public FontWeight? customAdFont;

    /// <summary>
    /// Kept for the click handler, which looks for its URL here at tap time.
    /// </summary>
    Ad? _currentAd;
    /// <summary>
    /// LoadMainAsset sets this before it calls LoadImageAsset, which reads it; null means the cache
    /// held no main image.
    /// </summary>
    AssetCacheEntry? _currentMainAsset;
    AssetCacheEntry? _currentLogoAsset;
    /// <summary>
    /// ShowAd replaces all four together and any of them may be null. The rewarded one is also
    /// emptied when it is paid.
    /// </summary>
    Action? _onCloseCallback, _onClickCallback, _onRewardedCallback, _onShownCallback;
    /// <summary>
    /// Seconds left, lowered by 1 after each wait of the Countdown routine.
    /// </summary>
    float _countdownTime;
    /// <summary>
    /// Countdown checks this again after each wait, so clearing it ends the routine even if it
    /// resumes once more.
    /// </summary>
    bool _isCountingDown;
    /// <summary>
    /// Looked up in OnEnable. While it is null, SetCloseText does nothing and the countdown runs
    /// without a visible number.
    /// </summary>
    Label? _closeButtonText;
    Routine? _countdownRoutine;
    /// <summary>
    /// Owns the bitmaps loaded for the current ad. Code that gets one from Texture must not dispose
    /// it as well.
    /// </summary>
    readonly List<SKImage> _loadedTextures = [];

    /// <summary>The seconds before the close button works, by format.</summary>
    public static float CountdownSeconds(Constants.AdFormat format) => format switch
    {
        Constants.AdFormat.rewarded => 20,
        Constants.AdFormat.interstitial => 5,
        _ => 0,
    };

    public bool IsCountingDown => _isCountingDown;

    protected override void OnEnable()
    {
        if (actionButton != null)
        {
            // Removing the handler before adding it keeps a single subscription when the component
            // is enabled repeatedly; otherwise one tap would run the handler several times.
            actionButton.onClick -= OnActionButtonClicked;
            actionButton.onClick += OnActionButtonClicked;
        }
        if (closeButton != null)
        {
            closeButton.onClick -= OnCloseButtonClicked;
            closeButton.onClick += OnCloseButtonClicked;
            closeButton.Node.SetActive(showCloseButton);
            _closeButtonText = closeButton.Node.GetInChildren<Label>(includeInactive: true);
            if (_closeButtonText == null) MyDebug.LogWarning("[AdDisplayComponent] Close button has no text for the countdown");
        }
        SetUpVideoPlayer();
    }

    protected override void OnDisable()
    {
        TearDownVideoPlayer();
        ReleaseTextures();
    }

    /// <summary>
    /// After an OnDisable this finds the list already empty and disposes nothing twice.
    /// </summary>
    protected override void OnDestroy() => ReleaseTextures();

    /// <summary>
    /// A null ad skips the texts and media but leaves shown true, so the countdown and the
    /// background still start.
    /// </summary>
    public void ShowAd(Ad? ad, Action? onClose, Action? onClick, Action? onRewarded, Action? onShown)
    {
        // Has to come first: it stops the old countdown before the new callbacks are stored, so
        // the old one cannot pay the new reward, and it releases the old textures before new ones
        // join the list.
        ResetDisplayState();
        _currentAd = ad;
        _onCloseCallback = onClose;
        _onClickCallback = onClick;
        _onRewardedCallback = onRewarded;
        _onShownCallback = onShown;
        var shown = true;
        if (ad != null)
        {
            MyDebug.Verbose($"[AdDisplayComponent] Loading assets for {adFormat} ad");
            SetTexts(ad);
            SetActionButtonLabel(ad);
            // Runs after SetActionButtonLabel, which may find actionButtonText only then and sets
            // it to bold; the custom weight must win over that.
            ApplyCustomFont();
            shown = LoadMainAsset(ad);
            LoadLogoAsset();
        }
        // False comes from a banner without a picture. It then gets no countdown and no shown
        // callback.
        if (!shown) return;
        StartCloseButtonCountdown();
        ShowCanvasDirectly();
    }

    /// <summary>
    /// Invokes no callback; OnCloseButtonClicked is the place that reports the close.
    /// </summary>
    public void HideAd()
    {
        ResetDisplayState();
        if (backgroundImage != null) backgroundImage.Node.SetActive(false);
    }

    /// <summary>Stops the countdown, the video and its download, and drops every callback.</summary>
    public void ClearCallbacks()
    {
        // Countdown and video stop before the callbacks are dropped. The textures and the
        // background stay as they are.
        StopCountdown();
        StopVideo();
        _onCloseCallback = _onClickCallback = _onRewardedCallback = _onShownCallback = null;
    }

    /// <summary>
    /// The weight is stored as well as applied, so later calls of ShowAd use it again.
    /// </summary>
    public void SetCustomFont(FontWeight weight)
    {
        customAdFont = weight;
        ApplyCustomFont();
    }

    void ResetDisplayState()
    {
        StopCountdown();
        StopVideo();
        if (rawAssetImage != null)
        {
            // The picture lets go of its bitmap and video frame here, before ReleaseTextures
            // disposes the bitmaps at the end. In the reverse order it would still refer to a
            // disposed bitmap.
            rawAssetImage.Texture = null;
            rawAssetImage.RenderTexture = null;
            rawAssetImage.Node.SetActive(false);
            rawAssetImage.Node.Anchor(new Vector2(0.5f));
            rawAssetImage.Node.Position = Vector2.Zero;
            // The size stays zero until StretchRawImageAndSetNative lays the picture out again.
            rawAssetImage.Node.Size = Vector2.Zero;
        }
        ResetVideoState();
        ReleaseTextures();
    }

    void ReleaseTextures()
    {
        foreach (var t in _loadedTextures) t.Dispose();
        _loadedTextures.Clear();
    }

    SKImage? Texture(string? id)
    {
        var t = Advertisement.LoadTexture(id);
        // A failed load is not recorded, so ReleaseTextures never meets a null.
        if (t != null) _loadedTextures.Add(t);
        return t;
    }

    // ----- texts -----

    void SetTexts(Ad ad)
    {
        SetText(adTitleText, ad.main_header?.text_content);
        SetText(adDescriptionText, ad.description?.text_content);
    }

    static void SetText(Label? label, string? text)
    {
        if (label == null) return;
        // Hiding the label on missing text keeps the previous ad's words from staying on screen.
        if (string.IsNullOrEmpty(text))
        {
            label.Node.SetActive(false);
            return;
        }
        Write(label, text);
        label.Node.SetActive(true);
    }

    /// <summary>Campaign texts may be Persian: such text is shaped and laid out from the right.</summary>
    static void Write(Label label, string text)
    {
        // One character from these ranges makes the whole label right-to-left. "Sale" has none and
        // is written as it is; a text containing U+0641 falls in the first range and goes through
        // RtlFixer.
        var rtl = text.Any(c => c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFEFC');
        label.IsRightToLeft = rtl;
        // Fix works on the text in its given order and ReverseGlyphs on that result; swapping the
        // two would hand Fix reversed text.
        label.Text = rtl ? RtlFixer.ReverseGlyphs(RtlFixer.Fix(text)) : text;
    }

    void SetActionButtonLabel(Ad ad)
    {
        var button = ad.action_button;
        // An empty text_content counts as missing, so alt_text is tried next; label is null when
        // neither has text.
        var label = !string.IsNullOrEmpty(button?.text_content) ? button.text_content : !string.IsNullOrEmpty(button?.alt_text) ? button.alt_text : null;
        actionButtonText ??= actionButton?.Node.GetInChildren<Label>(includeInactive: true);
        if (actionButtonText != null)
        {
            // Where the label is a direct child of the button, as AdLayouts builds it, the holder
            // is the button's own node. An ad without a label then hides the label alone, not the
            // button.
            var holder = actionButtonText.Node.Parent ?? actionButtonText.Node;
            if (label != null)
            {
                Write(actionButtonText, label);
                actionButtonText.Weight = FontWeight.Bold;
                actionButtonText.Color = SKColors.White;
                holder.SetActive(true);
            }
            else if (holder != actionButton?.Node) holder.SetActive(false);
            else actionButtonText.Node.SetActive(false);
        }
        // The button shows even without a label, because a tap can still open the URL of the
        // video, image or logo.
        actionButton?.Node.SetActive(true);
    }

    void ApplyCustomFont()
    {
        if (customAdFont is not { } weight)
        {
            MyDebug.Verbose("[AdDisplayComponent] No custom font assigned, using default fonts");
            return;
        }
        var outlined = adFormat != Constants.AdFormat.banner;
        foreach (var label in new[] { adTitleText, adDescriptionText, actionButtonText, _closeButtonText })
        {
            if (label == null) continue;
            label.Weight = weight;
            label.Outline = outlined ? SKColors.Black : null;
            // The width is 2% of the font size: a 64-unit title gets 0.2 * 64 * 0.1 = 1.28. Banner
            // texts get 0 and no outline colour.
            label.OutlineWidth = outlined ? 0.2f * label.FontSize * 0.1f : 0;
        }
    }

    // ----- main asset and logo -----

    /// <summary>Fills the main picture; false when a banner has nothing to show and stays hidden.</summary>
    bool LoadMainAsset(Ad ad)
    {
        var online = Platform.IsOnline;
        // Offline, a video URL is ignored. With a cached image that image is then the whole ad;
        // online, the same image only covers the time until the video is ready.
        var hasVideo = online && !string.IsNullOrEmpty(ad.main_video?.url);
        _currentMainAsset = Advertisement.GetCachedAsset(adFormat, Constants.AssetType.image);
        MyDebug.Verbose($"[AdDisplayComponent] Online: {online}, video: {hasVideo}, cached image: {_currentMainAsset != null}");
        if (_currentMainAsset != null)
        {
            ShowFallbackImageDuringVideoLoad(_currentMainAsset);
            if (!hasVideo)
            {
                _isVideoAd = false;
                return LoadImageAsset();
            }
        }
        else
        {
            // Reported even when a video can still play, since nothing then covers its loading
            // time.
            Report(QuillmoorErrorSeverity.WarningSeverity, "AdNoCachedImage");
            if (!hasVideo)
            {
                MyDebug.LogWarning("No media assets available to display (offline and no cached image) - hiding entire ad");
                _isVideoAd = false;
                return HideEntireAd();
            }
        }
        // hasVideo is true on every path to this line, which is what the null-forgiving operators
        // rely on. The last argument tells whether a cached image was found.
        BeginVideo(ad.main_video!.id, ad.main_video.url!, _currentMainAsset != null);
        return true;
    }

    /// <summary>Shows the main image; false when a banner's image failed and the banner stays hidden.</summary>
    bool LoadImageAsset()
    {
        if (_currentMainAsset != null && rawAssetImage != null)
        {
            var texture = Texture(_currentMainAsset.Id);
            if (texture != null)
            {
                rawAssetImage.Texture = texture;
                rawAssetImage.Node.SetActive(true);
                // Runs after the texture is assigned, because the fit reads TextureSize.
                StretchRawImageAndSetNative();
                HideVideoPlayer();
                MyDebug.Verbose("[AdDisplayComponent] Image asset displayed: " + _currentMainAsset.Id);
                return true;
            }
            return GoOnWithoutImage("AdTextureLoadFailed", "Banner image failed to load", "AdContinueWithoutMainImage");
        }
        return GoOnWithoutImage("AdImageAssetLoadFailed", "No main image asset", "AdShowWithoutMainImage");
    }

    /// <summary>A banner without its picture stays hidden; a full-screen ad goes on with its texts and buttons.</summary>
    bool GoOnWithoutImage(string failure, string bannerWarning, string goingOn)
    {
        Report(QuillmoorErrorSeverity.ErrorSeverity, failure);
        // Without a picture component there is nothing to blank, so even a banner goes on and
        // returns true.
        if (rawAssetImage != null)
        {
            rawAssetImage.Texture = null;
            if (adFormat == Constants.AdFormat.banner)
            {
                MyDebug.LogWarning($"[AdDisplayComponent] {bannerWarning}; hiding banner to avoid white texture");
                return HideEntireAd();
            }
            rawAssetImage.Node.SetActive(false);
        }
        HideVideoPlayer();
        Report(QuillmoorErrorSeverity.WarningSeverity, goingOn);
        return true;
    }

    /// <summary>Puts a cached image on the main picture while a video loads, or after it ended or failed.</summary>
    public void ShowFallbackImageDuringVideoLoad(AssetCacheEntry? entry)
    {
        if (entry == null || rawAssetImage == null) return;
        // The video frame is detached so that the cached bitmap is what the picture shows.
        rawAssetImage.RenderTexture = null;
        rawAssetImage.Texture = Texture(entry.Id);
        rawAssetImage.Node.SetActive(true);
        StretchRawImageAndSetNative();
        MyDebug.Verbose("[AdDisplayComponent] Fallback image shown: " + entry.Id);
    }

    /// <summary>The picture keeps its aspect inside the main area; a banner's fills its strip.</summary>
    void StretchRawImageAndSetNative()
    {
        if (rawAssetImage == null) return;
        var node = rawAssetImage.Node;
        if (adFormat == Constants.AdFormat.banner)
        {
            node.Fill();
            return;
        }
        var (w, h) = rawAssetImage.TextureSize;
        FitRawImageToParentPreserveAspect(w, h);
    }

    public void FitRawImageToParentPreserveAspect(int texWidth, int texHeight)
    {
        if (rawAssetImage?.Node.Parent is not { } parent) return;
        var size = parent.RectSize;
        // At least 1 on both sides keeps the ratio below from dividing by zero when the parent has
        // no size yet.
        var width = Math.Max(1, size.X);
        var height = Math.Max(1, size.Y);
        // A texture under 2 pixels on a side is treated as square, which also avoids dividing by a
        // zero height.
        var aspect = texWidth < 2 || texHeight < 2 ? 1 : (float)texWidth / texHeight;
        var node = rawAssetImage.Node;
        node.Anchor(new Vector2(0.5f));
        node.Position = Vector2.Zero;
        // In a 980 x 900 parent, a 1920 x 1080 picture (1.78 against 1.09) takes the full width
        // and becomes 980 x 551.25; a 1080 x 1920 one takes the full height and becomes 506.25 x
        // 900.
        node.Size = aspect > width / height ? new Vector2(width, width / aspect) : new Vector2(aspect * height, height);
    }

    /// <summary>Hides the ad; false, so that the show does not bring it back blank.</summary>
    bool HideEntireAd()
    {
        MyDebug.LogWarning("[AdDisplayComponent] Hiding entire ad - no displayable content available offline");
        // For a full-screen format ShowCanvasDirectly activates this node again, since ShowAd
        // receives true.
        if (backgroundImage != null) backgroundImage.Node.SetActive(false);
        // A full-screen ad stays up with its texts and buttons, so that it can be closed.
        return adFormat != Constants.AdFormat.banner;
    }

    /// <summary>
    /// Returns nothing because a missing logo does not stop the ad. Absence from the cache is
    /// silent; a cached logo that fails to load is reported.
    /// </summary>
    void LoadLogoAsset()
    {
        _currentLogoAsset = Advertisement.GetCachedAsset(adFormat, Constants.AssetType.logo);
        if (logoImage == null) return;
        if (_currentLogoAsset == null)
        {
            logoImage.Node.SetActive(false);
            return;
        }
        var texture = Texture(_currentLogoAsset.Id);
        if (texture == null)
        {
            Report(QuillmoorErrorSeverity.ErrorSeverity, "AdLogoTextureLoadFailed");
            logoImage.Node.SetActive(false);
            return;
        }
        logoImage.Bitmap = texture;
        logoImage.Node.SetActive(true);
    }

    // ----- close countdown -----

    void StartCloseButtonCountdown()
    {
        if (closeButton == null || !showCloseButton) return;
        var length = CountdownSeconds(adFormat);
        // A banner has length 0, so its button works at once.
        if (length <= 0)
        {
            EnableCloseButton();
            return;
        }
        _isCountingDown = true;
        _countdownTime = length;
        // The lock is set before the background becomes visible, so the ad does not appear with a
        // working close button.
        closeButton.Interactable = false;
        if (closeButtonImage != null) closeButtonImage.RaycastTarget = false;
        closeButton.Node.SetActive(true);
        SetCloseText(((int)MathF.Ceiling(_countdownTime)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Two routines at once would both lower _countdownTime and halve the wait.
        StopRoutine(_countdownRoutine);
        _countdownRoutine = StartRoutine(Countdown());
    }

    /// <summary>
    /// For an interstitial the label reads 5, 4, 3, 2, 1; after the fifth wait the time is 0, no
    /// number is written and EnableCloseButton puts "X".
    /// </summary>
    IEnumerator<object?> Countdown()
    {
        while (_isCountingDown && _countdownTime > 0)
        {
            yield return Wait.RealSeconds(1);
            if (!_isCountingDown) yield break;
            _countdownTime -= 1;
            if (_countdownTime > 0) SetCloseText(((int)MathF.Ceiling(_countdownTime)).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (!_isCountingDown) yield break;
        _isCountingDown = false;
        // Cleared before EnableCloseButton, whose StopCountdown would otherwise stop the very
        // routine that is running.
        _countdownRoutine = null;
        EnableCloseButton();
    }

    void StopCountdown()
    {
        _isCountingDown = false;
        StopRoutine(_countdownRoutine);
        _countdownRoutine = null;
    }

    void SetCloseText(string text)
    {
        if (_closeButtonText != null) _closeButtonText.Text = text;
    }

    /// <summary>
    /// Pays a rewarded ad once and lets the close button work. A countdown still running (the video ended first)
    /// stops, so that the button reads "X" as soon as a tap closes the ad.
    /// </summary>
    void EnableCloseButton()
    {
        StopCountdown();
        if (adFormat == Constants.AdFormat.rewarded)
        {
            var reward = _onRewardedCallback;
            // The callback is emptied before it is invoked, so a second call, or one made from
            // inside the callback, pays nothing.
            _onRewardedCallback = null;
            reward?.Invoke();
        }
        // Comes after the payment, so a rewarded display without a close button still pays when
        // this method is reached.
        if (closeButton == null) return;
        closeButton.Interactable = true;
        if (closeButtonImage != null) closeButtonImage.RaycastTarget = true;
        closeButton.Node.SetActive(true);
        SetCloseText("X");
    }

    // ----- show, click, close -----

    void ShowCanvasDirectly()
    {
        // The shown callback runs inside this try, so an exception from it is logged and reported
        // instead of reaching the caller of ShowAd.
        try
        {
            if (backgroundImage != null && !backgroundImage.IsDestroyed)
            {
                backgroundImage.Node.SetActive(true);
                // Starts a video that finished loading before the background was visible;
                // _videoStarted guards against a second start.
                if (_isVideoAd && _videoLoaded && !_videoStarted) StartVideoPlayback();
                _onShownCallback?.Invoke();
                if (actionButton != null)
                {
                    // Clears every listener, including those added elsewhere, and leaves the one
                    // handler.
                    actionButton.RemoveAllListeners();
                    actionButton.onClick += OnActionButtonClicked;
                }
                if (closeButton != null)
                {
                    closeButton.RemoveAllListeners();
                    closeButton.onClick += OnCloseButtonClicked;
                }
            }
            else Report(QuillmoorErrorSeverity.ErrorSeverity, "AdBackgroundImageNotFound");
            Display.Invalidate();
        }
        catch (Exception e)
        {
            MyDebug.LogError("[AdDisplayComponent] " + e.Message);
            Report(QuillmoorErrorSeverity.ErrorSeverity, "AdDisplayException");
        }
    }

    /// <summary>
    /// The click is reported first, even when the ad has no URL to open.
    /// </summary>
    public void OnActionButtonClicked()
    {
        _onClickCallback?.Invoke();
        var ad = _currentAd;
        // With no URL on the action button, the video's is taken, then the main image's, then the
        // logo's.
        var url = ad?.action_button?.url ?? ad?.main_video?.url ?? ad?.main_image?.url ?? ad?.logo?.url;
        if (string.IsNullOrEmpty(url)) return;
        MyDebug.Verbose("[AdDisplayComponent] Opening URL: " + url);
        Platform.OpenUrl(url);
    }

    public void OnCloseButtonClicked()
    {
        // The ad is hidden before the callback runs, so a callback that shows the next ad is not
        // undone by this hide.
        var close = _onCloseCallback;
        HideAd();
        close?.Invoke();
    }

    static void Report(QuillmoorErrorSeverity severity, string code) => AnalyticsManager.ErrorEvent(severity, code);
}
