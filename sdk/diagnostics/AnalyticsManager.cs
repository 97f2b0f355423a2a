using System.Reflection;
using Engine;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Analytics.Constants;
using Quillmoor.Analytics.Constants.ErrorSeverity;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Constants.ResourceFlowType;

namespace Quillmoor.Analytics;

/// <summary>
/// The provider-neutral analytics core: one per process, kept across scene loads. It counts sessions, reports the
/// session events and offers the static senders every component reports through. Before <see cref="Initialize"/>
/// the senders warn "Analytics not initialized" and drop the event (error events are dropped silently).
/// <para>Lifecycle: a manager created while another is alive removes itself; once started, pausing and resuming
/// the application send "QM_session" "pause" and "unpause", and destruction sends "end".</para>
/// </summary>
public class AnalyticsManager : Component
{
    static AnalyticsManager? _instance;

    public static AnalyticsManager? Instance => _instance.Alive();

    /// <summary>Set by the first <see cref="Init"/> of the process and never cleared.</summary>
    public static bool InitCalled { get; private set; }

    static bool _started;

    /// <summary>Raised once, right after the providers were asked to initialise.</summary>
    public static event Action? OnInitCalled;

    public AnalyticServiceProvider? AnalyticServiceProvider { get; private set; }

    public static bool IsReady => Instance?.AnalyticServiceProvider != null;

    /// <summary>The application's version as reported with the installation; the host may set it from its own metadata.</summary>
    public static string ApplicationVersion { get; set; } =
        Assembly.GetEntryAssembly()?.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Starts analytics once per process over the given providers, counting the session.</summary>
    public static void Initialize(IEnumerable<IAnalytics>? services)
    {
        if (InitCalled)
        {
            MyDebug.LogWarning("Initialize already called");
            return;
        }
        MyDebug.ListenToEngineLog();
        if (Instance == null)
        {
            var found = FindLoaded();
            if (found != null)
            {
                _instance = found;
                SceneManager.DontDestroyOnLoad(found.Node);
            }
            else
            {
                var node = new Node("AnalyticsManager");
                _instance = node.Add<AnalyticsManager>();
                SceneManager.DontDestroyOnLoad(node);
            }
        }
        var manager = Instance!;
        var fanOut = new AnalyticServiceProvider(services);
        manager.AnalyticServiceProvider = fanOut;

        var first = AnalyticsPlayerPrefs.SessionCount <= 0;
        if (first)
        {
            AnalyticsPlayerPrefs.InstallationVersion = ApplicationVersion;
            AnalyticsPlayerPrefs.InstallationBuild = BuildDataUtils.GetUserBuildNumber();
            fanOut.HeldDesignEvent("QM_session", "first");
        }
        var count = AnalyticsPlayerPrefs.SessionCount + 1;
        AnalyticsPlayerPrefs.SessionCount = count;
        fanOut.HeldDesignEvent(count, "QM_session", "start");
        manager.Init();
    }

    static AnalyticsManager? FindLoaded()
    {
        var inScene = SceneManager.ActiveScene?.Root.GetInChildren<AnalyticsManager>();
        return inScene.Alive() ?? SceneManager.Persistent.Root.GetInChildren<AnalyticsManager>().Alive();
    }

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this) Destroy();
    }

    protected override void OnStart() => _started = true;

    protected override void OnUpdate() => AnalyticServiceProvider?.DeliverHeld();

    protected override void OnApplicationPause(bool paused)
    {
        if (!_started || AnalyticServiceProvider == null) return;
        AnalyticServiceProvider.DesignEvent("QM_session", paused ? "pause" : "unpause");
    }

    protected override void OnDestroy()
    {
        if (!_started || AnalyticServiceProvider == null) return;
        AnalyticServiceProvider.DesignEvent("QM_session", "end");
    }

    /// <summary>Initialises the providers once per process, then raises <see cref="OnInitCalled"/>.</summary>
    public virtual void Init()
    {
        if (InitCalled)
        {
            MyDebug.LogWarning("Init already called");
            return;
        }
        InitCalled = true;
        AnalyticServiceProvider?.Initialize();
        try { OnInitCalled?.Invoke(); }
        catch (Exception e)
        {
            LogConsole.Warning("[Analytics] OnInitCalled listeners threw: " + e.Message + "\n" + e.StackTrace);
        }
    }

    public virtual void SetConsents()
    {
        if (IsReady) Instance!.AnalyticServiceProvider!.SetConsents();
        else NotReady();
    }

    public IAnalytics? GetService(Type type) => AnalyticServiceProvider?.GetServices().FirstOrDefault(s => s.GetType() == type);

    /// <summary>The provider of exactly this class, initialised or not; none before analytics starts.</summary>
    public static IAnalytics? GetRunningService(Type type) => Instance?.GetService(type);

    public static T? GetRunningService<T>() where T : class, IAnalytics => GetRunningService(typeof(T)) as T;

    // ----- stored settings -----

    /// <summary>Stores the player id; providers read it when they initialise, so a running provider gets it at the next start.</summary>
    public static void SaveUserIdentifier(string playerId) => AnalyticsPlayerPrefs.CustomUserId = playerId ?? "";

    public static void SetGDPRConsent(bool consent) => AnalyticsPlayerPrefs.GDPRConsent = consent;

    public static void SetStore(Store store) => AnalyticsPlayerPrefs.Store = store;

    public static void SetDebugMode(bool debugMode)
    {
        MyDebug.Info($"Debug mode set to {debugMode}");
        AnalyticsPlayerPrefs.UserDebugMode = debugMode;
    }

    public static void SetAnalyticsConsents()
    {
        if (Instance?.AnalyticServiceProvider != null) Instance.SetConsents();
        else NotReady();
    }

    // ----- senders -----

    public static void BusinessEvent(string currency, decimal amount, string itemType, string itemId, string cartType, PaymentSDK paymentSDK, string? receipt, IDictionary<string, object?>? customData)
    {
        if (Provider() is { } p) p.BusinessEvent(currency, amount, itemType, itemId, cartType, paymentSDK, receipt, customData);
    }

    public static void DesignEvent(IDictionary<string, object?>? customFields, params string[] eventSteps)
    {
        if (Provider() is { } p) p.DesignEvent(customFields, eventSteps);
    }

    public static void DesignEvent(params string[] eventSteps)
    {
        if (Provider() is { } p) p.DesignEvent(eventSteps);
    }

    public static void DesignEvent(float value, params string[] eventSteps)
    {
        if (Provider() is { } p) p.DesignEvent(value, eventSteps);
    }

    public static void ProgressionEvent(QuillmoorProgressionStatus status, string levelType, string levelNumber)
    {
        if (Provider() is { } p) p.ProgressionEvent(status, levelType, levelNumber);
    }

    public static void ProgressionEvent(QuillmoorProgressionStatus status, string levelType, string levelNumber, int score)
    {
        if (Provider() is { } p) p.ProgressionEvent(status, levelType, levelNumber, score);
    }

    /// <summary>A resource moving: the resource's name goes to providers as the currency, the reason as item type, the source as item id.</summary>
    public static void ResourceEvent(QuillmoorResourceFlowType flowType, string itemType, float amount, string reason, string source)
    {
        if (Provider() is { } p) p.ResourceEvent(flowType, itemType, amount, reason, source);
    }

    public static void SignUpEvent(string method, IDictionary<string, object?>? extraFields)
    {
        if (Provider() is { } p) p.SignUpEvent(method, extraFields);
    }

    public static void UserSegmentation(string name, string value, int dimension)
    {
        if (Provider() is { } p) p.UserSegmentation(name, value, dimension);
    }

    /// <summary>Never throws; dropped silently before analytics starts.</summary>
    public static void ErrorEvent(QuillmoorErrorSeverity severity, string message)
    {
        try { Instance?.AnalyticServiceProvider?.ErrorEvent(severity, message ?? ""); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LogConsole.Warning("[Analytics] Error event failed: " + e.Message);
        }
    }

    static AnalyticServiceProvider? Provider()
    {
        var p = Instance?.AnalyticServiceProvider;
        if (p == null) NotReady();
        return p;
    }

    static void NotReady() => MyDebug.LogWarning("Analytics not initialized");
}
