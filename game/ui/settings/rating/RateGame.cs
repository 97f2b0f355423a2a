/*
 * Holds the rating prompt's settings, stored counters and decision logic. Callers go through API
 * to the single RateGameManager, whose creation counts a session. ShowRatePopup asks CanShowRate,
 * which compares the SaveValues counters with one of two sets of conditions; DisplayPopup then
 * resets those counters and LoadPopup builds a StarsPopup on a new top layer. FirstShow steers the
 * choice: 0 before the first showing, 1 after one, 2 once the player must not be asked again. The
 * pop-up calls back into the manager to reach the store page and to end further asking.
 */
using System.Globalization;
using Engine;
using Engine.Storage;
using Quillmoor.Analytics;
using Quillmoor.Analytics.BuildData.Constants;
using Quillmoor.Analytics.Constants;

namespace Zorv.RateGame;

public enum PopupOptions { Rated = 0, NotNow = 1, Never = 2, NativeSuccess = 3, NativeFailed = 4 }

public enum RatePopupTypes { StarsPopup = 0, YesNoPopup = 1 }

/// <summary>When the rating pop-up may show. A condition that is not used counts as met.</summary>
public sealed class DisplayConditions
{
    public bool useSessionsCount;
    public int minSessiosnCount;
    public bool useCustomEvents;
    public int minCustomEvents;
    public bool useInGameTime;
    /// <summary>
    /// In minutes: CanShowRate multiplies it by 60 before comparing it with the seconds played.
    /// </summary>
    public int gamePlayTime;
    public bool useRealTime;
    /// <summary>
    /// In hours since the reference moment, SaveValues.TimeSinceOpen.
    /// </summary>
    public float realTime;
}

/// <summary>The rating prompt's settings, shipped as "RateGameDataRuntime".</summary>
public sealed class RateGameData
{
    public const string RuntimeName = "RateGameDataRuntime";

    /// <summary>
    /// With these values the first pop-up needs two sessions and 10 * 60 = 600 seconds of play;
    /// events and hours are not looked at.
    /// </summary>
    public DisplayConditions firstShowSettings = new() { useSessionsCount = true, minSessiosnCount = 2, useInGameTime = true, gamePlayTime = 10 };
    /// <summary>
    /// Used once a pop-up has been shown: three sessions counted since then and 48 hours, both
    /// required.
    /// </summary>
    public DisplayConditions postponeSettings = new() { useSessionsCount = true, minSessiosnCount = 3, useRealTime = true, realTime = 48 };
    public string iosAppID = "";
    public string googlePlayBundleID = "com.quillmoor.glintrow";
    public RatePopupTypes ratePopupType = RatePopupTypes.StarsPopup;
    public string mainText = "Rate/MainText";
    public string yesButton = "";
    public string noButton = "";
    public string laterButton = "";
    /// <summary>
    /// For this and the next two terms, an empty string hides the button in StarsPopup.
    /// </summary>
    public string sendButton = "Rate/Send";
    public string notNowButton = "Rate/NotNow";
    public string neverButton = "Rate/Never";
    /// <summary>
    /// The lowest rating, counted from 1, that leads on to the store: at 3, two stars end without
    /// it.
    /// </summary>
    public int minStarsToSend = 3;
    public bool usePlaymaker, useBolt, useNativePopup, useNativePopupiOS;

    /// <summary>The settings shipped with the game, by name; none for another name.</summary>
    public static RateGameData? Load(string name) => name == RuntimeName ? new RateGameData() : null;
}

/// <summary>The rating prompt's counters in the preferences store.</summary>
public static class SaveValues
{
    /// <summary>
    /// Part of each stored key; changing it would make the counters read as their defaults.
    /// </summary>
    const string Prefix = "Zorv.RateGame.";

    public static int NrOfSessions { get => Prefs.GetInt(Prefix + "NrOfSessions", 0); set => Prefs.SetInt(Prefix + "NrOfSessions", value); }

    public static int NrOfEvents { get => Prefs.GetInt(Prefix + "NrOfEvents", 0); set => Prefs.SetInt(Prefix + "NrOfEvents", value); }

    public static int FirstShow { get => Prefs.GetInt(Prefix + "FirstShow", 0); set => Prefs.SetInt(Prefix + "FirstShow", value); }

    public static float TimeSinceStart { get => Prefs.GetFloat(Prefix + "TimeSinceStart", 0); set => Prefs.SetFloat(Prefix + "TimeSinceStart", value); }

    public static bool HasTimeSinceOpen => Prefs.HasKey(Prefix + "TimeSinceOpen");

    /// <summary>The reference moment, kept as a serialised local date (ticks and kind).</summary>
    public static DateTime TimeSinceOpen
    {
        // Missing or unreadable text yields the present moment, so the hours measured from it come
        // out near zero and a wait in real time is not taken as over.
        get => long.TryParse(Prefs.GetString(Prefix + "TimeSinceOpen", ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var b)
            ? SafeFromBinary(b)
            : Clock.Now;
        set => Prefs.SetString(Prefix + "TimeSinceOpen", value.ToBinary().ToString(CultureInfo.InvariantCulture));
    }

    static DateTime SafeFromBinary(long b)
    {
        try { return DateTime.FromBinary(b); }
        catch (ArgumentException) { return Clock.Now; }
    }
}

/// <summary>The store's review page, as the rating prompt reaches it.</summary>
public interface IStoreReview
{
    /// <summary>Runs the in-app review flow; <paramref name="done"/> gets none on success, else the error's name.</summary>
    void RequestReview(Action<string?> done);
}

/// <summary>The rating module's facade; the game's callers pass no callback.</summary>
public static class API
{
    public static void ShowRatePopup(Action? callback) => RateGameManager.Instance.ShowRatePopup(callback);

    public static void ShowRatePopupWithCallback(Action<PopupOptions, string?>? callback) => RateGameManager.Instance.ShowRatePopupWithCallback(callback);

    public static void ForceShowRatePopup(Action? callback) => RateGameManager.Instance.ForceShowRatePopup(callback);

    public static void ForceShowRatePopupWithCallback(Action<PopupOptions, string?>? callback) => RateGameManager.Instance.ForceShowRatePopupWithCallback(callback);

    public static void IncreaseCustomEvents() => RateGameManager.Instance.IncreaseCustomEvents();

    public static bool CanShowRate() => RateGameManager.Instance.CanShowRate();
}

/// <summary>
/// Decides whether the rating pop-up may show, shows it on a layer of its own and records the outcome. It is
/// made on first use and lives for the process.
/// </summary>
public sealed class RateGameManager : Component
{
    static RateGameManager? instance;
    RateGameData? settings;
    bool settingsLoaded;

    /// <summary>The Google Play review flow; the composition root installs it.</summary>
    public static IStoreReview? StoreReview { get; set; }

    public Action? PopupClosed;
    public Action<PopupOptions, string?>? PopupClosedWithParams;

    public static RateGameManager Instance
    {
        get
        {
            if (instance.Exists()) return instance!;
            var node = new Node("RateGame", SceneManager.Persistent.Root);
            instance = node.Add<RateGameManager>();
            // Creation counts the session, so NrOfSessions grows when the manager is first used in
            // a run, not on later calls that find it alive. The reference moment is written only
            // when none is stored; otherwise each run would restart the wait.
            SaveValues.NrOfSessions++;
            if (!SaveValues.HasTimeSinceOpen) SaveValues.TimeSinceOpen = Clock.Now;
            return instance;
        }
    }

    public RateGameData? RateGameSettings
    {
        get
        {
            if (!settingsLoaded)
            {
                // Set before loading so that a null result is remembered too: the warning is
                // logged once and later reads return null without another try.
                settingsLoaded = true;
                settings = RateGameData.Load(RateGameData.RuntimeName);
                if (settings == null) MyDebug.LogWarning("The rating pop-up is not set up: no " + RateGameData.RuntimeName);
            }

            return settings;
        }
    }

    public void ShowRatePopup(Action? callback)
    {
        // Stored before the check, so it replaces an earlier callback even when no pop-up shows.
        PopupClosed = callback;
        if (CanShowRate()) DisplayPopup();
    }

    public void ShowRatePopupWithCallback(Action<PopupOptions, string?>? callback)
    {
        PopupClosedWithParams = callback;
        if (CanShowRate()) DisplayPopup();
    }

    public void ForceShowRatePopup(Action? callback)
    {
        PopupClosed = callback;
        DisplayPopup();
    }

    public void ForceShowRatePopupWithCallback(Action<PopupOptions, string?>? callback)
    {
        PopupClosedWithParams = callback;
        DisplayPopup();
    }

    public void IncreaseCustomEvents() => SaveValues.NrOfEvents++;

    public bool CanShowRate()
    {
        var s = RateGameSettings;
        if (s == null) return false;
        var shown = SaveValues.FirstShow;
        if (shown >= 2) return false;
        var c = shown == 0 ? s.firstShowSettings : s.postponeSettings;
        // The stored total is added to when a run ends, in OnApplicationQuit, so the time of the
        // current run has to be added here.
        var playSeconds = SaveValues.TimeSinceStart + SecondsOfThisRun;
        var hours = SaveValues.HasTimeSinceOpen ? (Clock.Now - SaveValues.TimeSinceOpen).TotalHours : 0;
        return (!c.useSessionsCount || SaveValues.NrOfSessions >= c.minSessiosnCount)
            && (!c.useCustomEvents || SaveValues.NrOfEvents >= c.minCustomEvents)
            && (!c.useInGameTime || playSeconds >= c.gamePlayTime * 60)
            && (!c.useRealTime || hours >= c.realTime);
    }

    public void DisplayPopup()
    {
        if (RateGameSettings == null) return;
        // Starts the counters again so that postponeSettings measure from this showing:
        // NrOfSessions goes to 0, and three more runs that use the manager bring it to the
        // required 3.
        SaveValues.FirstShow = 1;
        SaveValues.NrOfEvents = 0;
        SaveValues.NrOfSessions = 0;
        SaveValues.TimeSinceStart = 0;
        SaveValues.TimeSinceOpen = Clock.Now;
        LoadPopup();
    }

    public void LoadPopup()
    {
        var root = SceneManager.ActiveScene?.Root;
        if (root == null) return;
        // The layer goes one above the highest sorting order in the scene: orders 1, 5 and 20 give
        // 21, and a scene without any gives 1 + 1 = 2. The result is capped at 32767.
        var order = root.Descendants().Select(n => n.SortingOrder).Where(o => o.HasValue).Select(o => o!.Value).DefaultIfEmpty(1).Max();
        var canvas = new Node("RatePopupCanvas", root).Fill();
        canvas.SortingOrder = Math.Min(32767, order + 1);
        var popup = UI.Scripts.ViewBase.Create<StarsPopup>(canvas);
        popup.Node.SortingOrder = canvas.SortingOrder;
        // StarsPopup hides itself when enabled, so it is shown by a separate delayed call, which
        // first checks that the pop-up still exists.
        Invoke(() => { if (popup.Exists()) popup.Show(); }, 0.1f, unscaled: true);
    }

    public void OpenUrl() => Engine.Device.Platform.OpenUrl("market://details?id=" + RateGameSettings?.googlePlayBundleID);

    public void NeverShowPopup() => SaveValues.FirstShow = 2;

    public void RatePopupWasClosed(PopupOptions result, string? message)
    {
        // Each callback is cleared before it runs, so it fires once, and a callback that registers
        // itself anew is not wiped afterwards.
        var closed = PopupClosed;
        PopupClosed = null;
        closed?.Invoke();
        var withParams = PopupClosedWithParams;
        PopupClosedWithParams = null;
        withParams?.Invoke(result, message);
    }

    /// <summary>The store's review page, by the build's store.</summary>
    public void ShowNativeRatePopup()
    {
        var id = RateGameSettings?.googlePlayBundleID ?? "";
        switch (Utils.GetStore())
        {
            case Store.GooglePlay:
                // Throws without an installed review flow; StarsPopup.SendButtonClick catches that
                // and opens the market page instead. Only this store reports an outcome, through
                // RatePopupWasClosed; the other two cases just start an activity, and for any
                // further store nothing happens.
                if (StoreReview == null) throw new InvalidOperationException("no in-app review on this device");
                StoreReview.RequestReview(error => RatePopupWasClosed(error == null ? PopupOptions.NativeSuccess : PopupOptions.NativeFailed, error));
                break;
            case Store.CafeBazaar:
                Utils.StartAndroidActivity("bazaar://details?id=" + id, Intent.ActionEdit, "com.farsitel.bazaar");
                break;
            case Store.Myket:
                Utils.StartAndroidActivity("myket://comment?id=" + id, Intent.ActionView, "ir.mservices.market");
                break;
        }
    }

    protected override void OnApplicationQuit() => SaveValues.TimeSinceStart += (float)SecondsOfThisRun;

    /// <summary>The time played since this run started, whenever the manager was first used in it.</summary>
    static double SecondsOfThisRun => Time.UnscaledNow;
}
