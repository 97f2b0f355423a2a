/*
 * Builds a support message and a chat link around it, then hands the link to the platform on a
 * tap. The tap runs OpenTelegramSupport, which calls BuildSupportMessage and passes the text to
 * BuildTelegramShareUrl. The tap handler is attached only while the component is enabled.
 */
using System.Text;
using Engine;
using Engine.Device;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Core;
using Quillmoor.Kelp.Core.Data;
using Quillmoor.RemoteConfig.Models.SupportButtonConfig;

/// <summary>
/// Opens the support chat with a message that describes this installation. Where it has a pop-up animation, the
/// screen that holds it plays that each time the button appears.
/// </summary>
public sealed class SupportButton : Component
{
    public string supportChatLink = SupportButtonConfig.DefaultUrl;
    public string customPrefixText = "";
    public bool hasPopupAnimation;
    public Feedback? _animator;
    public Button? _button;

    protected override void OnEnable()
    {
        // The button is looked up when none was assigned, and the lookup is tried again at the
        // next enable if it found none. Removing the handler before adding it keeps a single
        // subscription, so one tap opens one chat.
        _button ??= Node.Get<Button>();
        if (_button == null) return;
        _button.onClick -= OpenTelegramSupport;
        _button.onClick += OpenTelegramSupport;
    }

    protected override void OnDisable()
    {
        if (_button != null) _button.onClick -= OpenTelegramSupport;
    }

    /// <summary>Plays the pop-up animation from its start, when the button has one.</summary>
    public void PlayPopupAnimation()
    {
        if (!hasPopupAnimation || _animator == null) return;
        _animator.StopFeedback();
        _animator.Play();
    }

    public void OpenTelegramSupport()
    {
        var link = BuildTelegramShareUrl(BuildSupportMessage());
        Log.Info("[TelegramSupportButton] Opening URL: " + link);
        Platform.OpenUrl(link);
    }

    public string BuildSupportMessage()
    {
        var text = new StringBuilder();
        if (!string.IsNullOrWhiteSpace(customPrefixText)) text.Append(customPrefixText.Trim()).Append('\n').Append('\n');
        text.Append(GameText.Get("Support/MainMessage")).Append('\n').Append('\n');
        text.Append(GameText.Get("Support/Game")).Append(": ").Append(NotificationController.ProductName).Append('\n');
        text.Append(GameText.Get("Support/UserId")).Append(": ").Append(GetUserId()).Append('\n');
        text.Append(GameText.Get("Support/Version")).Append(": ").Append(Platform.AppVersion).Append('\n');
        text.Append(GameText.Get("Support/BuildNumber")).Append(": ").Append(DataUtils.GetUserBuildNumber()).Append('\n');
        text.Append(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}", GameText.Get("Support/StoreName"), Utils.GetStore()));
        return text.ToString().TrimEnd();
    }

    public string BuildTelegramShareUrl(string message)
    {
        var remote = SupportButtonConfigPlayerPrefs.CurrentInstance.url;
        // The remotely configured address wins; when it is null or blank, the link set on the
        // component is used.
        var link = string.IsNullOrWhiteSpace(remote) ? supportChatLink.Trim() : remote.Trim();
        // Trailing slashes go first, so a link ending in "name/" becomes "name?text=...". Escaping
        // keeps line breaks, spaces and ampersands inside the one parameter: a line break travels
        // as %0A.
        return link.TrimEnd('/') + "?text=" + Uri.EscapeDataString(message);
    }

    public static string GetUserId()
    {
        // A failure while reading the service is logged and leaves id null, so it ends like a
        // missing or blank id: the device id is returned.
        string? id = null;
        try
        {
            id = KelpServices.UserInfo?.uuid;
        }
        catch (Exception e)
        {
            Log.Warning(e.Message);
        }

        return string.IsNullOrWhiteSpace(id) ? Platform.DeviceId : id;
    }
}
