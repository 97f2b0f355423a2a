/*
 * Builds one notice row for the banner, an avatar disc beside a text of up to two lines, and fills
 * it in one of two ways. Create makes the nodes and wires the references first; then either
 * SetNormalNotification shows a plain term without the avatar, or SetAddFriendNotification shows
 * the friend's name and picture.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;

namespace UI.UIV2.Scripts.Components;

/// <summary>One notice of the banner: a text and, for a new friend, the friend's avatar.</summary>
public sealed class NotificationContent : Component
{
    TermLabel bodyLocalize = null!;
    Node avatarNode = null!;
    AvatarSection avatarSection = null!;

    public static NotificationContent Create(Node parent)
    {
        var n = new Node("NotificationContent", parent) { Size = new Vector2(920, 160) };
        n.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        var content = n.Add<NotificationContent>();
        content.avatarNode = Ui.AvatarDisc(130, out var picture);
        content.avatarSection = content.avatarNode.Add<AvatarSection>();
        content.avatarSection.avatarImage = picture;
        var body = Ui.Paragraph("Msg/NewFriendAdded", 700, 2);
        content.bodyLocalize = body.Get<TermLabel>()!;
        n.AddChild(Ui.Row(content.avatarNode, body));
        return content;
    }

    public void SetNormalNotification(string body)
    {
        avatarNode.SetActive(false);
        SetMessage(body);
    }

    public void SetMessage(string body) => bodyLocalize.Term = body;

    public void SetAddFriendNotification(string? avatarUrl, string? username)
    {
        // The term is set again and the avatar switched back on, so a notice that was filled as a
        // normal one before still shows correctly.
        bodyLocalize.Term = "Msg/NewFriendAdded";
        bodyLocalize.SetName("value", username);
        avatarNode.SetActive(true);
        avatarSection.SetAvatarURl(avatarUrl);
    }
}
