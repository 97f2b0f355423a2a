/*
 * Builds the node tree of the profile tab and readies it for the code that fills it. BuildLayout
 * puts the header, the avatar with the name, the tab buttons and two content layers under one
 * root, and keeps in fields the nodes that change later. OnCreate then works on the content nodes
 * of the two scroll views, so BuildLayout has to have run before it. Names, figures, tiles and
 * friend rows come in later through these fields.
 */
using System.Numerics;
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public sealed partial class ProfileView
{
    /// <summary>
    /// These start as null behind the null-forgiving mark, so the compiler does not warn when one
    /// is read too early; a method that touches them has to run after BuildLayout.
    /// </summary>
    Label _rankStat = null!, _scoreStat = null!, _streakCountStat = null!, _mergedBlocksStat = null!, _textComponent = null!;
    AvatarSection _avatarImage = null!;
    Button _changeNameButton = null!, shareButton = null!, staticsTabButton = null!, friendsTabButton = null!, inviteButton = null!;
    Node _profileBadge = null!, friendTabBadge = null!, staticsTabContent = null!, friendsTabContent = null!;
    StatusMessageElement statusLine = null!, friendStatusLine = null!;
    /// <summary>
    /// The two content nodes are taken from the scroll views in OnCreate, so they stay null a step
    /// longer than the note beside them.
    /// </summary>
    Node blocksContent = null!, friendsContent = null!, blocksNote = null!;
    TermLabel blocksNoteText = null!;
    ScrollView blocksScroll = null!, friendsScroll = null!;
    RemoveFriendConfirmationView removeFriendConfirmationView = null!;

    protected override int DrawOrder => ScreenLayers.Hud;

    protected override Node BuildLayout()
    {
        var layer = Layer("Profile");
        var content = Layer("Content");
        layer.AddChild(content);

        // The buttons are assigned inside the argument list, so the header and the fields hold the
        // same objects; the badge code below already needs _changeNameButton.
        content.AddChild(TabHeader("Title/Profile", shareButton = IconButton(Icons.Share), _changeNameButton = IconButton(Icons.Profile)));
        _profileBadge = Badge(40);
        _changeNameButton.Node.AddChild(_profileBadge);
        PinInReading(_profileBadge, new Vector2(1, 1));

        var avatar = AvatarDisc(170, out var picture);
        _avatarImage = avatar.Add<AvatarSection>();
        _avatarImage.avatarImage = picture;
        var name = Plain("Name", Metrics.TextHeading, new Vector2(900, 80));
        _textComponent = name.Get<Label>()!;
        var identity = UnderHeader(Stack(avatar, name));
        identity.Get<LayoutGroup>()!.Spacing = Metrics.Space1;
        content.AddChild(identity);

        var tabs = Row(staticsTabButton = TabButton("Profile/Stats", 420), friendsTabButton = TabButton("Profile/Friends", 420));
        content.AddChild(UnderHeader(tabs, 270));
        friendTabBadge = Badge(40);
        friendsTabButton.Node.AddChild(friendTabBadge);
        PinInReading(friendTabBadge, new Vector2(1, 1));

        var blocks = new Node("Blocks") { Size = new Vector2(980, 136) };
        blocksScroll = blocks.Add<ScrollView>();
        blocksScroll.Vertical = false;
        blocksScroll.Horizontal = true;
        // The note hangs on the strip itself and not on the scroll content, so it stays out of the
        // row that lays out the tiles and can be switched by itself.
        var note = Paragraph("Profile/BlocksEmpty", 900, 2, Metrics.TextSmall);
        blocks.AddChild(note);
        blocksNote = note;
        blocksNoteText = note.Get<TermLabel>()!;
        // The account area follows the made blocks, so that taller stats push it down instead of running into it.
        var stats = Stack(
            Row(StatCard("Profile/Rank", out _rankStat), StatCard("Profile/BestScore", out _scoreStat),
                StatCard("Profile/Streak", out _streakCountStat), StatCard("Profile/Merged", out _mergedBlocksStat)),
            Text("Profile/Blocks", Metrics.TextSmall, new Vector2(900, 50), Palette.TextSoft),
            blocks,
            AccountArea.Create().Node);
        stats.Get<LayoutGroup>()!.Spacing = Metrics.Space2;
        UnderHeader(stats, 390);
        // Stats and friends each get a layer, so a tab switch turns one off and the other on while
        // name, avatar and tab buttons stay outside both.
        staticsTabContent = Layer("Stats", stats);
        content.AddChild(staticsTabContent);

        friendsTabContent = Layer("Friends");
        var list = new Node("FriendsList") { Size = new Vector2(SocialRowWidth + 40, 800) };
        UnderHeader(list, 400);
        friendsScroll = list.Add<ScrollView>();
        friendsTabContent.AddChild(list);
        inviteButton = BuyButton("Button/InviteFriends", Icons.Gift);
        inviteButton.Node.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        inviteButton.Node.Position = new Vector2(0, 290);
        friendsTabContent.AddChild(inviteButton.Node);
        friendStatusLine = StatusLine();
        friendStatusLine.Node.Anchor(new Vector2(0.5f, 0.45f));
        friendsTabContent.AddChild(friendStatusLine.Node);
        content.AddChild(friendsTabContent);

        statusLine = StatusLine();
        // Over the row of made blocks, which is empty while the line has something to say; the account area sits below.
        statusLine.Node.Anchor(new Vector2(0.5f, 0.305f));
        staticsTabContent.AddChild(statusLine.Node);
        return layer;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        blocksContent = blocksScroll.Content;
        // Anchors from (0, 0) to (0, 1) with the pivot halfway up the left edge tie the row to the
        // strip's left side over its full height, so its width can grow to the right.
        blocksContent.AnchorMin = Vector2.Zero;
        blocksContent.AnchorMax = new Vector2(0, 1);
        blocksContent.Pivot = new Vector2(0, 0.5f);
        var row = blocksContent.Add<LayoutGroup>();
        row.Axis = LayoutAxis.Horizontal;
        row.Spacing = Metrics.Space2;
        row.FitContent = true;
        // 1 shifted by 9 places gives 512; the figure in the note follows FirstShownTopLevel if
        // that constant changes.
        blocksNoteText.SetParameter("value", GameText.Number(1L << FirstShownTopLevel));
        friendsContent = friendsScroll.Content;
        var column = friendsContent.Add<LayoutGroup>();
        column.Axis = LayoutAxis.Vertical;
        column.Spacing = Metrics.Space1;
        column.FitContent = true;
        // The confirmation dims the whole window, not only the column this tab stands in.
        var screen = Node;
        while (screen.Parent != null) screen = screen.Parent;
        // One confirmation serves the friend rows together: UpdateFriendList hands it to each row
        // it makes.
        removeFriendConfirmationView = Create<RemoveFriendConfirmationView>(screen);
    }
}
