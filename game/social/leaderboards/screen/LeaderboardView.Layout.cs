using System.Numerics;
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public sealed partial class LeaderboardView
{
    Button weeklyButton = null!, globalButton = null!, localButton = null!, friendsButton = null!;
    Button shareButton = null!, changeNameButton = null!, inviteButton = null!;
    Node inviteArea = null!, weeklyTimer = null!, statusLine = null!, statusDots = null!, listContent = null!;
    Label weeklyTimerText = null!;
    TermLabel statusMessage = null!;
    ScrollView listScroll = null!;
    LeaderboardElement ownRow = null!;

    protected override int DrawOrder => ScreenLayers.Hud;

    protected override Node BuildLayout()
    {
        var layer = Layer("Leaderboard");
        var content = Layer("Content");
        layer.AddChild(content);

        var header = Row(
            shareButton = IconButton(Icons.Share),
            Text("Title/Leaderboard", Metrics.TextTitle, new Vector2(560, 100)),
            changeNameButton = IconButton(Icons.Profile));
        header.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        header.Position = new Vector2(0, -70);
        content.AddChild(header);

        var tabs = Row(weeklyButton = TabButton("Leaderboard/Weekly"), globalButton = TabButton("Leaderboard/Global"),
            localButton = TabButton("Leaderboard/Local"), friendsButton = TabButton("Leaderboard/Friends"));
        tabs.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        tabs.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        tabs.Position = new Vector2(0, -210);
        content.AddChild(tabs);

        var timerText = Plain("Timer", Metrics.TextSmall, new Vector2(300, 50), Palette.Gold);
        weeklyTimerText = timerText.Get<Label>()!;
        weeklyTimer = Row(Text("Leaderboard/ResetsIn", Metrics.TextSmall, new Vector2(300, 50), Palette.TextSoft), timerText);
        weeklyTimer.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        weeklyTimer.Position = new Vector2(0, -340);
        content.AddChild(weeklyTimer);

        var list = new Node("List") { Size = new Vector2(SocialRowWidth + 40, 1040) };
        list.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        list.Position = new Vector2(0, -400);
        listScroll = list.Add<ScrollView>();
        content.AddChild(list);

        ownRow = LeaderboardElement.Create(withCard: false);
        ownRow.Node.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        ownRow.Node.Position = new Vector2(0, 290);
        content.AddChild(ownRow.Node);

        inviteArea = Stack(Text("Msg/InviteReward", Metrics.TextSmall, new Vector2(900, 50), Palette.TextSoft),
            inviteButton = BuyButton("Button/InviteFriends", Icons.Gift));
        inviteArea.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        inviteArea.Position = new Vector2(0, 440);
        content.AddChild(inviteArea);

        statusLine = StatusLine(out statusMessage, out statusDots);
        statusLine.Anchor(new Vector2(0.5f, 0.55f));
        content.AddChild(statusLine);
        return layer;
    }

    // The list's content exists once the scroller is live.
    protected override void OnCreate()
    {
        base.OnCreate();
        listContent = listScroll.Content;
        var group = listContent.Add<LayoutGroup>();
        group.Axis = LayoutAxis.Vertical;
        group.Spacing = Metrics.Space1;
        group.FitContent = true;
        inviteArea.GetInChildren<TermLabel>()!.SetParameter("reward",
            Quillmoor.RemoteConfig.Models.EconomyConfig.EconomyPlayerPrefs.CurrentInstance.inviteFriendReward.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
