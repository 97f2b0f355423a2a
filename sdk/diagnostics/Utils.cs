using Quillmoor.Analytics.BuildData;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Analytics.Constants;

namespace Quillmoor.Analytics;

/// <summary>Design event names within each provider's limits, the store of this build, list shuffling and Android activities.</summary>
public static class Utils
{
    /// <summary>Opens an Android activity; null on other platforms, where the caller decides what to do.</summary>
    public static Action<string, string, string>? AndroidActivityStarter { get; set; }

    /// <summary>The application's own identifier, used when no package is named.</summary>
    public static string ApplicationIdentifier { get; set; } = "com.quillmoor.glintrow";

    /// <summary>The stored store override when set, otherwise the store of the build.</summary>
    public static Store GetStore()
    {
        var stored = AnalyticsPlayerPrefs.Store;
        return stored != Store.Unknown ? stored : BuildDataUtils.GetBuildStore();
    }

    /// <summary>
    /// The design event name for <paramref name="service"/>: over-long steps and names are cut to one less than the
    /// limit, counted in UTF-16 units.
    /// </summary>
    public static string GetEventName(IAnalytics service, params string[] eventSteps)
    {
        var steps = eventSteps.ToArray();
        var stepLimit = service.EventStepLengthLimit;
        if (stepLimit >= 0)
        {
            for (var i = 0; i < steps.Length; i++)
            {
                if ((steps[i] ??= "").Length <= stepLimit) continue;
                MyDebug.Info("Event step is too long for this provider: " + steps[i] + ", slicing it");
                steps[i] = steps[i][..Math.Max(0, stepLimit - 1)];
            }
        }
        var name = string.Join(service.EventSeparator, steps);
        var limit = service.EventLengthLimit;
        if (limit < 0)
        {
            MyDebug.Verbose($"Sending event: {name} to {service.GetType().Name}");
            return name;
        }
        if (name.Length <= limit) return name;
        var cut = name[..Math.Max(0, limit - 1)];
        MyDebug.Info("Event is too long for this provider: " + name + ", slicing it to " + cut);
        return cut;
    }

    /// <summary>Shuffles in place; the same seed gives the same order.</summary>
    public static void Shuffle<T>(IList<T> list, int? seed = null)
    {
        var random = seed is { } s ? new Random(s) : new Random();
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void StartAndroidActivity(string uri, Intent action, string package = "")
    {
        if (string.IsNullOrEmpty(package)) package = ApplicationIdentifier;
        if (!IntentActions.Names.TryGetValue(action, out var actionName))
        {
            MyDebug.LogError($"Intent action {action} is not supported");
            return;
        }
        if (AndroidActivityStarter is { } start) start(uri, actionName, package);
        else MyDebug.Verbose($"No Android activity on this platform for {actionName} {uri}");
    }
}
