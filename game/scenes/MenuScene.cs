using System.Numerics;
using Engine;
using Glintrow.UI;
using UI.Scripts;

namespace Glintrow.Scenes;

/// <summary>What the menu scene holds.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var root = scene.Root;
        // Analytics starts right after the menu's first frame, ahead of every start: nothing on the menu reports
        // before then.
        if (root.Find("Managers/Analytics") is { } analytics) AfterFirstFrame.Hold(root, analytics);
        root.AddChild(Ui.Sky());
        var column = Ui.AboveBanner(Ui.Column());
        root.AddChild(column);
        BuildScreens(root, column);
        BuildSocial(root, column);
        Glintrow.UI.Rewards.RewardScreens.AddTo(root, column);
        // The settings pop-up opens from its gear, which the first frame shows; the pop-up is built right after it.
        AfterFirstFrame.Hold(root, SettingView.Create(root, column).Node);
        ViewBase.Create<NotificationView>(root);
    }

    /// <summary>Leaderboards, friends, avatars and the leaderboard and profile tabs.</summary>
    static void BuildSocial(Node root, Node column)
    {
        var social = new Node("Social", root);
        // Each provider on its own object: a second copy destroys the object it is on.
        new Node("LeaderboardServiceProvider", root).Add<Quillmoor.Leaderboard.LeaderboardServiceProvider>();
        new Node("WeeklyLeaderboardServiceProvider", root).Add<Quillmoor.Leaderboard.WeeklyLeaderboardServiceProvider>();
        new Node("CloudSaveMiddleware", root).Add<CloudSaveMiddleware>();
        ViewBase.Create<RestoreSaveView>(root);
        social.Add<Quillmoor.PlayerAssetCustomization.Scripts.AvatarHandler>();
        social.Add<DefaultNamespace.PlayerRankupHandler>();
        ViewBase.Create<ChangeNameView>(root);
        var leaderboard = ViewBase.Create<LeaderboardView>(column);
        leaderboard.InstantHide();
        var profile = ViewBase.Create<ProfileView>(column);
        profile.InstantHide();
        // Neither tab shows on the menu's first frame: both are built right after it.
        AfterFirstFrame.Hold(root, leaderboard.Node);
        AfterFirstFrame.Hold(root, profile.Node);
        column.Find("TabBar")?.SetAsLastSibling();
        if (column.GetInChildren<HomeDeck>(includeInactive: true) is { } deck)
        {
            if (deck.GetProperButton(DeckType.Leaderboard) is { } board) board.view = leaderboard;
            if (deck.GetProperButton(DeckType.Profile) is { } player) player.view = profile;
        }

        ViewBase.Create<InviteFriendPrizeView>(root);
        global::UI.UIV2.Scripts.Components.NotificationPopup.Create(root);
        // The prize pop-up listens before the first friends answer arrives, or a prize would be settled unpaid.
        social.Add<Quillmoor.Friend.FriendHandler>();
    }

    /// <summary>The tabs and their bar, the first-start language choice and the toast host.</summary>
    static void BuildScreens(Node root, Node column)
    {
        var tabs = new Dictionary<DeckType, ViewBase>
        {
            [DeckType.Home] = ViewBase.Create<MenuController>(column),
            [DeckType.Map] = ViewBase.Create<JourneyManager>(column),
            [DeckType.Shop] = ViewBase.Create<ShopView>(column),
        };
        BuildTabBar(column, tabs);
        Glintrow.Shop.ShopScreens.AddPopups(root);
        var language = ViewBase.Create<SelectLanguageView>(root);
        language.Node.Add<FirstStartPrompt>().languageView = language;
        ((ShopView)tabs[DeckType.Shop]).loadingView = ViewBase.Create<LoadingView>(root);
        SafeAreaPanel.Create(root);
        WarningManager.EnsureExists();
    }

    static void BuildTabBar(Node column, IReadOnlyDictionary<DeckType, ViewBase> tabViews)
    {
        // Tall enough for the tabs' names under their buttons at the smallest text size.
        var bar = Ui.Panel(new Vector2(1040, 250), Glintrow.UI.Palette.PanelLow, Metrics.RadiusPanel);
        bar.Name = "TabBar";
        column.AddChild(bar);
        bar.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        bar.Position = new Vector2(0, Metrics.Space3);
        bar.SortingOrder = ScreenLayers.Hud + 1;
        var highlight = new Node("Highlight") { Size = new Vector2(190, 190) };
        highlight.Add<LayoutElement>().IgnoreLayout = true;
        var h = highlight.Add<Image>();
        h.Color = Glintrow.UI.Palette.PanelHigh;
        h.CornerRadius = 44;
        h.RaycastTarget = false;
        var tabs = new (DeckType type, string icon, string term)[]
        {
            (DeckType.Profile, Icons.Profile, "Tab/Profile"), (DeckType.Map, Icons.Map, "Tab/Journey"),
            (DeckType.Home, Icons.Home, "Tab/Home"), (DeckType.Leaderboard, Icons.Trophy, "Tab/Leaderboard"),
            (DeckType.Shop, Icons.Shop, "Tab/Shop"),
        };
        var buttons = tabs.Select(t => DeckButton.Create(t.type, t.icon, t.term)).ToArray();
        var row = Ui.Row(buttons.Select(b => b.Node).ToArray());
        row.Get<LayoutGroup>()!.Spacing = 40;
        row.AddChild(highlight);
        highlight.SetAsFirstSibling();
        bar.AddChild(row);
        row.Position = new Vector2(0, 26);
        row.Get<LayoutGroup>()!.Rebuild();
        highlight.Anchor(new Vector2(0, 0.5f), new Vector2(0.5f));

        var deck = row.Add(new HomeDeck { Enabled = false });
        deck.highlightImage = highlight;
        // Models run from the rightmost button to the leftmost; the row reads from the right in Persian.
        foreach (var b in GameText.IsRightToLeft ? buttons : buttons.Reverse())
            deck.deckButtons.Add(new DeckButtonModel { deckType = b.deckType, Button = b, view = tabViews.GetValueOrDefault(b.deckType) });
        deck.Enabled = true;
    }
}
