/*
 * Shows one friend as a row and carries out the friend's removal. Create builds the nodes, SetData
 * fills them and SetUpRemoveConfirmation connects the remove button; the button appears only while
 * the row's card is open. A click asks through the shared confirmation view, a confirmation sends
 * the request through FriendHandler, and HandleRemoveFriend judges the reply. Only a confirmed
 * removal destroys the row.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics;
using Quillmoor.Friend;
using Quillmoor.Kelp.Socialization.Models;
using Quillmoor.Leaderboard;
using Status = Quillmoor.Kelp.Socialization.Constants.FriendshipStatus;

namespace UI.Scripts;

/// <summary>One friend in the profile's friends list: avatar, name and a remove button that asks first.</summary>
public sealed class FriendsListElement : Component
{
    /// <summary>
    /// Starts as an empty record so that the handlers can read it before SetData has run.
    /// </summary>
    public FriendInfo userInfo = new();
    Label nameText = null!;
    AvatarSection avatarSection = null!;
    Button removeFriendButton = null!;
    RemoveFriendConfirmationView? _removeFriendConfirmationView;

    public event Action? OnFriendRemoved;

    public FriendsListElementExtraInfoHandler ExtraInfo { get; private set; } = null!;

    /// <summary>A row whose top strip shows the friend; a tap unfolds the friend's card under it.</summary>
    public static FriendsListElement Create()
    {
        var rtl = GameText.IsRightToLeft;
        var row = Ui.Panel(new Vector2(Ui.SocialRowWidth, PlayerCardHandler.ClosedHeight - 14), Palette.Panel, 40);
        row.Name = "FriendsListElement";
        row.Get<Image>()!.RaycastTarget = true;
        var element = row.Add<FriendsListElement>();
        var strip = new Node("Content", row);
        // The strip is pinned to the top edge at the closed height, so its contents keep their
        // place when the row unfolds downwards.
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.Size = new Vector2(0, PlayerCardHandler.ClosedHeight - 14);
        var avatar = Ui.AvatarDisc(108, out var picture);
        strip.AddChild(avatar);
        // For right-to-left text the side and the sign of the offset both flip: the avatar sits 30
        // from the left edge, or 30 from the right.
        avatar.Anchor(new Vector2(rtl ? 1 : 0, 0.5f));
        avatar.Position = new Vector2(rtl ? -30 : 30, 0);
        element.avatarSection = avatar.Add<AvatarSection>();
        element.avatarSection.avatarImage = picture;
        var name = Ui.Plain("Name", Metrics.TextBody, new Vector2(600, 64), Palette.Text, TextAlign.Start);
        strip.AddChild(name);
        name.Anchor(new Vector2(rtl ? 1 : 0, 0.5f));
        name.Position = new Vector2(rtl ? -170 : 170, 0);
        element.nameText = name.Get<Label>()!;
        element.removeFriendButton = Ui.IconButton(Icons.Close, ButtonStyle.Quiet, 100);
        strip.AddChild(element.removeFriendButton.Node);
        element.removeFriendButton.Node.Anchor(new Vector2(rtl ? 0 : 1, 0.5f));
        element.removeFriendButton.Node.Position = new Vector2(rtl ? 24 : -24, 0);
        element.ExtraInfo = row.Add<FriendsListElementExtraInfoHandler>();
        element.ExtraInfo.removeFriendButton = element.removeFriendButton;
        // The card starts closed, so the button starts hidden; ExtraInfo switches it as the card
        // opens and closes.
        element.removeFriendButton.Node.SetActive(false);
        return element;
    }

    public void SetData(FriendInfo friend)
    {
        // An error in one friend's data is logged with the friend's name and goes no further, so a
        // caller filling many rows can carry on with the next.
        try
        {
            userInfo = friend;
            ExtraInfo.Enabled = true;
            ExtraInfo.EnableButton();
            avatarSection.SetAvatarURl(friend.avatar_asset);
            Ui.ShowName(nameText, LeaderboardService.NormalizeName(friend.name));
            ExtraInfo.Init(friend.uuid ?? "");
        }
        catch (Exception e)
        {
            MyDebug.LogException(new InvalidOperationException(friend.name + " " + e.Message + e.StackTrace), "");
        }
    }

    public void SetUpRemoveConfirmation(RemoveFriendConfirmationView view)
    {
        _removeFriendConfirmationView = view;
        // Removing the handler first keeps it attached once when a row is set up again; otherwise
        // one click would open the question twice.
        removeFriendButton.onClick -= OnRemoveButtonClicked;
        removeFriendButton.onClick += OnRemoveButtonClicked;
    }

    void OnRemoveButtonClicked() => _removeFriendConfirmationView?.InitializeAndShow(userInfo.name ?? "", TryRemoveFriend);

    void TryRemoveFriend()
    {
        // Subscribed before the request is sent, so an answer that comes at once is not missed.
        FriendHandler.OnRemoveFriendResponse += HandleRemoveFriend;
        FriendHandler.RemoveFriend(userInfo.uuid ?? "");
    }

    void HandleRemoveFriend(FriendsResponse reply)
    {
        FriendHandler.OnRemoveFriendResponse -= HandleRemoveFriend;
        // The row may be gone by the time the answer comes, and its node must not be touched then.
        if (IsDestroyed) return;
        _removeFriendConfirmationView?.Hide();
        // Success needs both the deleted status and this friend's uuid in the reply. A reply
        // without a friends list counts as a failure, shows the warning and leaves the row in
        // place.
        var removed = reply.detail?.code == Status.FriendshipDeleted && reply.friends?.Any(f => f?.uuid == userInfo.uuid) == true;
        if (!removed)
        {
            WarningManager.Instance?.ShowWarning("Msg/SomeThingWentWrong");
            return;
        }

        // Listeners are told while the row still exists, then the list is fetched anew, and the
        // row goes last.
        OnFriendRemoved?.Invoke();
        FriendHandler.GetFriends();
        Node.Destroy();
    }

    /// <summary>
    /// The event belongs to FriendHandler and outlives the row, so a subscription left behind would
    /// keep the destroyed row reachable.
    /// </summary>
    protected override void OnDestroy() => FriendHandler.OnRemoveFriendResponse -= HandleRemoveFriend;
}
