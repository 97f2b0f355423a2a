using Engine.Storage;
using Quillmoor.Analytics.BuildData.Constants;

namespace Quillmoor.Analytics;

/// <summary>The analytics module's settings in the preferences store. Flags are stored as 1 and 0 and are on only at 1.</summary>
public static class AnalyticsPlayerPrefs
{
    public const string Prefix = "QM_Analytics_";

    public const string SessionCountKey = Prefix + "SessionCount";
    public const string SavedLogLevelKey = Prefix + "SavedLogLevel";
    public const string InstallationVersionKey = Prefix + "InstallationVersion";
    public const string InstallationBuildKey = Prefix + "InstallationBuild";
    public const string RecordedBuildNumberKey = Prefix + "RecordedBuildNumber";
    public const string GDPRConsentKey = Prefix + "GDPRConsent";
    public const string UserDebugModeKey = Prefix + "UserDebugMode";
    public const string StoreKey = Prefix + "Store";
    public const string CustomUserIdKey = Prefix + "CustomUserId";

    /// <summary>The settings screen's own debug switch; counts together with <see cref="UserDebugMode"/> only where the settings screen reads it.</summary>
    public const string SettingsDebugModeKey = "DebugMode";

    public static int SessionCount
    {
        get => Prefs.GetInt(SessionCountKey, 0);
        set => Prefs.SetInt(SessionCountKey, value);
    }

    /// <summary>The log threshold, a <see cref="Constants.ErrorSeverity.QuillmoorErrorSeverity"/> value.</summary>
    public static int SavedLogLevel
    {
        get => Prefs.GetInt(SavedLogLevelKey, 2);
        set => Prefs.SetInt(SavedLogLevelKey, value);
    }

    public static string InstallationVersion
    {
        get => Prefs.GetString(InstallationVersionKey, "");
        set => Prefs.SetString(InstallationVersionKey, value);
    }

    public static string InstallationBuild
    {
        get => Prefs.GetString(InstallationBuildKey, "");
        set => Prefs.SetString(InstallationBuildKey, value);
    }

    public static string RecordedBuildNumber
    {
        get => Prefs.GetString(RecordedBuildNumberKey, "");
        set => Prefs.SetString(RecordedBuildNumberKey, value);
    }

    public static bool GDPRConsent
    {
        get => Prefs.GetInt(GDPRConsentKey, 1) == 1;
        set => Prefs.SetInt(GDPRConsentKey, value ? 1 : 0);
    }

    public static bool UserDebugMode
    {
        get => Prefs.GetInt(UserDebugModeKey, 0) == 1;
        set => Prefs.SetInt(UserDebugModeKey, value ? 1 : 0);
    }

    /// <summary>Debug mode as the settings screen and the features it gates see it: either switch at 1.</summary>
    public static bool AnyDebugMode => UserDebugMode || Prefs.GetInt(SettingsDebugModeKey, 0) == 1;

    public static Store Store
    {
        get => (Store)Prefs.GetInt(StoreKey, 0);
        set => Prefs.SetInt(StoreKey, (int)value);
    }

    public static string CustomUserId
    {
        get => Prefs.GetString(CustomUserIdKey, "");
        set => Prefs.SetString(CustomUserIdKey, value);
    }
}
