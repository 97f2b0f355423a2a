using System.Text;
using Engine;
using Glintrow;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Authentication;
using AuthenticationService = Quillmoor.Authentication.Services.AuthenticationService;

namespace UI.Scripts;

/// <summary>
/// One longer message for the player, with an optional action button: a notice the backend left (offered after
/// sign-in) or the announcement of a new version. One message at a time; closing reports a backend notice read.
/// </summary>
public partial class NotificationView : ViewBase
{
    TermLabel notificationText = null!;
    Button button = null!;
    Notification? _showingNotification;

    public Notification? ShowingNotification => _showingNotification;

    protected override void OnEnable()
    {
        InstantHide();
        AuthenticationManager.OnSignedIn += ShowAuthNotification;
        NewVersionButton.OnNewVersionAvailable += ShowVersionNotificationIfAvailable;
    }

    protected override void OnDisable()
    {
        AuthenticationManager.OnSignedIn -= ShowAuthNotification;
        NewVersionButton.OnNewVersionAvailable -= ShowVersionNotificationIfAvailable;
    }

    public void ShowAuthNotification(UserInfo user)
    {
        if (_showingNotification != null || AuthenticationService.GetOldestNotification() is not { } notice) return;
        _showingNotification = notice;
        Show();
    }

    public void ShowVersionNotificationIfAvailable()
    {
        if (_showingNotification != null || NewVersionButton.GetAvailableNotification() == null) return;
        _showingNotification = NewVersionButton.PopNotification;
        if (_showingNotification != null) Show();
    }

    public void ShowNotificationIfAvailable()
    {
        if (_showingNotification != null) Show();
    }

    protected override void OnShow()
    {
        SetData(_showingNotification);
        base.OnShow();
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (_showingNotification == null) return;
        var read = _showingNotification;
        _showingNotification = null;
        // The version notice is not the backend's: it was recorded as given when it was taken.
        if (read.ButtonAction == null) AuthenticationService.OnNotificationRead(read);
    }

    /// <summary>The message with its case, player and project ids on lines of their own.</summary>
    public static string ComposeText(Notification notification)
    {
        var text = new StringBuilder(notification.Message);
        if (!string.IsNullOrEmpty(notification.CaseId)) text.Append("\nCase ID: ").Append(notification.CaseId);
        if (!string.IsNullOrEmpty(notification.PlayerId)) text.Append("\nPlayer ID: ").Append(notification.PlayerId);
        if (!string.IsNullOrEmpty(notification.ProjectId)) text.Append("\nProject ID: ").Append(notification.ProjectId);
        return text.ToString();
    }

    void SetData(Notification? notification)
    {
        MyDebug.Verbose("ShowNotification");
        if (notification == null || string.IsNullOrEmpty(notification.Message)) return;
        var text = ComposeText(notification);
        // The message reads its own way on either screen: a Persian one from the right edge, any other from the left.
        notificationText.SetText(text, verbatim: true, rightToLeft: PersianLetterReplacer.DoesTextContainPersianLetter(text));
        notificationText.Label.Align = TextAlign.Start;
        button.RemoveAllListeners();
        if (notification.ButtonAction is { } action) button.onClick += action;
        button.Node.SetActive(notification.ButtonAction != null);
    }
}
