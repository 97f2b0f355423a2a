using Engine.Device;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.Kelp.RemoteConfig.ABTesting;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.DifficultyConfig;

namespace Glintrow.Scenes;

/// <summary>
/// Joins the backend client to the game: what it reports of the build and the device, the configuration stores, the
/// player facts sent with each configuration fetch, A/B testing's analytics, and the first start of the service object.
/// </summary>
public static class Backend
{
    /// <summary>
    /// What the backend client reads of the build, the store and the device, which the support message and the version
    /// line show too; joined in every run, with a backend or without.
    /// </summary>
    public static void JoinEnvironment()
    {
        // The store override a player may hold counts over the build's own, as it does for purchases: it picks the
        // backend's region and is the store reported.
        KelpEnvironment.StoreName = static () => Utils.GetStore().ToString();
        KelpEnvironment.Platform = static () => Platform.Current.ToString();
        KelpEnvironment.DeviceUniqueId = static () => Platform.DeviceId;
        KelpEnvironment.BuildNumber = BuildDataUtils.GetUserBuildNumber;
        KelpEnvironment.BuildDate = BuildDataUtils.GetBuildDate;
        KelpEnvironment.ScriptingBackend = BuildDataUtils.GetScriptingBackend;
    }

    static bool pending;

    /// <summary>Whether this run talks to a backend; its client then starts once, with <see cref="StartOnce"/>.</summary>
    public static void Expect(bool useBackend) => pending = useBackend;

    /// <summary>
    /// Starts the backend client, once in a run that has a backend: at the boot, or, when the first scene runs on its
    /// own and keeps to its board, with the first later scene that holds the player's run.
    /// </summary>
    public static void StartOnce()
    {
        if (!pending) return;
        pending = false;
        Start();
    }

    static void Start()
    {
        ABTestHandler.Analytics = new Scripts.Analytics.CohortAnalytics();
        RemoteConfigStores.BindAll(new StoreBinder());
        RemoteConfigController.Bind(DifficultyConfigPlayerPrefs.DifficultyConfigRemoteConfigKey, static () => new DifficultyConfig(),
            DifficultyConfigPlayerPrefs.Save, static c => new DifficultyConfig(c));
        RemoteConfigController.PlayerFacts = new PlayerFacts();
        // The configuration controller listens for readiness before anything else asks for the backend.
        RemoteConfigController.Create();
        // The client starts at the head of the first frame rather than in the boot, still ahead of the first scene's
        // screens: its first reads (the stored player and tokens) then wait less for the workers that make the
        // serialiser and the key ring ready during the boot.
        Engine.Scheduling.MainThread.Run(KelpServices.InitializeAsync);
    }

    sealed class StoreBinder : IRemoteModelBinder
    {
        public void Bind<T>(string key, Func<T> defaults, Action<T> save) where T : class =>
            RemoteConfigController.Bind(key, defaults, save);
    }

    sealed class PlayerFacts : IRemoteConfigPlayerFacts
    {
        public bool DebugMode => Quillmoor.Analytics.AnalyticsPlayerPrefs.AnyDebugMode;
        public long TotalPlaytime => PlayerInfoHandler.GetTotalGameplayTime();
        public bool IsNoAdsPurchased => PlayerInfoHandler.GetIsNoAdsPurchased();
        public int TotalGems => PlayerInfoHandler.GetBalance();
        public string Language => GameText.Localization.CurrentLanguage;
        public long CurrentLevel => PlayerInfoHandler.GetCurrentLevel();
        public long TopLevel => PlayerInfoHandler.GetTopLevel();
        public int Rank => PlayerInfoHandler.GetRank();
        public int GemSpendTimes => PlayerInfoHandler.TotalGemSpendTimes();
        public int GemEarnTimes => PlayerInfoHandler.TotalGemEarnTimes();
        public int PurchaseTimes => PlayerInfoHandler.GetTotalPurchaseTimes();
        public double PurchaseAmountIRR => PlayerInfoHandler.GetTotalPurchaseAmount("IRR");
    }
}
