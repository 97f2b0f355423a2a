/*
 * Defines the local notifications and their default texts, delays and prizes. NotificationConfig
 * holds one weekly-leaderboard notice and an array of return reminders, which the Reminder helper
 * builds as NotificationData with a shared title. The first three reminders carry no prize, and
 * the later ones offer growing amounts of gems.
 */
namespace Quillmoor.RemoteConfig.Models.NotificationConfig;

public enum NotificationPrize
{
    /// <summary>
    /// The numbers are explicit, so reordering the names does not change their values; zero is
    /// None, which makes a NotificationData without a set prize one that offers nothing.
    /// </summary>
    None = 0,
    Gem = 1,
    HintAbility = 2,
    SmashAbility = 3,
    SwapAbility = 4,
}

/// <summary>One local notification; also its payload. "{0}" in the message stands for the prize amount.</summary>
public sealed class NotificationData
{
    public string? title;
    public string? message;

    /// <summary>Days after the last visit.</summary>
    public double delay;

    public NotificationPrize notificationPrize;
    /// <summary>
    /// Takes the place of "{0}" in the message: 125 on the day-5 reminder.
    /// </summary>
    public int prizeAmount;
}

/// <summary>The weekly-leaderboard reminder and the return reminders with their prizes.</summary>
public sealed class NotificationConfig : IRemoteModel
{
    const string Title = "گلینترو ۷۱۹۳";

    /// <summary>
    /// The six hours are stated only in the text: delay stays 0 and the prize stays None, because
    /// neither is set here.
    /// </summary>
    public NotificationData weeklyLeaderboard = new()
    {
        title = Title,
        message = "تا ۶ ساعت دیگه جدول هفتگی بسته میشه! بیا جایزتو قطعی کن! 🏆",
    };

    /// <summary>
    /// Listed by rising delay, from 1 to 28 days. From day 5 on, each entry adds 125 gems to the
    /// one before, ending at 750, and those messages contain "{0}".
    /// </summary>
    public NotificationData[] notificationsData =
    [
        Reminder(1, NotificationPrize.None, 0, "سلام، نابغه! 🧠 برای یه کم سرگرمی آماده هستی؟"),
        Reminder(2, NotificationPrize.None, 0, "تا اینجا اومدی، حالا تسلیم نشو! 💪 جهان ۷۱۹۳ بهت نیاز داره!"),
        Reminder(3, NotificationPrize.None, 0, "احساس نمیکی یه چیزی یادت رفته؟ 🤔 جادوی ۷۱۹۳ ممکنه همونی باشه که میخوای!"),
        Reminder(5, NotificationPrize.Gem, 125, "توی دنیای ۷۱۹۳ دلتنگت ایم! ❤️ این {0} الماس 💎 جایزه برگشتنت به بازیه! 🎁"),
        Reminder(7, NotificationPrize.Gem, 250, "توی بازی منتظرتیم و {0} الماس 💎 برات کنار گذاشتیم! 😉 همین حالا برگرد به بازی و جایزه ات رو بگیر! 🎁"),
        Reminder(10, NotificationPrize.Gem, 375, "کم پیدا شدی؟! 🤔 همین حالا برگرد تا {0} الماس 💎 جایزه بگیری و به ماجراجویی در دنیای اعداد ادامه بدی! 🧳"),
        Reminder(14, NotificationPrize.Gem, 500, "برای یه چالش جدید آماده ای؟ 🧠 {0} الماس 💎 توی بازی منتظرت هستن تا دوباره با قدرت شروع کنی! 💪"),
        Reminder(21, NotificationPrize.Gem, 625, "دنیای اعداد بهت نیاز داره! 🥹 برگرد به بازی و از {0} الماس 💎 به عنوان خوش آمد گویی لذت ببر! 🎉"),
        Reminder(28, NotificationPrize.Gem, 750, "وقتشه دوباره بازی رو شروع کنی! 🌱 این هم یه تقویت حسابی با {0} الماس 💎 برای جشن گرفتن بازگشتت! 🥳"),
    ];

    /// <summary>
    /// Static because a field initialiser, such as the one above, cannot call an instance method.
    /// </summary>
    static NotificationData Reminder(double days, NotificationPrize prize, int amount, string message) =>
        new() { title = Title, message = message, delay = days, notificationPrize = prize, prizeAmount = amount };
}
