/*
 * Keeps the device's local reminders in step with the stored configuration and announces the prize
 * of the one that opened the game. Once the game has focus, InitializePermissions starts the
 * Service and reads the opening notification; until that succeeds SetupNotifications does nothing.
 * Each setup cancels everything and sends it again, measuring from a setup date kept in the
 * preferences. A gem reminder carries its prize as JSON, which comes back at the opening and
 * passes through GiveRewardIfPossible and GivePrize to a static event, or waits in a static field
 * for GiveWaitingPrize.
 */
using System.Globalization;
using Abilities;
using Engine;
using Engine.Scheduling;
using Engine.Storage;
using Ottervale.Utils;
using Quillmoor.Analytics;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using Quillmoor.RemoteConfig.Models.LeaderboardCondig;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// Schedules the local reminders: the return series from remote configuration (some with a gem prize), the
/// daily-reward reminder and, for the weekly top 30, a reminder six hours before the week ends. The schedule is
/// cancelled and rebuilt on pause, quit, the start of a game and a daily claim, from the first focus on. The
/// prize of the notification that started the game is announced, at most once a day.
/// </summary>
public sealed class NotificationController : Component
{
    public const string SmallIcon = "icon_1";
    public const string LargeIcon = "icon_0";
    public const string ProductName = "Glintrow";
    const string SetupDateKey = "LastNotificationSetupDate";
    const string LastRewardKey = "LastRewardTimeForReturn";
    const string DailyMessage = "جایزه روزانه ات آماده شده! تا دیر نشده بیا بگیرش!";

    /// <summary>The device's notifications; the composition root installs them. Without them nothing is scheduled.</summary>
    public static ILocalNotifications? Service { get; set; }

    public static NotificationController? instance;
    /// <summary>
    /// A subscriber here counts as an open prize pop-up: with none, GiveRewardIfPossible keeps the
    /// prize waiting. Subscribing for another purpose would let the day's prize be spent with no
    /// pop-up to show it.
    /// </summary>
    public static event Action<NotificationData>? onNotificationPrizeReceived;

    public bool initialized;
    /// <summary>
    /// Starts as true, so initialization does not hang when no focus event arrives after the start.
    /// </summary>
    bool hasFocus = true;

    /// <summary>
    /// The first controller stays across scene loads. A later one destroys its own node and, not
    /// being the instance, starts no initialization from OnStart or OnApplicationFocus.
    /// </summary>
    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        SceneManager.DontDestroyOnLoad(Node);
    }

    protected override void OnStart()
    {
        if (instance == this) StartRoutine(DeferredInitialization());
    }

    protected override void OnApplicationFocus(bool focus)
    {
        hasFocus = focus;
        // Tries again on each return to the game until initialization succeeds, for example when
        // no Service was installed at the start. OnStart's routine may still be waiting; the
        // initialized check in InitializePermissions makes the later of the two do nothing.
        if (focus && !initialized && instance == this) StartRoutine(DeferredInitialization());
    }

    protected override void OnEnable()
    {
        GameMaster.onGameStart -= SetupNotifications;
        GameMaster.onGameStart += SetupNotifications;
        DailyRewardManager.OnDailyRewardClaimed -= SetupNotifications;
        DailyRewardManager.OnDailyRewardClaimed += SetupNotifications;
    }

    protected override void OnDisable()
    {
        GameMaster.onGameStart -= SetupNotifications;
        DailyRewardManager.OnDailyRewardClaimed -= SetupNotifications;
    }

    protected override void OnDestroy()
    {
        // A destroyed duplicate must not clear the reference to the surviving controller.
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) SetupNotifications();
    }

    protected override void OnApplicationQuit() => SetupNotifications();

    IEnumerator<object?> DeferredInitialization()
    {
        while (!hasFocus) yield return null;
        yield return Wait.RealSeconds(0.1);
        InitializePermissions();
    }

    public void InitializePermissions()
    {
        if (initialized) return;
        try
        {
            if (Service == null) return;
            Service.Initialize();
            // Set before the opening notification is handled; an exception from that step clears
            // it again, so the next focus repeats both steps.
            initialized = true;
            HandleNotifications();
        }
        catch (Exception e)
        {
            initialized = false;
            MyDebug.LogException(e, "Failed to initialize notifications.");
        }
    }

    public void HandleNotifications()
    {
        var data = Service?.OpeningNotificationData;
        if (string.IsNullOrEmpty(data)) return;
        GiveRewardIfPossible(data);
        SendToAnalytics();
    }

    public void HandleUnlockAndRewards(string data)
    {
        GiveRewardIfPossible(data);
        SendToAnalytics();
    }

    public static DateTime LastRewardTimeForReturn
    {
        // The stored text is a tick count. A missing, unreadable or out-of-range one gives
        // DateTime.MinValue, which lets the next prize through; the range check is needed because
        // the DateTime constructor throws outside it.
        get => long.TryParse(Prefs.GetString(LastRewardKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t >= 0 && t <= DateTime.MaxValue.Ticks
            ? new DateTime(t)
            : DateTime.MinValue;
        set => Prefs.SetString(LastRewardKey, value.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    public static void GiveRewardIfPossible(string json)
    {
        NotificationData? data;
        try
        {
            data = JsonRecord.FromJson<NotificationData>(json);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            MyDebug.LogException(e, "Unreadable notification payload.");
            return;
        }

        if (data == null || data.notificationPrize == NotificationPrize.None) return;
        // The prize pop-up lives on the home screen: a game started elsewhere keeps the prize until it opens, rather
        // than spending the day's prize on a screen that cannot show it.
        if (onNotificationPrizeReceived == null)
        {
            waitingPrize = data;
            return;
        }
        GivePrize(data);
    }

    /// <summary>
    /// One slot, in memory only: a second waiting prize replaces the first, and neither outlives
    /// the process.
    /// </summary>
    static NotificationData? waitingPrize;

    /// <summary>Hands a prize that arrived while no prize pop-up was listening to the one that now listens.</summary>
    public static void GiveWaitingPrize()
    {
        if (waitingPrize is not { } data || onNotificationPrizeReceived == null) return;
        // Emptied before GivePrize, which may put the same prize back while the cloud copy's
        // answer is pending; clearing it afterwards would drop that prize.
        waitingPrize = null;
        GivePrize(data);
    }

    static void GivePrize(NotificationData data)
    {
        if (!CloudSaveMiddleware.MayPayPrizes(GiveWaitingPrize))
        {
            waitingPrize = data;
            return;
        }

        var now = Clock.Now;
        // A rolling 24 hours, not a calendar day: after a prize on Monday at 20:00, one opened on
        // Tuesday at 19:00 is dropped, not kept, and one at 20:00 is announced. The time is stored
        // before the event is raised, so a listener that throws still uses up the day's prize.
        if (now - LastRewardTimeForReturn < TimeSpan.FromDays(1)) return;
        LastRewardTimeForReturn = now;
        onNotificationPrizeReceived?.Invoke(data);
    }

    /// <summary>Names the latest reminder already due and the whole hours since it fell due.</summary>
    public void SendToAnalytics()
    {
        try
        {
            var setup = GetLastNotificationSetupDate();
            var now = Clock.Now;
            if (now - setup < TimeSpan.FromDays(1)) return;
            // Fractions of a day are cut off: with a setup on Monday at 10:00 and a delay of 2.75,
            // the reminder counts as due on Wednesday at 10:00, and at 15:30 that day 5 hours are
            // reported. The last due entry in list order is taken, which is the latest one when
            // the configuration lists its delays in rising order.
            var due = NotificationPlayerPrefs.Notifications.notificationsData
                .Where(n => setup.AddDays(Math.Truncate(n.delay)) <= now)
                .LastOrDefault();
            if (due == null) return;
            var hours = (int)(now - setup.AddDays(Math.Truncate(due.delay))).TotalHours;
            AnalyticsEvents.SendGameInteractionDesignEvent("Notification",
                "Day " + due.delay.ToString(CultureInfo.InvariantCulture),
                "Prize" + due.notificationPrize + " x " + due.prizeAmount.ToString(CultureInfo.InvariantCulture),
                "Open after " + hours.ToString(CultureInfo.InvariantCulture) + " hours");
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
            MyDebug.LogException(e, "Notification analytics failed.");
        }
    }

    public void SetupNotifications()
    {
        if (!initialized || Service == null) return;
        // Cancelling first keeps repeated setups from piling up copies. The return series goes
        // before the daily reminder because Trigger may renew the setup date from which the daily
        // reminder is then computed.
        Service.CancelAll();
        SetReminderNotification();
        SetDailyRewardNotification();
        SetWeeklyLeaderboardFinishNotification();
    }

    public void SetReminderNotification()
    {
        foreach (var entry in NotificationPlayerPrefs.Notifications.notificationsData ?? [])
        {
            if (entry.notificationPrize == NotificationPrize.Gem) PushGemRewardedRuby(entry);
            else PushFreeRuby(entry);
        }
    }

    /// <summary>
    /// Turns a delay counted in days from the setup date into one counted from now. When
    /// NotificationSchedule answers with another date than the stored one, the present time is
    /// saved as the new start, and later entries of the same pass read it back.
    /// </summary>
    TimeSpan Trigger(double delayDays)
    {
        var now = Clock.Now;
        var setup = GetLastNotificationSetupDate();
        if (NotificationSchedule.SetupDateAt(setup, now) != setup)
        {
            SaveLastNotificationSetupDate();
            setup = now;
        }

        return NotificationSchedule.DelayFromNow(delayDays, setup, now);
    }

    /// <summary>
    /// Sends no custom data, so opening this reminder brings no prize; prizeAmount only fills the
    /// text.
    /// </summary>
    public void PushFreeRuby(NotificationData entry)
    {
        var text = Format(entry.message, entry.prizeAmount);
        Service?.Send(entry.title ?? ProductName, text, Trigger(entry.delay), SmallIcon, LargeIcon, null);
    }

    public void PushGemRewardedRuby(NotificationData entry)
    {
        // Called in debug mode too, because Trigger may renew the stored setup date; only its
        // result is then replaced by a minute.
        var delay = Trigger(entry.delay);
        if (AnalyticsPlayerPrefs.UserDebugMode) delay = TimeSpan.FromMinutes(1);
        // The prize is fixed when the reminder is scheduled: the same number goes into the text
        // and the payload, so the opening announces the promised amount even if the ability's cost
        // has changed since.
        var prize = CalculateGemPrizeBaseOnAbilityCost(entry.prizeAmount);
        var payload = new NotificationData
        {
            title = entry.title,
            message = Format(entry.message, prize),
            delay = entry.delay,
            notificationPrize = entry.notificationPrize,
            prizeAmount = prize,
        };
        Service?.Send(entry.title ?? ProductName, payload.message, delay, SmallIcon, LargeIcon, JsonRecord.ToJson(payload));
    }

    /// <summary>
    /// The configured amount is not the gem count itself; NotificationSchedule combines it with the
    /// current cost of Smash and the surcharge.
    /// </summary>
    public static int CalculateGemPrizeBaseOnAbilityCost(int amount)
    {
        return NotificationSchedule.GemPrize(amount, AbilityHandler.GetAbilityInfo(AbilityName.Smash).cost, AbilityHandler.CalculateSurcharge());
    }

    public void SetDailyRewardNotification()
    {
        var streak = PlayerInfoHandler.GetDailyRewardStrike();
        var target = NotificationSchedule.DailyReminderAt(GetLastNotificationSetupDate(), PlayerInfoHandler.GetDailyRewardClaimDate());
        if (target == null) return;
        // Passes one above the stored streak, 4 for a stored 3. DailyMessage has no {0}, so the
        // number does not show in that text.
        PushKeepStrikeDailyReward(streak + 1, target.Value - Clock.Now, DailyMessage, ProductName);
    }

    public void PushKeepStrikeDailyReward(int streak, TimeSpan delay, string message, string title) =>
        Service?.Send(title, Format(message, streak), delay, SmallIcon, LargeIcon, null);

    public void SetWeeklyLeaderboardFinishNotification()
    {
        if (!LeaderboardConfigPlayerPrefs.CurrentInstance.weeklySettings.isEnabled) return;
        // Debug mode skips the checks of cache, rank and time and sends after a minute, but the
        // enabled setting and a non-empty message are still required.
        var debug = AnalyticsPlayerPrefs.UserDebugMode;
        var weekly = WeeklyStanding.Current;
        if (!debug && !weekly.IsCachedWeeklyPlayerValid())
        {
            MyDebug.Verbose("[WeeklyLeaderboardNotification] Cached weekly player data is invalid or expired, skipping notification");
            return;
        }

        var rank = weekly.Rank();
        if (!debug && (rank < 1 || rank > 30))
        {
            MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "[WeeklyLeaderboardNotification] Player rank {0} not in top 30 or cache expired, skipping notification", rank));
            return;
        }

        // Both times are UTC here, while the other reminders use Clock.Now. For a reset on Monday
        // at 00:00 UTC the reminder falls on Sunday at 18:00; a setup on Sunday at 19:00 gives
        // minus one hour and is skipped below.
        var delay = debug
            ? TimeSpan.FromMinutes(1)
            : DateTimeOffset.FromUnixTimeSeconds(weekly.ComingResetTime()).UtcDateTime.AddHours(-6) - Clock.UtcNow;
        if (!debug && delay <= TimeSpan.Zero)
        {
            MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "[WeeklyLeaderboardNotification] Notification time already passed (delay: {0})", delay));
            return;
        }

        var message = NotificationPlayerPrefs.Notifications.weeklyLeaderboard?.message;
        if (string.IsNullOrEmpty(message))
        {
            MyDebug.Verbose("[WeeklyLeaderboardNotification] Weekly leaderboard notification message is null or empty, skipping notification");
            return;
        }

        MyDebug.Verbose(string.Format(CultureInfo.InvariantCulture, "[WeeklyLeaderboardNotification] Scheduling notification for rank {0}, delay: {1}", rank, delay));
        Service?.Send(ProductName, message, delay, SmallIcon, LargeIcon, null);
    }

    public static void SaveLastNotificationSetupDate() =>
        Prefs.SetString(SetupDateKey, Clock.Now.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A missing date counts as a day ago, which lets SendToAnalytics pass its one-day check; an
    /// unreadable or out-of-range one counts as now, so nothing is reported. Neither case writes
    /// the preference.
    /// </summary>
    public static DateTime GetLastNotificationSetupDate()
    {
        var now = Clock.Now;
        if (!Prefs.HasKey(SetupDateKey)) return now.AddDays(-1);
        return long.TryParse(Prefs.GetString(SetupDateKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) && t >= 0 && t <= DateTime.MaxValue.Ticks
            ? new DateTime(t)
            : now;
    }

    public static void DisableNotifications() => Service?.CancelAll();

    /// <summary>
    /// Sends a fixed prize of 10 without CalculateGemPrizeBaseOnAbilityCost. Its payload has the
    /// same form as a real one, so GiveRewardIfPossible treats it alike, the one-day limit
    /// included.
    /// </summary>
    public void PushTestRewardedNotification()
    {
        var payload = new NotificationData { title = "جایزه تست", message = "تست جایزه", delay = 0, notificationPrize = NotificationPrize.Gem, prizeAmount = 10 };
        Service?.Send(payload.title, payload.message, TimeSpan.FromSeconds(40), SmallIcon, LargeIcon, JsonRecord.ToJson(payload));
    }

    // The texts come from configuration: a stray brace must not stop the schedule.
    static string Format(string? message, int value)
    {
        if (string.IsNullOrEmpty(message)) return "";
        // Only the exact text {0} is replaced; a form such as {0:N0} stays as it stands.
        return message.Replace("{0}", Glintrow.UI.GameText.Number(value), StringComparison.Ordinal);
    }
}

/// <summary>The device's local notifications, as the controller uses them.</summary>
public interface ILocalNotifications
{
    /// <summary>
    /// Called before OpeningNotificationData is read, and again on a later focus if this call or
    /// the handling of that data threw.
    /// </summary>
    void Initialize();

    /// <summary>The custom data of the notification that opened the application; empty when none did.</summary>
    string OpeningNotificationData { get; }

    void CancelAll();

    /// <summary>
    /// The controller passes the JSON of a NotificationData as customData for a prize, which it
    /// expects back from OpeningNotificationData, and null for a plain reminder.
    /// </summary>
    void Send(string title, string text, TimeSpan delay, string smallIcon, string largeIcon, string? customData);
}
