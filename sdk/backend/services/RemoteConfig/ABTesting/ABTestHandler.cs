/*
 * Sorts the player into an experiment arm and rewrites the cached remote configuration to match.
 * InitializeAbTesting reads the arms, lets HandleBasicAbTestingTasks restore the stored arm or
 * open the gate for a draw, and then listens to analytics. Event names arriving there reach
 * ActivateAbTestingExperiment, where PickAChallenger makes the draw. A pick goes through Join,
 * which patches the cache, and both a pick and a miss end in HandleCohortChange, which stores and
 * reports the cohort. The state is static and outlives one fetch, so initialisation has to be
 * repeatable.
 */
using Engine;
using Engine.Storage;
using Newtonsoft.Json.Linq;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.User;
using Quillmoor.Kelp.RemoteConfig.ABTesting.Models;

namespace Quillmoor.Kelp.RemoteConfig.ABTesting.Models
{
    public sealed class ABTestingConfig
    {
        public List<Challenger>? Challengers;
    }

    public sealed class Challenger
    {
        public string? ChallengerId;
        public double WeightInExperiment;
        public JToken? StringConfig;
        public string? KeyToChallenge;
        public string? ActivationEvent;
        public string? ExperimentId;
        public double ExperimentTargetPercent;
        public double PercentInExperiment;
        /// <summary>
        /// The arm's share on a scale of 0 to 100, and the one number of this class that the draw
        /// reads.
        /// </summary>
        public double PercentInWholeUsers;
    }
}

namespace Quillmoor.Kelp.RemoteConfig.ABTesting
{
    public static class Constants
    {
        public const string AbTestingExperimentsParentKey = "ABTesting";
        public const string AbTestingExperimentsChallengersKey = "Challengers";
        public const string SessionStartEventName = "session_start";
        /// <summary>
        /// Stands for being in no arm. It is also what an empty store reads back as, so an arm with
        /// this id would match a new player.
        /// </summary>
        public const string NoCohortName = "Default";
        public const string CohortIdPropertyKey = "cohort_id";
        public const string SegmentationName = "ABTestingCohortID";
    }

    /// <summary>What A/B testing needs of analytics; the composition root hands in the analytics manager.</summary>
    public interface ICohortAnalytics
    {
        bool InitCalled { get; }
        event Action? OnInitCalled;

        /// <summary>Names of design events sent with steps only, the steps joined by "_".</summary>
        event Action<string>? OnEventSent;

        void UserSegmentation(string name, string value, int dimension);
    }

    /// <summary>
    /// Reads the experiment arms of every remote-configuration answer, keeps a returning player in their arm, and
    /// otherwise draws once per arm, when its activation event is sent, whether the player joins it. Joining
    /// patches one configuration key and records the cohort in the preferences, analytics and the player record.
    /// </summary>
    public static class ABTestHandler
    {
        static ABTestingConfig _aBTestingConfig = new() { Challengers = [] };
        static List<string> _seenChallengers = [];
        /// <summary>
        /// The gate for draws: opened when initialisation finds unseen arms and no current one,
        /// closed by joining.
        /// </summary>
        static bool _canAcceptChallengers;
        static bool _abTestingInitialized;
        static string? _pendingCohortIdForAnalytics;
        static ICohortAnalytics? analytics;

        /// <summary>The analytics that receive the cohort; none until the composition root sets them.</summary>
        public static ICohortAnalytics? Analytics
        {
            get => analytics;
            set
            {
                // The old instance must stop calling in here. The new one is not subscribed at
                // this point but in InitializeAbTesting, so set it before that runs.
                if (analytics != null)
                {
                    analytics.OnEventSent -= ActivateAbTestingExperiment;
                    analytics.OnInitCalled -= TryFlushPendingCohortSegmentation;
                }
                analytics = value;
            }
        }

        /// <summary>The uniform draw in [0, 1]; replaceable for a fixed draw.</summary>
        public static Func<float> Draw { get; set; } = () => Rng.Value;

        static bool AnalyticsReady => analytics?.InitCalled == true;

        /// <summary>
        /// Expects the answer to be cached already, because joining an arm patches the cache. Null,
        /// a missing key or an unreadable section counts as a list without arms, which moves the
        /// stored cohort to NoCohortName.
        /// </summary>
        public static void InitializeAbTesting(JObject? remoteConfigData)
        {
            if (!AnalyticsReady)
                KelpLog.Warning("AnalyticsManager not initialized yet. Proceeding with A/B testing; will defer cohort segmentation to analytics until ready.");
            ABTestingConfig config;
            // A JSON null counts as a missing key.
            if (remoteConfigData != null && remoteConfigData.TryGetValue(Constants.AbTestingExperimentsParentKey, out var value) && value.Type != JTokenType.Null)
            {
                try { config = JsonGeneral.FromJson<ABTestingConfig>(value.ToString(Newtonsoft.Json.Formatting.None)) ?? new ABTestingConfig(); }
                catch (Exception e)
                {
                    KelpLog.Exception(new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "AbTestingConfig is not valid - {0}", value.ToString(Newtonsoft.Json.Formatting.None)), e), "");
                    config = new ABTestingConfig();
                }
            }
            else
            {
                KelpLog.Error("ABTesting experiments key not found in remote config; proceeding with empty A/B config.");
                config = new ABTestingConfig();
            }
            config.Challengers ??= [];
            // A null entry in the list is no arm; left in, it would fail every later look-up.
            config.Challengers.RemoveAll(c => c == null);
            _aBTestingConfig = config;
            HandleBasicAbTestingTasks();
            // Arms waiting for the session start draw right here, without an analytics event. If
            // the stored arm was just restored, the closed gate makes this call do nothing.
            if (_aBTestingConfig.Challengers!.Any(c => c.ActivationEvent == Constants.SessionStartEventName))
                ActivateAbTestingExperiment(Constants.SessionStartEventName);
            if (analytics != null)
            {
                // Removing before adding keeps one subscription however often this runs; otherwise
                // a second fetch would make each event draw twice.
                analytics.OnEventSent -= ActivateAbTestingExperiment;
                analytics.OnEventSent += ActivateAbTestingExperiment;
                analytics.OnInitCalled -= TryFlushPendingCohortSegmentation;
                analytics.OnInitCalled += TryFlushPendingCohortSegmentation;
            }
            TryFlushPendingCohortSegmentation();
        }

        /// <summary>
        /// Sets the starting state from what is stored. With arms A and B offered, a stored A is
        /// joined again, even if it was seen; a stored "Default" with A seen leaves only B open to
        /// a draw; with both seen, the player gets NoCohortName.
        /// </summary>
        static void HandleBasicAbTestingTasks()
        {
            _seenChallengers = ABTestingPlayerPrefs.GetSeenChallengers();
            _canAcceptChallengers = false;
            var challengers = _aBTestingConfig.Challengers!;
            if (challengers.Count == 0) HandleCohortChange(Constants.NoCohortName);
            else
            {
                var last = ABTestingPlayerPrefs.GetLastExperimentId();
                var current = challengers.FirstOrDefault(c => string.Equals(c.ChallengerId, last, StringComparison.Ordinal));
                if (current != null)
                {
                    // A fresh answer replaces the cache together with the earlier patch, so the
                    // arm's value has to be written again.
                    Join(current);
                }
                else
                {
                    // Comes after the look-up of the current arm, since a joined arm is in the
                    // seen list too and would be dropped here.
                    _aBTestingConfig.Challengers = challengers.Where(c => !_seenChallengers.Contains(c.ChallengerId ?? "")).ToList();
                    if (_aBTestingConfig.Challengers.Count == 0) HandleCohortChange(Constants.NoCohortName);
                    else _canAcceptChallengers = true;
                }
            }
            _abTestingInitialized = true;
        }

        public static void ActivateAbTestingExperiment(string activationEvent)
        {
            if (!_abTestingInitialized)
            {
                KelpLog.Info("a/b testing is not yet initialized");
                return;
            }
            if (!_canAcceptChallengers) return;
            var candidates = _aBTestingConfig.Challengers!.Where(c => string.Equals(c.ActivationEvent, activationEvent, StringComparison.Ordinal)).ToList();
            var picked = PickAChallenger(candidates);
            if (picked != null)
            {
                Join(picked);
                _canAcceptChallengers = false;
            }
            else HandleCohortChange(Constants.NoCohortName);
            // Losing arms are marked along with the picked one, so the next initialisation offers
            // none of them to a new draw.
            _seenChallengers.AddRange(candidates.Select(c => c.ChallengerId ?? ""));
            _seenChallengers = _seenChallengers.Distinct().ToList();
            ABTestingPlayerPrefs.SetSeenChallengers(_seenChallengers);
        }

        /// <summary>
        /// Patches the configuration before the cohort is announced. An arm without a value writes
        /// a JSON null under its key, and a missing section is created.
        /// </summary>
        static void Join(Challenger arm)
        {
            var section = RemoteConfig.UserDefinedConfigs ?? [];
            section[arm.KeyToChallenge ?? ""] = arm.StringConfig?.DeepClone() ?? JValue.CreateNull();
            ManipulateRemoteConfig(section);
            HandleCohortChange(arm.ChallengerId ?? Constants.NoCohortName);
        }

        /// <summary>
        /// One draw decides both entry and arm. A single arm of 20 with a draw of 0.3 gives null,
        /// as 30 exceeds 20. Two arms of 50 with a draw of 0.7 pass (70 against 100); the threshold
        /// is 70 and the totals run 50, 100, so the second in shuffled order is returned. The given
        /// list is reordered, so pass a copy.
        /// </summary>
        internal static Challenger? PickAChallenger(List<Challenger> challengers)
        {
            if (challengers.Count == 0) return null;
            var sum = GetSumOfChallengersPercent(challengers);
            var r = Draw();
            if (100 * r > sum) return null;
            // Low draws land on the front of the list, so without the shuffle the configuration's
            // order would choose the arm.
            Shuffle(challengers);
            var threshold = sum * r;
            var total = 0f;
            foreach (var c in challengers)
            {
                total += (float)c.PercentInWholeUsers;
                if (total >= threshold) return c;
            }
            return null;
        }

        static float GetSumOfChallengersPercent(List<Challenger> challengers)
        {
            var sum = 0f;
            foreach (var c in challengers) sum += (float)c.PercentInWholeUsers;
            return sum;
        }

        /// <summary>
        /// Fills the list from the end. With three items, an index from 0 to 2 is swapped with
        /// place 2, then one from 0 to 1 with place 1; an item may stay where it is.
        /// </summary>
        static void Shuffle(List<Challenger> list)
        {
            var random = new Random();
            for (var i = list.Count; i > 1;)
            {
                var k = random.Next(i);
                i--;
                (list[i], list[k]) = (list[k], list[i]);
            }
        }

        static void ManipulateRemoteConfig(JObject currentData)
        {
            var cached = RemoteConfigPlayerPrefs.CachedRemoteConfigData;
            cached[global::Quillmoor.Kelp.RemoteConfig.Constants.UserDefinedParentKey] = currentData;
            // Assigning the property is what writes to the preferences; changing the object alone
            // would alter just the copy in memory.
            RemoteConfigPlayerPrefs.CachedRemoteConfigData = cached;
        }

        static void HandleCohortChange(string cohortName)
        {
            ABTestingPlayerPrefs.SetLastExperimentId(cohortName);
            SendExperimentIdToAnalytics(cohortName);
            RecordCohortInKelp(cohortName);
            TryFlushPendingCohortSegmentation();
        }

        static void SendExperimentIdToAnalytics(string cohortName)
        {
            KelpLog.Info("Current experiment changed to " + cohortName);
            if (AnalyticsReady) analytics!.UserSegmentation(Constants.SegmentationName, cohortName, 3);
            else
            {
                _pendingCohortIdForAnalytics = cohortName;
                KelpLog.Info("Deferring analytics cohort segmentation: " + cohortName);
            }
        }

        static void RecordCohortInKelp(string cohortName)
        {
            // The update is skipped here, not queued; the preferences and analytics still get the
            // cohort.
            if (!KelpServices.Ready) return;
            UserApiHandler.UpdatePlayerInfo().WithInternalProperty(Constants.CohortIdPropertyKey, cohortName).Forget();
        }

        public static void TryFlushPendingCohortSegmentation()
        {
            if (_pendingCohortIdForAnalytics is not { } name || !AnalyticsReady) return;
            // Cleared before the call so that a nested flush finds nothing to send; the catch puts
            // the name back for a later try.
            _pendingCohortIdForAnalytics = null;
            KelpLog.Info("Flushing deferred analytics cohort segmentation: " + name);
            try { analytics!.UserSegmentation(Constants.SegmentationName, name, 3); }
            catch (Exception e)
            {
                _pendingCohortIdForAnalytics = name;
                KelpLog.Warning("Failed to flush deferred analytics cohort segmentation: " + e.Message);
            }
        }
    }

    public static class ABTestingPlayerPrefs
    {
        public static string KeysPrefix => UserPlayerPrefs.GetKeysPrefix() + "ab_testing_";
        public static string LastExperimentKey => KeysPrefix + "last_experiment";
        public static string SeenChallengersKey => KeysPrefix + "seen_challengers";

        /// <summary>
        /// What is stored is the arm's ChallengerId, not its ExperimentId.
        /// </summary>
        public static string GetLastExperimentId() => Prefs.GetString(LastExperimentKey, Constants.NoCohortName);

        public static void SetLastExperimentId(string experimentId) => Prefs.SetString(LastExperimentKey, experimentId);

        public static List<string> GetSeenChallengers() =>
            Prefs.GetString(SeenChallengersKey).Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();

        public static void SetSeenChallengers(List<string> challengersIds)
        {
            // An empty list is not written, so ids stored earlier stay.
            if (challengersIds.Count > 0) Prefs.SetString(SeenChallengersKey, string.Join(",", challengersIds));
        }
    }
}
