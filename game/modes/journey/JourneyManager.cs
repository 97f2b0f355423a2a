using System.Numerics;
using Engine;
using Glintrow.Social.Share;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

namespace UI.Scripts;

/// <summary>
/// The journey tab: an endless road of block levels, level 1 at the bottom. Levels above the player's best look
/// locked and the best carries the crown. The road is built in chunks as the player scrolls up; two buttons jump
/// back to the start or to the crowned tile, and a third shares the best block.
/// </summary>
public partial class JourneyManager : HomeTabView
{
    public readonly List<BlockInUI> blocksList = [];
    public readonly List<JourneyElement> roadsList = [];
    public BlockInUI? highestBlock;
    public JourneyElement? highestBlockRoad;

    ScrollView scrollView = null!;
    Button snapDownButton = null!, snapUpButton = null!, shareButton = null!;
    Node content => scrollView.Content;
    bool built;

    public ScrollView Scroll => scrollView;
    public Button SnapDown => snapDownButton;
    public Button SnapUp => snapUpButton;

    protected override void OnEnable()
    {
        Listen(snapDownButton, ReturnToBeginning);
        Listen(snapUpButton, GoToHighest);
        Listen(shareButton, ShareStatsWithFriends);
    }

    protected override void OnDisable()
    {
        snapDownButton.onClick -= ReturnToBeginning;
        snapUpButton.onClick -= GoToHighest;
        shareButton.onClick -= ShareStatsWithFriends;
    }

    protected override void OnStart()
    {
        BuildRoad();
        shareButton.Node.SetActive(true);
    }

    void BuildRoad()
    {
        if (built) return;
        built = true;
        snapDownButton.Node.SetActive(false);
        snapUpButton.Node.SetActive(false);
        for (var i = 0; i < 3; i++) CreateNewRoad();
        scrollView.verticalNormalizedPosition = 0;
    }

    protected override void OnUpdate()
    {
        if (!built || view == null || view.IsHidden) return;
        InstantiateRoadIfNeeded();
        ActivateSnapButton();
    }

    // ----- the road -----

    public void CreateNewRoad()
    {
        var chunk = JourneyElement.Create(roadsList.Count == 0);
        content.AddChild(chunk.Node);
        chunk.Node.Position = new Vector2(0, roadsList.Count * JourneyElement.Height);
        // The road grows at its top; the list is pinned at its top, so move it to keep what is on screen in place.
        var scrolled = content.Position.Y;
        content.Size = new Vector2(content.Size.X, (roadsList.Count + 1) * JourneyElement.Height);
        content.Position = new Vector2(content.Position.X, scrolled + JourneyElement.Height);
        roadsList.Add(chunk);
        var top = PlayerInfoHandler.GetTopLevel();
        foreach (var tile in chunk.blocksOnRoad)
        {
            blocksList.Add(tile);
            long level = blocksList.Count;
            tile.SetLevel(level);
            if (level > top) tile.SetLock();
            else
            {
                tile.SetNormal();
                if (level != top) continue;
                tile.SetCrown(true);
                highestBlock = tile;
                highestBlockRoad = chunk;
            }
        }
    }

    /// <summary>Adds one chunk when the third from the top has scrolled away below the list; never when it is above.</summary>
    public void InstantiateRoadIfNeeded()
    {
        if (roadsList.Count < 3) return;
        if (IsBelowScreen(roadsList[^3].RoadRect)) CreateNewRoad();
    }

    public bool CheckIfRoadIsOutOfScreen(Node rect)
    {
        var (bottom, top) = Heights(rect);
        var (viewBottom, viewTop) = Heights(scrollView.Node);
        return top < viewBottom || bottom > viewTop;
    }

    bool IsBelowScreen(Node rect) => Heights(rect).top < Heights(scrollView.Node).bottom;

    static (float bottom, float top) Heights(Node n)
    {
        var r = n.LocalRect;
        var a = n.LocalToWorld(new Vector2(r.X, r.Y));
        var b = n.LocalToWorld(new Vector2(r.X + r.Width, r.Y + r.Height));
        return (MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y));
    }

    // ----- snapping -----

    public void GoToHighest()
    {
        if (highestBlock == null || highestBlockRoad == null) return;
        var all = roadsList.SelectMany(r => r.blocksOnRoad).ToList();
        scrollView.verticalNormalizedPosition = all.IndexOf(highestBlock) / (float)all.Count;
        DisableSnapButtons();
    }

    public void ReturnToBeginning()
    {
        scrollView.verticalNormalizedPosition = 0;
        DisableSnapButtons();
    }

    public void DisableSnapButtons()
    {
        snapDownButton.Node.SetActive(false);
        snapUpButton.Node.SetActive(false);
        snapDownButton.Node.SetActive(CanEnableSnapDown());
        snapUpButton.Node.SetActive(CanEnableSnapUp());
    }

    public bool CanEnableSnapDown() => !snapDownButton.Node.ActiveSelf && CheckIfRoadIsOutOfScreen(roadsList[0].RoadRect);

    public bool CanEnableSnapUp() =>
        !snapUpButton.Node.ActiveSelf && highestBlockRoad != null && CheckIfRoadIsOutOfScreen(highestBlockRoad.RoadRect);

    void ActivateSnapButton()
    {
        if (CanEnableSnapUp()) snapUpButton.Node.SetActive(true);
        if (CanEnableSnapDown()) snapDownButton.Node.SetActive(true);
    }

    /// <summary>Shares the player's best block, score and rank with the share-only links and a screenshot.</summary>
    public void ShareStatsWithFriends()
    {
        if (ShareController.instance is not { } controller) return;
        var profile = Profile.GenerateFromPlayerInfo(PlayerInfoHandler.CurrentPlayerInfo);
        StartRoutine(controller.InviteFriend("Msg/Invite_HighestBlock", SharingPlacement.Journey, true, true,
            profile.TopLevel, profile.TopScore, profile.rank, profile.GetBlocksMergeCount()));
    }

    // ----- the tab -----

    public override void ShowTab()
    {
        BuildRoad();
        base.ShowTab();
        GoToHighest();
    }
}
