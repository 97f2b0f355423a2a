/*
 * Queues notices and plays them one at a time in a banner whose lower part unfolds. Push stores a
 * notice and starts the slide-in only when the banner is idle; ShowStack then opens, holds and
 * closes one notice, and DestroyShownContent calls ShowStack again until the list is empty and the
 * banner hides. The state that guards this cycle is _notificationContents together with _shown, so
 * both must be kept right for a second animation not to start over a running one.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core.User;
using UI.Scripts;

namespace UI.UIV2.Scripts.Components;

/// <summary>
/// A banner that slides down from the top and shows short notices one after another, newest first: each opens for
/// 0.7 s, stays 2 s and closes in 0.7 s. The notice that was shown is the one removed, so a notice that arrives while
/// another is on screen waits its turn.
/// </summary>
public sealed class NotificationPopup : Component
{
    const float TitleHeight = 110;
    const float ContentHeight = 170;

    Node banner = null!;
    Node mask = null!;
    TermLabel titleLocalize = null!;
    Vector2 initialPosition;
    readonly List<NotificationContent> _notificationContents = [];
    /// <summary>
    /// The notice on screen is taken out of the list when it opens, so Waiting does not count it.
    /// Null while the banner is idle or still sliding in.
    /// </summary>
    NotificationContent? _shown;

    public int Waiting => _notificationContents.Count;

    public static NotificationPopup Create(Node parent)
    {
        var root = new Node("NotificationPopup", parent).Fill();
        root.SortingOrder = ScreenLayers.Toast - 1;
        var popup = root.Add<NotificationPopup>();
        popup.Build();
        return popup;
    }

    void Build()
    {
        banner = Ui.Panel(new Vector2(960, TitleHeight), Palette.PanelHigh, 48);
        banner.Name = "Banner";
        Node.AddChild(banner);
        banner.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        banner.Position = new Vector2(0, -40);
        // Kept as the end point of each slide-in, because the animation moves the banner itself.
        initialPosition = banner.Position;
        var title = Ui.Text("Title/NewFriend", Metrics.TextBody, new Vector2(880, TitleHeight - 10));
        banner.AddChild(title);
        title.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        titleLocalize = title.Get<TermLabel>()!;
        // Starts with height 0 and clips its children, so notices created inside stay unseen until
        // ShowStack makes it grow.
        mask = new Node("Mask", banner) { Size = new Vector2(940, 0), ClipChildren = true };
        mask.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        mask.Position = new Vector2(0, -TitleHeight);
        InstantHide();
    }

    protected override void OnEnable() => FriendHandler.OnNewFriendAdded += AddAddFriendNotification;

    protected override void OnDisable() => FriendHandler.OnNewFriendAdded -= AddAddFriendNotification;

    public void InstantShow() => Node.Alpha = 1;

    public void InstantHide()
    {
        // Only the alpha and the raycast flag change and the node is not deactivated, so the
        // subscription from OnEnable keeps running while the banner is hidden.
        Node.Alpha = 0;
        Node.BlocksRaycasts = false;
    }

    public void AddNotification(string title, string body)
    {
        titleLocalize.Term = title;
        var content = NotificationContent.Create(mask);
        content.SetNormalNotification(body);
        Push(content);
    }

    public void AddAddFriendNotification(UserInfo friend)
    {
        var content = NotificationContent.Create(mask);
        content.SetAddFriendNotification(friend.avatar_asset, friend.name);
        Push(content);
    }

    void Push(NotificationContent content)
    {
        // Waiting notices share one mask with the shown one, so each stays inactive until its
        // turn.
        content.Node.SetActive(false);
        _notificationContents.Add(content);
        // During the slide-in _shown is still null, so the count is checked too. If B arrives
        // while the banner slides in for A, the count is 2 and nothing restarts; ShowStack then
        // takes B first and A after it.
        if (_notificationContents.Count == 1 && _shown == null) AnimateFromTopOfScreen();
    }

    void AnimateFromTopOfScreen()
    {
        InstantShow();
        // The slide starts above the resting place, at 400 against -40, and ShowStack runs only
        // once the banner has arrived.
        banner.Position = new Vector2(initialPosition.X, 400);
        Tween.To(() => banner.Position, p => banner.Position = p, initialPosition, 0.3f).SetEase(Ease.OutCubic).SetUpdate(true).OnComplete(ShowStack);
    }

    void ShowStack()
    {
        if (_notificationContents.Count == 0)
        {
            _shown = null;
            InstantHide();
            return;
        }

        // Taking from the end makes the newest notice the next one. It leaves the list at once, so
        // a later arrival cannot change which notice gets destroyed.
        _shown = _notificationContents[^1];
        _notificationContents.RemoveAt(_notificationContents.Count - 1);
        _shown.Node.SetActive(true);
        Tween.Sequence()
            .Append(Tween.To(() => mask.Size.Y, h => SetContentSize(0, h), ContentHeight, 0.7f).SetEase(Ease.OutCubic))
            .AppendInterval(2f)
            .Append(Tween.To(() => mask.Size.Y, h => SetContentSize(0, h), 0f, 0.7f).SetEase(Ease.OutCubic))
            .AppendCallback(DestroyShownContent)
            .SetUpdate(true);
    }

    void DestroyShownContent()
    {
        _shown?.Node.Destroy();
        // Cleared before ShowStack picks the next notice, so the field never points to a destroyed
        // node.
        _shown = null;
        ShowStack();
    }

    public void SetContentSize(float x, float y)
    {
        mask.Size = new Vector2(mask.Size.X, y);
        // The banner grows with the mask, which keeps the panel behind the open notice: with the
        // mask at 170 it is 110 + 170 = 280 high. Both widths stay as they are.
        banner.Size = new Vector2(banner.Size.X, TitleHeight + y);
    }

    public void SetContentSizeEmpty() => SetContentSize(0, 0);
}
