/*
 * Compares the version announced by remote configuration with the installed one. OnCreate hooks
 * the tap and the configuration event; UpdateData, run by that event or by the settings pop-up,
 * refreshes the label and the badge and records the time. A tap goes to the static OpenUpdatePage,
 * which compares again and tries the configured intent before the plain url. The notice methods
 * are static too and need no button, since the versions already notified are kept in the
 * preferences.
 */
using System.Globalization;
using Engine;
using Engine.Device;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants;
using Quillmoor.Authentication;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.RemoteConfig;
using Quillmoor.RemoteConfig.Models.NewVersionConfig;
using AnalyticsEvents = Scripts.Analytics.Analytics;

namespace Glintrow;

/// <summary>
/// The update button of the settings screen: shows the installed version, wears a badge while remote
/// configuration announces a newer one, opens the update page and hands out one notice per announced version.
/// </summary>
public sealed class NewVersionButton : Component
{
    const string NotifiedVersionsKey = "NotifiedVersions";

    public Button button = null!;
    public Node warningLogo = null!;
    public TermLabel version = null!;
    /// <summary>
    /// Set by the last UpdateData of whichever instance ran it; MinValue means none has run yet,
    /// and OpenUpdatePage then reports 0 seconds.
    /// </summary>
    static DateTime _seenTime = DateTime.MinValue;
    /// <summary>
    /// Not set back once true, so one instance raises OnNewVersionAvailable at most once, however
    /// often the data is refilled.
    /// </summary>
    bool _invoked;

    public static event Action? OnNewVersionAvailable;

    public static NewVersionConfig? Settings => NewVersionPlayerPrefs.CurrentInstance;

    /// <summary>
    /// Each read splits the stored text into a new list, so adding to the returned list saves
    /// nothing: assign a whole list instead.
    /// </summary>
    public static List<string> NotifiedVersions
    {
        get => [.. Engine.Storage.Prefs.GetString(NotifiedVersionsKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries)];
        set => Engine.Storage.Prefs.SetString(NotifiedVersionsKey, string.Join(",", value));
    }

    /// <summary>
    /// The button must be assigned before this runs.
    /// </summary>
    protected override void OnCreate()
    {
        button.onClick += OpenUpdatePage;
        RemoteConfigController.OnDataFill += UpdateData;
    }

    protected override void OnDestroy()
    {
        button.onClick -= OpenUpdatePage;
        RemoteConfigController.OnDataFill -= UpdateData;
    }

    public static bool IsNewVersionAvailable()
    {
        var settings = Settings;
        if (settings == null)
        {
            MyDebug.LogWarning("New version settings are empty");
            return false;
        }

        if (string.IsNullOrEmpty(settings.version))
        {
            MyDebug.Verbose("New version is empty");
            return false;
        }

        return CompareVersions(settings.version, Platform.AppVersion) > 0;
    }

    /// <summary>Dotted versions of two to four numeric parts, compared from the left; a text that is none counts as no newer.</summary>
    public static int CompareVersions(string a, string b)
    {
        // Parts compare as numbers, so "1.10.0" is above "1.9.3". A missing part ranks below zero,
        // so "1.2.0" is above "1.2".
        if (!Version.TryParse(a.Trim(), out var x) || !Version.TryParse(b.Trim(), out var y)) return 0;
        return x.CompareTo(y);
    }

    public static Notification? GetAvailableNotification()
    {
        var settings = Settings;
        if (!IsNewVersionAvailable() || settings == null || !settings.canNotify || NotifiedVersions.Contains(settings.version!)) return null;
        return new Notification
        {
            Message = settings.message,
            ButtonAction = OpenUpdatePage,
            CreatedAt = Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// Reading this has an effect: it stores the version as notified, so a second read gives null.
    /// GetAvailableNotification looks without storing.
    /// </summary>
    public static Notification? PopNotification
    {
        get
        {
            var notice = GetAvailableNotification();
            if (notice != null) NotifiedVersions = [.. NotifiedVersions, Settings!.version!];
            return notice;
        }
    }

    public void UpdateData()
    {
        if (IsDestroyed) return;
        var text = "v" + Platform.AppVersion;
        if (AnalyticsPlayerPrefs.UserDebugMode) text += "(" + DataUtils.GetUserBuildNumber() + ")";
        version.SetLiteral(text);
        var available = IsNewVersionAvailable();
        warningLogo.SetActive(available);
        _seenTime = Clock.Now;
        if (available && !_invoked)
        {
            _invoked = true;
            OnNewVersionAvailable?.Invoke();
        }
    }

    public static void OpenUpdatePage()
    {
        var available = IsNewVersionAvailable();
        var seen = _seenTime == DateTime.MinValue ? 0 : (float)(Clock.Now - _seenTime).TotalSeconds;
        AnalyticsEvents.SendButtonInteractionDesignEvent("update_" + (available ? "new" : "current"), seen);
        if (!available)
        {
            WarningManager.Instance?.ShowWarning("Msg/YouHaveTheLatestVersion");
            return;
        }

        // Not null here, because IsNewVersionAvailable is false without settings.
        var settings = Settings!;
        if (settings.intent is { } intent && !string.IsNullOrEmpty(intent.uri))
        {
            try
            {
                Utils.StartAndroidActivity(intent.uri, intent.type, intent.package ?? "");
                return;
            }
            catch (Exception e)
            {
                // A failed intent is only logged, and control falls through to the url below.
                MyDebug.LogWarning("Failed to open update page: " + e.Message);
            }
        }

        if (string.IsNullOrEmpty(settings.url)) WarningManager.Instance?.ShowWarning("Msg/SomeThingWentWrong");
        else Platform.OpenUrl(settings.url);
    }
}
