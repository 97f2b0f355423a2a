using Engine.Storage;
using Quillmoor.Analytics.Services;

namespace Glintrow.Standins.Analytics;

/// <summary>
/// Wires the local Firebase, GameAnalytics, AppMetrica and attribution services. Call once the data folder is in
/// use and before the first scene loads (which holds the game's Analytics, SoundManager and HapticManager).
/// </summary>
public static class AnalyticsStandins
{
    /// <summary>Installs the four stand-ins over one journal in <paramref name="dataFolder"/> (default: the data folder in use; none: no file).</summary>
    public static AnalyticsJournal Install(string? dataFolder = null)
    {
        var journal = new AnalyticsJournal(dataFolder ?? DataFolder.Path);
        var firebase = new FirebaseStandin(journal);
        FirebaseEvents.DefaultService = firebase;
        FirebaseEvents.DefaultCrashlytics = firebase;
        GameAnalyticsEvents.DefaultService = new GameAnalyticsStandin(journal);
        AppMetricaEvents.DefaultService = new AppMetricaStandin(journal);
        AdTraceHelper.Service = new AdTraceStandin(journal);
        return journal;
    }
}
