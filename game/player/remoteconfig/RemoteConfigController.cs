/*
 * Carries a remote configuration from the backend into typed models that other code registers by
 * key. Bind keeps one slot per key in a static list, and RemoteConfigController, a single
 * component, requests the configuration in FetchConfig and receives the reply in OnServerAnswer.
 * That handler calls FillDataFromRemote, which runs the bound slots and then raises OnDataFill. A
 * failed reply also schedules RetryFetchIfNeeded, which leads back to FetchConfig. Slots have to
 * be bound before a fill, because a key bound later stays unfilled until the next one.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Messaging;
using KelpRemoteConfig = Quillmoor.Kelp.RemoteConfig.RemoteConfig;

namespace Quillmoor.RemoteConfig;

/// <summary>What the configuration request tells the backend about the player.</summary>
public interface IRemoteConfigPlayerFacts
{
    bool DebugMode { get; }
    long TotalPlaytime { get; }
    bool IsNoAdsPurchased { get; }
    int TotalGems { get; }
    string Language { get; }
    long CurrentLevel { get; }
    long TopLevel { get; }
    int Rank { get; }
    int GemSpendTimes { get; }
    int GemEarnTimes { get; }
    int PurchaseTimes { get; }
    double PurchaseAmountIRR { get; }
}

/// <summary>
/// Turns the backend's remote configuration into the game's typed configuration. It fetches once the backend is
/// ready (sending thirteen player properties), and on every answer, success or failure, parses each known key into
/// its model with a safe parse that falls back to the model's defaults, saves every model through its store and
/// announces the fill. It must exist before any other listener of the backend's readiness asks for the
/// configuration, since a fetch already running drops a later request and its properties: the composition root
/// creates it first (<see cref="Create"/>).
/// <para>States: idle and not fetched, attempt pending, idle and fetched. An unanswered attempt counts as lost after
/// 15 seconds.</para>
/// </summary>
public sealed class RemoteConfigController : Component
{
    public const int FetchTimeoutSeconds = 15;

    static RemoteConfigController? _instance;
    static readonly List<Slot> slots = [];

    /// <summary>
    /// Turns true at the end of the first fill, even one that followed a failed answer and saved
    /// only defaults, so it does not prove that the server was reached; _successfullyFetched
    /// records that.
    /// </summary>
    public static bool DataFilledOnce { get; private set; }
    /// <summary>
    /// Raised after each fill, so a failed answer followed by a successful retry raises it twice
    /// and handlers must tolerate repeats.
    /// </summary>
    public static event Action? OnDataFill;

    /// <summary>The player's facts for the request; the composition root hands in the player record's view.</summary>
    public static IRemoteConfigPlayerFacts? PlayerFacts { get; set; }

    bool _fetchCalled;
    DateTime _lastFetchAttempt = DateTime.MinValue;
    /// <summary>
    /// Counts failed answers since the last success or readiness event, and sets the retry delay.
    /// </summary>
    int _retryCount;
    bool _successfullyFetched;
    Engine.Scheduling.Routine? retry;

    /// <summary>The keys a fill reads, in parse order, with the name used in warnings and whether lists and nested objects are replaced.</summary>
    public static readonly IReadOnlyList<(string key, string name, bool replace)> Keys =
    [
        ("exchange_rates", "ExchangeRates", false),
        ("ads_config", "AdsConfig", false),
        ("economy", "Economy", true),
        ("grid_config", "GridConfig", false),
        ("shop_config", "ShopConfig", true),
        ("notification", "NotificationConfig", true),
        ("mediation_config", "MediationConfig", true),
        ("auth_config", "AuthConfig", true),
        ("cloud_sync_config", "CloudSyncConfig", true),
        ("new_version", "NewVersionConfig", false),
        ("haptic_config", "HapticConfig", false),
        ("difficulty_config", "DifficultyConfig", true),
        ("onboarding_config", "OnboardingConfig", false),
        ("special_offers_config", "SpecialOffersConfig", true),
        ("sound_config", "SoundConfig", false),
        ("support_config", "SupportButtonConfig", false),
        ("share_urls_config", "ShareUrlsConfig", true),
        ("tapsell_plus_config", "TapsellPlusConfig", false),
        ("leaderboard_config", "LeaderboardConfig", true),
        ("analytics_config", "AnalyticsConfig", true),
    ];

    /// <summary>
    /// Fill takes the key's text, or null when the server sent nothing usable; SaveDefaults serves
    /// the case where no configuration exists at all. The closures hide the model type, so slots of
    /// different types share one list.
    /// </summary>
    sealed record Slot(string Key, Action<string?> Fill, Action SaveDefaults);

    /// <summary>
    /// Connects one key to its model and store: <paramref name="defaults"/> builds the coded defaults,
    /// <paramref name="save"/> stores a model, <paramref name="repair"/> (optional) copies and repairs a parsed one.
    /// </summary>
    public static void Bind<T>(string key, Func<T> defaults, Action<T> save, Func<T, T>? repair = null) where T : class
    {
        // The key must be listed in Keys, otherwise First throws InvalidOperationException.
        var row = Keys.First(k => k.key == key);
        // Binding a key again replaces its earlier slot, so a fill saves each key once.
        slots.RemoveAll(s => s.Key == key);
        slots.Add(new Slot(key,
            text =>
            {
                // The defaults are built anew for each fill, so a model changed after saving
                // cannot leak into the next fallback. Repair also runs on a fallback model here,
                // whereas SaveDefaults stores the defaults without it.
                var model = SafeDeserializeConfig(() => text, defaults(), row.name, row.replace);
                if (repair != null) model = repair(model);
                save(model);
            },
            () => save(defaults())));
    }

    /// <summary>Creates the controller, kept across scene loads; a second call gives the first one.</summary>
    public static RemoteConfigController Create()
    {
        if (_instance.Exists()) return _instance!;
        var node = new Node("RemoteConfigController");
        SceneManager.DontDestroyOnLoad(node);
        return node.Add<RemoteConfigController>();
    }

    protected override void OnCreate()
    {
        // A surplus instance removes its own node before subscribing to anything, which leaves the
        // first instance in charge.
        if (_instance.Exists() && _instance != this)
        {
            Node.Destroy();
            return;
        }
        _instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        // Readiness may have been reached before this component existed, so the state is checked
        // here as well as through the event.
        if (KelpServices.Ready) FetchConfig();
        KelpServices.OnServicesReady -= FetchConfigOnReady;
        KelpServices.OnServicesReady += FetchConfigOnReady;
        KelpServices.OnInitializationFailed -= OnKelpServicesFailed;
        KelpServices.OnInitializationFailed += OnKelpServicesFailed;
    }

    protected override void OnDestroy()
    {
        // A surplus instance must not clear the reference to the live one. For the live one, the
        // static events would otherwise keep the destroyed component reachable and go on calling
        // it.
        if (_instance != this) return;
        retry?.Stop();
        KelpServices.OnServicesReady -= FetchConfigOnReady;
        KelpServices.OnInitializationFailed -= OnKelpServicesFailed;
        KelpRemoteConfig.OnServerAnswer -= OnServerAnswer;
        _instance = null;
    }

    public static void ForceRefresh()
    {
        if (!_instance.Exists()) return;
        var c = _instance!;
        Log.Info("RemoteConfig: Force refresh requested - bypassing all checks");
        // Clearing the success flag matters even when the services are not ready:
        // FetchConfigOnReady skips a configuration already fetched, so with the flag cleared the
        // next readiness event fetches again. DataFilledOnce stays as it was.
        c._successfullyFetched = false;
        c._fetchCalled = false;
        c._lastFetchAttempt = DateTime.MinValue;
        if (KelpServices.Ready) c.FetchConfig();
        else Log.Warning("RemoteConfig: Force refresh requested but KelpServices not ready");
    }

    /// <summary>
    /// No timer watches an attempt; its age is compared only when this or FetchConfig is called. At
    /// exactly 15 seconds FetchConfig already replaces the attempt, while this still answers false.
    /// </summary>
    public static bool IsFetchStuck() =>
        _instance.Exists() && _instance!._fetchCalled && (Clock.UtcNow - _instance._lastFetchAttempt).TotalSeconds > FetchTimeoutSeconds;

    public static string GetDiagnosticInfo()
    {
        if (!_instance.Exists()) return "RemoteConfigController instance is null";
        var c = _instance!;
        // The time since the last fetch is meaningful only while FetchCalled is true. Otherwise
        // the start time is normally DateTime.MinValue and the figure runs to tens of billions of
        // seconds.
        return string.Format(CultureInfo.InvariantCulture, "DataFilledOnce: {0}, SuccessfullyFetched: {1}, FetchCalled: {2}, RetryCount: {3}, TimeSinceLastFetch: {4:F1}s, KelpServices.Ready: {5}",
            DataFilledOnce, c._successfullyFetched, c._fetchCalled, c._retryCount, (Clock.UtcNow - c._lastFetchAttempt).TotalSeconds, KelpServices.Ready);
    }

    void FetchConfig()
    {
        var age = (Clock.UtcNow - _lastFetchAttempt).TotalSeconds;
        // An attempt 4 seconds old makes this call return; one 20 seconds old is given up below
        // and replaced. With no attempt pending, the age is ignored.
        if (_fetchCalled && age < FetchTimeoutSeconds)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "RemoteConfig: Fetch already in progress for {0:F1}s, waiting for completion", age));
            return;
        }
        if (_fetchCalled)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "RemoteConfig: Previous fetch attempt timed out after {0:F1}s, forcing retry", age));
            _fetchCalled = false;
        }
        Log.Info($"RemoteConfig: Starting fetch attempt - KelpServices.Ready: {KelpServices.Ready}, Success: {_successfullyFetched}, DataFilled: {DataFilledOnce}");
        // The flag, the time and the subscription are in place before the request goes out, so an
        // answer delivered inside the call is still handled. Set afterwards, they would mark an
        // answered fetch as pending.
        _fetchCalled = true;
        _lastFetchAttempt = Clock.UtcNow;
        KelpRemoteConfig.OnServerAnswer += OnServerAnswer;
        KelpRemoteConfig.FetchConfig(GetCustomProperties());
    }

    void FetchConfigOnReady()
    {
        // A readiness event starts afresh unless a fetch has already succeeded: the retry delay
        // returns to its shortest, and clearing _fetchCalled lets FetchConfig pass its 15-second
        // check.
        if (_successfullyFetched && DataFilledOnce) return;
        _retryCount = 0;
        _fetchCalled = false;
        FetchConfig();
    }

    void OnKelpServicesFailed(KelpException exception)
    {
        // A failure after a successful fetch changes nothing. Before one, the scheduled retry is
        // stopped, and the next readiness event starts the fetch instead.
        if (_successfullyFetched) return;
        Log.Info("RemoteConfig: KelpServices failed and we haven't successfully fetched yet, resetting state for retry. Error: " + exception.Message);
        _fetchCalled = false;
        _lastFetchAttempt = DateTime.MinValue;
        retry?.Stop();
    }

    void OnServerAnswer(bool successState)
    {
        KelpRemoteConfig.OnServerAnswer -= OnServerAnswer;
        _fetchCalled = false;
        _lastFetchAttempt = DateTime.MinValue;
        if (successState)
        {
            Log.Info("RemoteConfig: Fetch succeeded, processing data");
            FillDataFromRemote();
            _retryCount = 0;
            _successfullyFetched = true;
            retry?.Stop();
            return;
        }
        _retryCount++;
        Log.Warning("RemoteConfig: Fetch failed, using default values");
        // A failed answer still fills, from whatever configuration the backend library holds, or
        // from the coded defaults when it holds none, so the game has saved models while it waits
        // for a retry.
        FillDataFromRemote();
        // Without ready services no retry is scheduled; FetchConfigOnReady takes over when they
        // become ready.
        if (!KelpServices.Ready) return;
        // The first three failures wait 5, 10 and 15 seconds; from the sixth on, the wait stays at
        // 30.
        var delay = Math.Min(5 * _retryCount, 30);
        Log.Warning($"RemoteConfig: Scheduling retry #{_retryCount + 1} in {delay} seconds");
        retry?.Stop();
        retry = Invoke(RetryFetchIfNeeded, delay);
    }

    void RetryFetchIfNeeded()
    {
        // A forced refresh or a readiness event may have started or finished a fetch during the
        // delay, which makes this retry needless.
        if (_successfullyFetched || _fetchCalled) return;
        Log.Info($"RemoteConfig: Executing retry #{_retryCount + 1} after previous failure");
        FetchConfig();
    }

    static Dictionary<string, object?> GetCustomProperties()
    {
        // Without facts, each property gets a neutral value of the same type. The two debug
        // preferences are read only in that case; facts that report debug mode as false are taken
        // as they are. The messaging token comes from its own preferences either way.
        var facts = PlayerFacts;
        return new Dictionary<string, object?>
        {
            ["devmode"] = facts?.DebugMode ?? (Prefs.GetInt("QM_Analytics_UserDebugMode") == 1 || Prefs.GetInt("DebugMode") == 1),
            ["totalPlaytime"] = facts?.TotalPlaytime ?? 0L,
            ["isNoAdsPurchased"] = facts?.IsNoAdsPurchased ?? false,
            ["totalGems"] = facts?.TotalGems ?? 0,
            ["fcm_token"] = FirebaseMessagingPrefs.FCMToken,
            ["language"] = facts?.Language ?? "English",
            ["currentLevel"] = facts?.CurrentLevel ?? 0L,
            ["topLevel"] = facts?.TopLevel ?? 0L,
            ["rank"] = facts?.Rank ?? 0,
            ["gemSpendTimes"] = facts?.GemSpendTimes ?? 0,
            ["gemEarnTimes"] = facts?.GemEarnTimes ?? 0,
            ["purchaseTimes"] = facts?.PurchaseTimes ?? 0,
            ["purchaseAmountIRR"] = facts?.PurchaseAmountIRR ?? 0d,
        };
    }

    internal static void FillDataFromRemote()
    {
        var exchangeRates = KelpRemoteConfig.ExchangeRates;
        var configs = KelpRemoteConfig.UserDefinedConfigs;
        if (configs == null) Log.Warning("Failed to get remote config, using default values");
        // Models are saved in the order of Keys, not of binding, and unbound keys are skipped.
        // Repair and save must not throw: only parsing is guarded, so an exception there would end
        // the fill before the later keys and before OnDataFill.
        foreach (var (key, _, _) in Keys)
        {
            var slot = slots.Find(s => s.Key == key);
            if (slot == null) continue;
            // When the configuration is null, the exchange rates fall back to their defaults too,
            // although they are read from a separate property.
            if (configs == null) slot.SaveDefaults();
            else slot.Fill(TextOf(key == "exchange_rates" ? exchangeRates : configs[key]));
        }
        DataFilledOnce = true;
        OnDataFill?.Invoke();
    }

    /// <summary>An object or array as its JSON text, a string as its content; nothing for null, empty or absent.</summary>
    static string? TextOf(JToken? value) => value switch
    {
        null => null,
        { Type: JTokenType.Null } => null,
        { Type: JTokenType.String } => (string?)value is { Length: > 0 } s ? s : null,
        _ => value.ToString(Formatting.None),
    };

    /// <summary>
    /// Used for keys whose replace flag is false. Auto reuses lists and objects that the model's
    /// own constructor created, so a list starting as [1, 2] that receives [3] ends as [1, 2, 3].
    /// Date handling is off so that date-like strings are not turned into dates.
    /// </summary>
    static readonly JsonSerializerSettings Merge = new()
    {
        ObjectCreationHandling = ObjectCreationHandling.Auto,
        MissingMemberHandling = MissingMemberHandling.Ignore,
        DateParseHandling = DateParseHandling.None,
        Culture = CultureInfo.InvariantCulture,
    };

    /// <summary>
    /// The default model is a whole replacement, not a base for merging: neither parser receives
    /// it, so a member missing from valid text keeps the value T gives itself, not the one in
    /// defaultConfig.
    /// </summary>
    internal static T SafeDeserializeConfig<T>(Func<string?> getRemoteValue, T defaultConfig, string configName, bool replace) where T : class
    {
        try
        {
            var text = getRemoteValue();
            // Throwing sends a missing value down the same path as malformed text, with one
            // warning and the defaults. The text "null" parses to null instead and gives the
            // defaults without a warning.
            if (string.IsNullOrEmpty(text)) throw new InvalidOperationException("Remote value is null or empty");
            var parsed = replace ? JsonGeneral.FromJson<T>(text) : JsonConvert.DeserializeObject<T>(text, Merge);
            return parsed ?? defaultConfig;
        }
        catch (Exception e)
        {
            Log.Warning("Failed to parse " + configName + ": " + e.Message);
            return defaultConfig;
        }
    }
}
