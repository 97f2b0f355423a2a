using Scripts.Analytics;
using UI.Scripts;

namespace Quillmoor.CloudSave;

/// <summary>Joins cloud save and its synchronisation to the parts that start them: analytics and the settings screen.</summary>
public static class CloudLinks
{
    public static void Join()
    {
        AnalyticsLinks.StartCloudSync ??= CloudSyncMiddleware.StartWorking;
        SettingView.ForceRestoreData ??= CloudSaveMiddleware.ForceRestoreData;
    }
}
