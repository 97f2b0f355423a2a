/*
 * Builds the node tree of the leaderboard screen and fills the button, label and row fields that
 * the rest of the class listens to and draws into. BuildLayout creates everything once and ends
 * with the merge guide laid over the content. OnCreate finishes what needs a live scroller.
 * ShowInviteArea is the one place that sets the list's height, so it runs during the build and
 * again whenever a tab is chosen.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public sealed partial class LeaderboardView
{
    Button weeklyButton = null!, globalButton = null!, localButton = null!, friendsButton = null!;
    Button shareButton = null!, changeNameButton = null!, inviteButton = null!, mergeGuideButton = null!, mergeCloseButton = null!;
    ScreenView mergeGuideParent = null!;
    Node inviteArea = null!, weeklyTimer = null!, listContent = null!;
    StatusMessageElement statusLine = null!;
    Label weeklyTimerText = null!;
    ScrollView listScroll = null!;
    LeaderboardElement ownRow = null!;

    protected override int DrawOrder => ScreenLayers.Hud;

    protected override Node BuildLayout()
    {
        var layer = Layer("Leaderboard");
        var content = Layer("Content");
        layer.AddChild(content);

        content.AddChild(TabHeader("Title/Leaderboard", shareButton = IconButton(Icons.Share), changeNameButton = IconButton(Icons.Profile)));

        var tabs = Row(weeklyButton = TabButton("Leaderboard/Weekly"), globalButton = TabButton("Leaderboard/Global"),
            localButton = TabButton("Leaderboard/Local"), friendsButton = TabButton("Leaderboard/Friends"));
        tabs.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        content.AddChild(UnderHeader(tabs));

        var timerText = Plain("Timer", Metrics.TextSmall, new Vector2(300, 50), Palette.Gold);
        weeklyTimerText = timerText.Get<Label>()!;
        // The timer row also carries the info button for the merge guide, so hiding the row hides
        // the way to reopen the guide.
        weeklyTimer = Row(Text("Leaderboard/ResetsIn", Metrics.TextSmall, new Vector2(300, 50), Palette.TextSoft), timerText,
            (mergeGuideButton = InfoButton()).Node);
        weeklyTimer.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        content.AddChild(UnderHeader(weeklyTimer, 112));

        // The list runs from under the timer down to the player's own row, whatever the window's height.
        var list = new Node("List");
        list.AnchorMin = new Vector2(0.5f, 0);
        // With anchors at 0 and 1 the list stretches with its parent, so the height in Size is a
        // difference from the parent's height, not a height of its own.
        list.AnchorMax = new Vector2(0.5f, 1);
        list.Pivot = new Vector2(0.5f, 1);
        list.Position = new Vector2(0, -(Metrics.TabContentTop + ListTop));
        listScroll = list.Add<ScrollView>();
        content.AddChild(list);

        ownRow = LeaderboardElement.Create(withCard: false);
        ownRow.Node.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        ownRow.Node.Position = new Vector2(0, OwnRowFoot);
        content.AddChild(ownRow.Node);

        // On the friends tab the invite area stands on the own row, and the list stops above it.
        var promise = Text("Msg/InviteReward", Metrics.TextSmall, new Vector2(900, 50), Palette.TextSoft);
        promise.Add<InviteFriendsPromotionText>();
        inviteArea = Stack(promise, inviteButton = BuyButton("Button/InviteFriends", Icons.Gift));
        inviteArea.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        inviteArea.Position = new Vector2(0, OwnRowFoot + SocialRowHeight + Metrics.Space3);
        content.AddChild(inviteArea);
        // This must follow the creation of both the scroller and the invite area, as it reads the
        // one and sizes the other; it also gives the list its first size.
        ShowInviteArea(false);

        statusLine = StatusLine();
        statusLine.Node.Anchor(new Vector2(0.5f, 0.55f));
        content.AddChild(statusLine.Node);

        var guide = Guide("MergeGuide", "Leaderboard/MergeGuideTitle",
            TileRow(Tile(150), Tile(150), NextArrow(64), Tile(170)),
            Paragraph("Leaderboard/MergeGuide", 780, 4),
            (mergeCloseButton = PrimaryButton("Button/GotIt")).Node);
        mergeGuideParent = guide.Get<ScreenView>()!;
        layer.AddChild(guide);
        return layer;
    }

    const float ListTop = 184, OwnRowFoot = 290;

    /// <summary>Shows or hides the invite area, the list ending above it while it shows and on the own row otherwise.</summary>
    void ShowInviteArea(bool show)
    {
        inviteArea.SetActive(show);
        // The rebuild comes before RectSize is read below, so that the foot is reckoned from the
        // area's present height.
        inviteArea.Get<LayoutGroup>()!.Rebuild();
        var foot = show ? inviteArea.Position.Y + inviteArea.RectSize.Y + Metrics.Space2 : OwnRowFoot + SocialRowHeight;
        var list = listScroll.Node;
        // The height is negative because it is cut from the parent's: a foot of 400 takes
        // TabContentTop + 184 + 400 off it. The width leaves ClimbRoom free on either side of a
        // row.
        list.Size = new Vector2(SocialRowWidth + 2 * ClimbRoom, -(Metrics.TabContentTop + ListTop + foot));
    }

    // The list's content exists once the scroller is live.
    protected override void OnCreate()
    {
        base.OnCreate();
        listContent = listScroll.Content;
        ClimbingRows(listScroll);
        var tiles = mergeGuideParent.Node.GetAllInChildren<BlockInUI>();
        // The first two blocks found get level 1 and later ones level 2, so the guide shows two
        // equal tiles making the next one.
        for (var i = 0; i < tiles.Count; i++) tiles[i].SetLevel(i < 2 ? 1 : 2);
    }
}
