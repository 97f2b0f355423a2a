using System.Globalization;
using Engine;
using Glintrow.UI;
using Quillmoor.RemoteConfig.Models.NotificationConfig;
using SkiaSharp;

/// <summary>One prize kind and the icon the pop-up shows for it.</summary>
[Serializable]
public sealed class NotificationPrizeData
{
    public NotificationPrize prize;
    public string icon = "";
    public SKColor tint = Palette.Gem;
}

/// <summary>
/// The prize of a reminder that started the game: shows the amount and, for gems, credits them as it opens.
/// Prizes of other kinds show their icon and credit nothing.
/// </summary>
public partial class RemoteRewardView : PayoutView
{
    public List<NotificationPrizeData> gemIconData = [];
    public TermLabel messageParam = null!;

    protected override void OnEnable()
    {
        base.OnEnable();
        NotificationController.onNotificationPrizeReceived -= ShowReward;
        NotificationController.onNotificationPrizeReceived += ShowReward;
    }

    protected override void OnDisable() => NotificationController.onNotificationPrizeReceived -= ShowReward;

    // A prize that came while the game was on another screen shows once this screen is up.
    protected override void OnStart()
    {
        base.OnStart();
        NotificationController.GiveWaitingPrize();
    }

    public void ShowReward(NotificationData? data)
    {
        if (data == null) return;
        DestroyAllItems();
        var entry = gemIconData.FirstOrDefault(d => d.prize == data.notificationPrize);
        if (entry == null) return;
        messageParam.SetParameter("value", GameText.Number(data.prizeAmount));
        CreateImagePayout(entry.icon, entry.tint, data.prizeAmount, data.notificationPrize.ToString(), false, 1);
        Show();
    }

    /// <summary>A gem payout also credits its gems, from this pop-up.</summary>
    protected override Node CreateImagePayout(string icon, SKColor tint, int quantity, string subType, bool forceHideQuantity, int count)
    {
        var item = base.CreateImagePayout(icon, tint, quantity, subType, forceHideQuantity, count);
        if (subType == "Gem") CurrencyManager.Instance?.EarnReward(quantity, "openNotification", "notification", Node);
        return item;
    }
}
