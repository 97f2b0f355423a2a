/*
 * Runs the house ads from campaign selection to display. InitializeAsync records the host's
 * placement nodes, starts loading the cache index and waits for the Kelp services; then
 * HandleServicesReadyAsync selects a campaign and lets CacheAds fetch creatives in the background.
 * As each format finishes, OnFormatAssetsReady moves its node under the persistent canvas,
 * registers it in _activePlacements and loads it. Showing, hiding and readiness checks look
 * formats up there, so a format cannot be shown earlier. The state is static and guarded by plain
 * flags, not locks.
 */
using Engine;
using Engine.Network;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement.Data;
using Quillmoor.Kelp.Advertisement.Models;
using Quillmoor.Kelp.Advertisement.Models.AdPlacements;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.Core.User;
using SkiaSharp;
using Constants = Quillmoor.Kelp.Advertisement.Data.Constants;

namespace Quillmoor.Kelp.Advertisement;

/// <summary>
/// The house ads: the backend's own campaigns. A start selects one campaign, has the creative cache fill itself
/// for the requested formats and prepares one placement per format under a persistent canvas; the mediation
/// adapter then loads, shows and hides through it. Results come as <see cref="Events"/>; nothing is reported back
/// to the backend. Main thread only, except the file checks that the cache runs on workers.
/// </summary>
public static partial class Advertisement
{
    public const float RewardedAdCooldownSeconds = 10;

    /// <summary>
    /// True from an accepted start until its outcome is known; a further start in that time is
    /// ignored.
    /// </summary>
    static bool _isInitializing;
    /// <summary>
    /// Keeps a second services-ready callback from sending another selection request while one is
    /// running.
    /// </summary>
    static bool _campaignRequested;
    /// <summary>
    /// Also true when the backend answered that it has no campaign, so Ready can be true while
    /// AvailableCampaign is null.
    /// </summary>
    static bool _campaignSelectionSucceeded;
    static Campaign? availableCampaign;
    static readonly List<Constants.AdFormat> _requestedFormats = [];
    static Task? _cachedAssetsTask;
    static KelpAdManager? _adPlacementManager;
    /// <summary>
    /// The nodes found on the host at start, null where the host has none. They become active
    /// placements only once their creatives are ready.
    /// </summary>
    static readonly Dictionary<Constants.AdFormat, Node?> _recordedPlacements = [];
    static Node? _persistentAdCanvas;
    /// <summary>
    /// Nodes already moved under the persistent canvas, by format. An entry can outlive its node,
    /// so readers check IsDestroyed.
    /// </summary>
    static readonly Dictionary<Constants.AdFormat, Node> _activePlacements = [];
    /// <summary>
    /// DateTime.MinValue means that no cooldown was started.
    /// </summary>
    static DateTime _lastRewardedAdShownTime = DateTime.MinValue;

    public static string AdvertisementBaseUrl => DataUtils.FindApiUrl() + "/advertisement/";
    public static string CampaignsUrl => AdvertisementBaseUrl + "campaigns/";
    public static string CampaignsSelectUrl => CampaignsUrl + "select/";

    /// <summary>
    /// Says that the selection went through, not that an ad can be shown; IsFormatReady answers
    /// that.
    /// </summary>
    public static bool Ready => _campaignSelectionSucceeded;

    /// <summary>The selected campaign, none before a selection or when the backend has none.</summary>
    public static Campaign? AvailableCampaign => availableCampaign;

    /// <summary>Starts the house ads for <paramref name="formats"/>; throws only when no scene host is loaded.</summary>
    public static void InitializeAsync(List<Constants.AdFormat>? formats)
    {
        if (formats == null || formats.Count == 0)
        {
            Events.InvokeOnInitializeFailed("No ad formats specified for initialization");
            return;
        }
        // Returns without an event, and the new formats are not taken over. After a run that found
        // no campaign, availableCampaign is null and a new start is accepted.
        if (availableCampaign != null || _isInitializing) return;
        _isInitializing = true;
        _requestedFormats.Clear();
        // Duplicates must go: GetFormatReadiness uses the formats as dictionary keys and would
        // throw on a repeated one, and CacheAds would cache a format twice.
        _requestedFormats.AddRange(formats.Distinct());
        if (!_adPlacementManager.Exists())
        {
            // The registered instance is preferred; the scene is searched only without one.
            _adPlacementManager = KelpAdManager.Instance.Exists() ? KelpAdManager.Instance : FindHost();
            if (_adPlacementManager == null)
            {
                // Reset before throwing, so that a later start can succeed once the host is in the
                // scene.
                _isInitializing = false;
                throw new KelpException("KelpAdManager not found in the scene. Please add it to your scene before initializing Advertisement.", KelpExceptionErrorCode.NotFound);
            }
        }
        _recordedPlacements[Constants.AdFormat.banner] = _adPlacementManager!.bannerAdPlacement?.Node;
        _recordedPlacements[Constants.AdFormat.interstitial] = _adPlacementManager.interstitialAdPlacement?.Node;
        _recordedPlacements[Constants.AdFormat.rewarded] = _adPlacementManager.rewardedAdPlacement?.Node;
        // Started before the services are ready so that both waits overlap;
        // HandleServicesReadyAsync awaits the result.
        _cachedAssetsTask = AssetCache.LoadCachedAssetsAsync();
        KelpServices.WhenReady(KelpInitSuccess, KelpInitFailed);
    }

    static KelpAdManager? FindHost()
    {
        // The active scene is searched before the persistent one, and a host on an inactive node
        // counts too.
        foreach (var root in new[] { SceneManager.ActiveScene?.Root, SceneManager.Persistent.Root })
            if (root?.GetInChildren<KelpAdManager>(includeInactive: true) is { } found && found.Exists()) return found;
        return null;
    }

    /// <summary>
    /// The task is not awaited; selection failures are turned into events inside it.
    /// </summary>
    static void KelpInitSuccess() => _ = HandleServicesReadyAsync(_cachedAssetsTask ?? Task.CompletedTask);

    static void KelpInitFailed(KelpException? exception)
    {
        // Success and failure were registered together, so both are removed whichever comes first.
        KelpServices.StopWaiting(KelpInitSuccess, KelpInitFailed);
        _requestedFormats.Clear();
        _isInitializing = false;
        Events.InvokeOnInitializeFailed(string.IsNullOrEmpty(exception?.Message) ? "Initialization failed" : exception.Message);
    }

    static async Task HandleServicesReadyAsync(Task cacheLoad)
    {
        KelpServices.StopWaiting(KelpInitSuccess, KelpInitFailed);
        // A cache index that fails to load does not stop the start; the selection goes ahead
        // without it.
        try { await cacheLoad; }
        catch (Exception) { }
        if (_campaignRequested)
        {
            _isInitializing = false;
            return;
        }
        _campaignRequested = true;
        _campaignSelectionSucceeded = false;
        try
        {
            var response = await SelectCampaignAsync();
            // No campaign is a successful outcome: the cached creatives and the stored campaign
            // are dropped, so old ads do not linger, and OnInitialized is raised.
            if (response?.campaign == null)
            {
                await ClearAssetCacheAsync();
                availableCampaign = null;
                AdvertisementPlayerPrefs.CachedCampaign = null;
                _campaignSelectionSucceeded = true;
                _campaignRequested = _isInitializing = false;
                Events.InvokeOnInitialized();
                return;
            }
            availableCampaign = response.campaign;
            _campaignSelectionSucceeded = true;
            // Created before OnInitialized, so the canvas exists when listeners run.
            GetOrCreatePersistentAdCanvas();
            Events.InvokeOnInitialized();
            // Not awaited: initialization ends here while the downloads go on, and CacheAds logs
            // its own errors. Listeners learn of finished formats through OnAdFormatAssetsLoaded.
            _ = CacheAds(response.campaign);
            _campaignRequested = _isInitializing = false;
        }
        catch (KelpException e)
        {
            // Clearing the flags lets the caller start again after a failure.
            _campaignRequested = _isInitializing = _campaignSelectionSucceeded = false;
            Events.InvokeOnInitializeFailed($"Failed to select campaign: {e.Message} - {e.ErrorCode}");
        }
        catch (Exception e)
        {
            _campaignRequested = _isInitializing = _campaignSelectionSucceeded = false;
            Events.InvokeOnInitializeFailed("Unexpected error selecting campaign: " + e.Message);
        }
    }

    static async Task<CampaignSelectResponse?> SelectCampaignAsync()
    {
        // Thrown as a KelpException so that the caller can report an error code along with the
        // message.
        if (!KelpServices.Ready) throw new KelpException("Kelp services are not ready. Please initialize Kelp first.", KelpExceptionErrorCode.NotReady);
        using var request = new WebRequest("POST", CampaignsSelectUrl);
        request.SetBody("""{"previous_campaigns":[]}""");
        var authorization = Authenticate.GetAuthorizationHeaderString();
        // Without an authorization value the header is left out and the request is still sent.
        if (!string.IsNullOrEmpty(authorization)) request.SetRequestHeader("Authorization", authorization);
        request.SetRequestHeader("Accept", "application/json");
        request.SetRequestHeader("Content-Type", "application/json");
        // Allows twice the configured request timeout. A KelpException passes through with its own
        // code; anything else is wrapped as TransportError.
        try { await DataUtils.ExecuteWebRequestWithTimeout(request, UserPlayerPrefs.RequestTimeout * 2); }
        catch (KelpException) { throw; }
        catch (Exception e) { throw new KelpException("Unexpected error while selecting campaign: " + e.Message, KelpExceptionErrorCode.TransportError); }
        var status = request.ResponseCode;
        if (status is >= 200 and <= 299)
        {
            // A success with an empty or unreadable body counts as "no campaign" instead of an
            // error: a 204, for example, ends in the branch that clears the cache.
            if (string.IsNullOrWhiteSpace(request.Text)) return new CampaignSelectResponse();
            try { return JsonGeneral.FromJson<CampaignSelectResponse>(request.Text) ?? new CampaignSelectResponse(); }
            catch (Exception)
            {
                MyDebug.LogError("[Advertisement] Failed to parse campaign response. Treating as no active campaign. Raw: " + request.Text);
                return new CampaignSelectResponse();
            }
        }
        // Statuses not listed, such as 500, become TransportError.
        var code = status switch
        {
            400 => KelpExceptionErrorCode.InvalidRequest,
            401 => KelpExceptionErrorCode.InvalidToken,
            403 => KelpExceptionErrorCode.Forbidden,
            404 => KelpExceptionErrorCode.NotFound,
            503 => KelpExceptionErrorCode.ServiceUnavailable,
            _ => KelpExceptionErrorCode.TransportError,
        };
        throw new KelpException($"Failed to select campaign: {status} - {(string.IsNullOrEmpty(request.Text) ? "No response content" : request.Text)}", code);
    }

    static async Task CacheAds(Campaign campaign)
    {
        try
        {
            var stored = AdvertisementPlayerPrefs.CachedCampaign;
            // Creatives are kept only for the same campaign. Stored "a" and selected "a" keeps
            // them; stored "a" and selected "b", or nothing stored and selected "b", clears them.
            if (stored == null ? campaign.id != null : stored.id != campaign.id) await ClearAssetCacheAsync();
            // Stored after the clearing: if that throws, the old id stays and the next run tries
            // to clear again.
            AdvertisementPlayerPrefs.CachedCampaign = campaign;
            var groups = campaign.ad_groups ?? [];
            // A format is kept if at least one ad group has ads for it; null groups are skipped.
            var formats = _requestedFormats.Where(f => groups.Any(g => g != null && AssetCache.HasAdsForFormat(g, f))).ToList();
            if (formats.Count == 0)
            {
                MyDebug.LogWarning("No requested ad formats are available in the selected campaign");
                return;
            }
            MyDebug.Verbose("Caching assets for available formats: " + string.Join(", ", formats));
            // The formats are cached side by side and each reports on its own, so one can become
            // showable while another is still being fetched.
            await Task.WhenAll(formats.Select(f => AssetCache.CacheAssetsForFormatAsync(campaign, f, OnFormatAssetsReady)));
        }
        catch (Exception e) { MyDebug.LogError("Error during asset caching: " + e.Message); }
    }

    static void OnFormatAssetsReady(Constants.AdFormat format)
    {
        // Prepared before the event is raised, so a listener can already find the placement and
        // show its ad.
        PreloadAndPrepareAdInstance(format);
        Events.InvokeOnAdFormatAssetsLoaded(format);
    }

    // Asked on every readiness check, the banner's periodic one included: a plain walk, which makes nothing.
    static IAdPlacement? PlacementOf(Node? node, Constants.AdFormat format)
    {
        // Only components on the node itself are looked at, not those of its children.
        if (node == null || node.IsDestroyed) return null;
        foreach (var component in node.Components)
            if (component is IAdPlacement placement && placement.AdFormat == format) return placement;
        return null;
    }

    static void Attach(Node node)
    {
        var canvas = GetOrCreatePersistentAdCanvas();
        // The node is stretched over the canvas instead of keeping its old place, and its whole
        // subtree takes the canvas's layer.
        node.SetParent(canvas, keepWorldPosition: false);
        node.SetAsLastSibling();
        node.Fill();
        foreach (var n in node.Descendants().Prepend(node)) n.Layer = canvas.Layer;
    }

    static void PreloadAndPrepareAdInstance(Constants.AdFormat format)
    {
        // A live node from an earlier round is reused. It is attached again only if its parent is
        // no longer the current canvas, for instance after that was rebuilt.
        if (_activePlacements.TryGetValue(format, out var existing) && !existing.IsDestroyed)
        {
            if (existing.Parent != _persistentAdCanvas) Attach(existing);
            PlacementOf(existing, format)?.Load();
            return;
        }
        var recorded = _recordedPlacements.GetValueOrDefault(format);
        if (recorded == null || recorded.IsDestroyed)
        {
            MyDebug.LogError($"[Advertisement] No ad placement instance found for format: {format}");
            return;
        }
        // Switched off before the move so that it does not appear on the canvas; ShowAd switches
        // it on.
        recorded.SetActive(false);
        Attach(recorded);
        // Registered before Load, because IsFormatReady looks here and a listener of the loaded
        // event may ask it.
        _activePlacements[format] = recorded;
        PlacementOf(recorded, format)?.Load();
    }

    static Node GetOrCreatePersistentAdCanvas()
    {
        // One canvas serves all formats; a destroyed one is replaced at the next request.
        if (_persistentAdCanvas != null && !_persistentAdCanvas.IsDestroyed) return _persistentAdCanvas;
        var canvas = new Node("PersistentAdCanvas", SceneManager.Persistent.Root).Fill();
        canvas.SortingOrder = AdCanvas.SortingOrder;
        canvas.Add<AdCanvas>();
        // The layer comes from the host's canvas references; without them the node's default
        // stays.
        if (KelpAdManager.Instance?.canvasReferences is { } references) canvas.Layer = references.Layer;
        // Stays off until UpdatePersistentCanvasVisibility finds an active placement.
        canvas.SetActive(false);
        return _persistentAdCanvas = canvas;
    }

    static void UpdatePersistentCanvasVisibility()
    {
        if (_persistentAdCanvas == null || _persistentAdCanvas.IsDestroyed) return;
        // One active placement is enough to keep the canvas on: hiding an interstitial over a
        // visible banner must not take the banner away.
        var active = _activePlacements.Values.Any(n => !n.IsDestroyed && n.ActiveSelf);
        if (_persistentAdCanvas.ActiveSelf != active) _persistentAdCanvas.SetActive(active);
    }

    public static bool IsFormatReady(Constants.AdFormat format)
    {
        // Three conditions in turn: a live prepared node, a placement with a loaded ad and a
        // display component, and for rewarded no running cooldown. The log names the first that
        // fails.
        if (!_activePlacements.TryGetValue(format, out var node) || node.IsDestroyed)
        {
            MyDebug.Verbose($"Format {format} not ready: placement instance not found");
            return false;
        }
        if (PlacementOf(node, format)?.IsReady() != true)
        {
            MyDebug.Verbose($"Format {format} not ready: no loaded ad instance in placement");
            return false;
        }
        if (format == Constants.AdFormat.rewarded && IsRewardedAdInCooldown())
        {
            MyDebug.Verbose($"Format {format} not ready: in cooldown");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Covers only the formats of the last accepted start; empty before that and after the services
    /// failed.
    /// </summary>
    public static Dictionary<Constants.AdFormat, bool> GetFormatReadiness() => _requestedFormats.ToDictionary(f => f, IsFormatReady);

    /// <summary>Shows the format's loaded ad, or raises its error event (one error at most).</summary>
    public static void ShowAd(Constants.AdFormat format)
    {
        // Refused here, the show never reaches the placement: the static event is raised, but the
        // placement's own OnError is not called.
        if (!IsFormatReady(format) || (format == Constants.AdFormat.rewarded && IsRewardedAdInCooldown()))
        {
            InvokeAdErrorEvent(format, new AdEventData(format, Constants.AdError.AdNotReady));
            return;
        }
        if (!_activePlacements.TryGetValue(format, out var node))
        {
            InvokeAdErrorEvent(format, new AdEventData(format, Constants.AdError.InternalError));
            return;
        }
        // Full-screen ads get their cached image as a cover while a video loads. The search
        // includes inactive nodes because this node is switched on only further down.
        if (format != Constants.AdFormat.banner && AssetCache.GetCachedAsset(format, Constants.AssetType.image) is { } image
            && node.GetInChildren<AdDisplayComponent>(includeInactive: true) is { rawAssetImage: not null } display)
        {
            display.ShowFallbackImageDuringVideoLoad(image);
            MyDebug.Verbose($"[Advertisement] Preloaded fallback image for {format} ad to prevent blank display");
        }
        // Formats are prepared in whatever order their creatives arrive: a full-screen ad goes over the banner.
        if (format != Constants.AdFormat.banner) node.SetAsLastSibling();
        // The node is switched on before the canvas is updated, since the canvas follows its
        // placements, and both come before Show, so the ad starts on an active tree.
        node.SetActive(true);
        UpdatePersistentCanvasVisibility();
        PlacementOf(node, format)?.Show();
    }

    public static void HideAd(Constants.AdFormat format)
    {
        // Hiding a format that was never prepared does nothing and raises no event.
        if (!_activePlacements.TryGetValue(format, out var node) || node.IsDestroyed) return;
        PlacementOf(node, format)?.Hide();
        // Recomputed after Hide, which may have switched the node off.
        UpdatePersistentCanvasVisibility();
    }

    /// <summary>
    /// Loads the format's placement once it has been prepared; before that, the format's error event says
    /// <see cref="Constants.AdError.AdNotReady"/>, so that a load cannot run on the previous run's index.
    /// </summary>
    public static void LoadAd(Constants.AdFormat format)
    {
        // An enum variable can hold any number through a cast. For such a value InvokeAdErrorEvent
        // only logs, as no format's event fits.
        if (!Enum.IsDefined(format))
        {
            InvokeAdErrorEvent(format, new AdEventData(format, Constants.AdError.InvalidRequest));
            return;
        }
        if (!_activePlacements.ContainsKey(format))
        {
            InvokeAdErrorEvent(format, new AdEventData(format, Constants.AdError.AdNotReady));
            return;
        }
        // The placement reports the result itself; one that already holds an ad stays silent.
        PlacementOf(_recordedPlacements.GetValueOrDefault(format), format)?.Load();
    }

    static void InvokeAdErrorEvent(Constants.AdFormat format, AdEventData data)
    {
        switch (format)
        {
            case Constants.AdFormat.banner: Events.InvokeOnBannerAdError(data); break;
            case Constants.AdFormat.interstitial: Events.InvokeOnInterstitialAdError(data); break;
            case Constants.AdFormat.rewarded: Events.InvokeOnRewardedAdError(data); break;
            default: MyDebug.LogError($"Unknown ad format for error event: {format}"); break;
        }
    }

    /// <summary>
    /// The end is exclusive: 4 seconds after the start the cooldown still runs, at exactly 10 it is
    /// over.
    /// </summary>
    public static bool IsRewardedAdInCooldown() =>
        _lastRewardedAdShownTime != DateTime.MinValue && (Clock.Now - _lastRewardedAdShownTime).TotalSeconds < RewardedAdCooldownSeconds;

    /// <summary>
    /// After 4 seconds this gives 6; after 12 the difference is -2 and is raised to 0.
    /// </summary>
    public static float GetRewardedAdCooldownRemainingSeconds() =>
        _lastRewardedAdShownTime == DateTime.MinValue ? 0 : (float)Math.Max(0, RewardedAdCooldownSeconds - (Clock.Now - _lastRewardedAdShownTime).TotalSeconds);

    /// <summary>
    /// ShowAd does not call this directly; the cooldown counts from the moment of this call, and a
    /// further call restarts it.
    /// </summary>
    public static void SetRewardedAdCooldown() => _lastRewardedAdShownTime = Clock.Now;

    public static void ResetRewardedAdCooldown() => _lastRewardedAdShownTime = DateTime.MinValue;

    // ----- the creative cache, passed through -----

    public static AssetCacheEntry? GetCachedAsset(Constants.AdFormat format, Constants.AssetType type) => AssetCache.GetCachedAsset(format, type);
    public static SKImage? LoadTexture(string? uuid) => AssetCache.LoadTexture(uuid);
    public static AssetCacheEntry? GetCachedAssetByUUID(string? uuid) => AssetCache.GetCachedAssetByUUID(uuid);
    public static List<AssetCacheEntry> GetCachedAssets(Constants.AdFormat format) => AssetCache.GetCachedAssets(format);
    public static List<AssetCacheEntry> GetAllCachedAssets() => AssetCache.GetAllCachedAssets();
    public static bool RemoveCachedAsset(string? uuid) => AssetCache.RemoveCachedAsset(uuid);
    public static string? GetAssetPath(string? uuid) => AssetCache.GetAssetPath(uuid);

    public static async Task ClearAssetCacheAsync()
    {
        // The stored list is emptied only after the cache itself was cleared, so a failed clearing
        // leaves it as it was.
        await AssetCache.ClearCacheAsync();
        AdvertisementPlayerPrefs.CachedAssets = [];
    }

    public static async Task ClearOldAssetsAsync(int olderThanDays)
    {
        await AssetCache.ClearOldAssetsAsync(olderThanDays);
        // The stored list is rewritten from what the cache still holds, so that it does not name
        // removed entries.
        AdvertisementPlayerPrefs.CachedAssets = AssetCache.GetAllCachedAssets();
    }

    public static void InitializeAssetCache()
    {
        try
        {
            var stored = AdvertisementPlayerPrefs.CachedAssets;
            if (stored == null || stored.Count == 0) return;
            // Drops null and invalid entries from the stored list and writes it back only if
            // something was dropped: 5 stored with 2 invalid leaves 3. The cache in memory is not
            // touched here.
            var valid = stored.Where(e => e != null && e.IsValid).ToList();
            if (valid.Count != stored.Count) AdvertisementPlayerPrefs.CachedAssets = valid;
        }
        catch (Exception e) { MyDebug.LogError("Failed to initialize asset cache: " + e.Message); }
    }
}
