/*
 * Shows the invite prize for one friend at a time and pays it out on the claim. Initialize takes
 * each grant from FriendHandler, drops repeats and queues the rest; ShowNext fills and opens the
 * view; OnClaimButtonClicked pays, closes it and schedules the next ShowNext. _showing marks the
 * view as busy from opening until that next call, and _queued holds the uuids of the friends in
 * _waiting, so the two collections must change together.
 */
using System.Globalization;
using Engine;
using Glintrow.UI;
using Quillmoor.Friend;
using Quillmoor.Kelp.Core.User;
using Quillmoor.RemoteConfig.Models.EconomyConfig;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

/// <summary>
/// The invite prize: a friend joined through the player's link. The gems come only with the claim, which is the
/// only way to close it. Grants that arrive before the claim wait in line, one per friend, and show in turn.
/// </summary>
public sealed class InviteFriendPrizeView : ViewBase
{
    AvatarSection avatarSection = null!;
    TermLabel nameLocalize = null!;
    TermLabel prizeAmount = null!;
    Button claimButton = null!;
    /// <summary>
    /// Zero means that there is nothing to claim, either before the first prize or after the
    /// current one was paid.
    /// </summary>
    int _prizeAmount;
    readonly Queue<UserInfo> _waiting = new();
    readonly HashSet<string> _queued = [];
    UserInfo? _showing;

    protected override int DrawOrder => ScreenLayers.Confirmation;

    protected override Node BuildLayout()
    {
        var avatar = AvatarDisc(240, out var picture);
        avatarSection = avatar.Add<AvatarSection>();
        avatarSection.avatarImage = picture;
        var name = Paragraph("Msg/InvitePrize", 780, 2);
        nameLocalize = name.Get<TermLabel>()!;
        return Popup("Title/InvitePrize", avatar, name, GemAmount(Metrics.TextTitle, out prizeAmount),
            claimButton = BuyButton("Button/Claim", Icons.Gem));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        avatarSection.avatarImage = avatarSection.Node.Find("Picture")!.Get<Image>()!;
        InstantHide();
    }

    protected override void OnEnable()
    {
        Listen(claimButton, OnClaimButtonClicked);
        // Removed before it is added, so enabling again leaves one subscription and not two.
        FriendHandler.OnNewFriendAddedWithPrize -= Initialize;
        FriendHandler.OnNewFriendAddedWithPrize += Initialize;
    }

    protected override void OnDisable()
    {
        claimButton.onClick -= OnClaimButtonClicked;
        FriendHandler.OnNewFriendAddedWithPrize -= Initialize;
    }

    public int Waiting => _waiting.Count;

    public void Initialize(UserInfo friend)
    {
        var key = friend.uuid ?? "";
        // A friend who is on screen or already in line is ignored, so a repeated grant event does
        // not give a second prize.
        if (_showing?.uuid == key || !_queued.Add(key)) return;
        _waiting.Enqueue(friend);
        if (_showing == null) ShowNext();
    }

    void ShowNext()
    {
        if (!_waiting.TryDequeue(out var friend))
        {
            _showing = null;
            return;
        }

        _queued.Remove(friend.uuid ?? "");
        _showing = friend;
        avatarSection.SetAvatarURl(friend.avatar_asset);
        nameLocalize.SetName("value", friend.name);
        // The amount is read when the prize opens, not when the grant arrived, so a waiting grant
        // pays the reward configured at that later moment.
        _prizeAmount = EconomyPlayerPrefs.CurrentInstance.inviteFriendReward;
        prizeAmount.SetText(GameText.Number(_prizeAmount));
        Show();
        claimButton.Interactable = true;
    }

    public void OnClaimButtonClicked()
    {
        if (_prizeAmount <= 0) return;
        CurrencyManager.Instance?.EarnReward(_prizeAmount, "InviteFriendPrize", "Invite Friend View", claimButton);
        // Set to zero right after paying, so another click returns at the first check.
        _prizeAmount = 0;
        claimButton.Interactable = false;
        // The view stays open 0.7 s after the claim, and the next prize follows 0.4 s after
        // hiding. _showing stays set for these 1.1 s, so a grant arriving meanwhile waits in line.
        Invoke(() =>
        {
            Hide();
            Invoke(ShowNext, 0.4f);
        }, 0.7f);
    }
}
