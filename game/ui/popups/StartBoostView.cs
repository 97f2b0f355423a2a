using System.Numerics;
using Engine;
using Glintrow.UI;
using Quillmoor.Analytics.Services;
using Quillmoor.PlayerInfo;
using UI.Scripts;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The starting level picker after a restart: a row with level 1 and every level from 10 up to the best one
/// reached, the best preselected. Play sets the run's level to the choice and then lets the board build its grid.
/// Every level costs nothing today; the gem check and the shortage path stand ready for a price.
/// </summary>
public partial class StartBoostView : ViewBase
{
    public static event Action? onInsufficienGem;

    Button playButton = null!;
    Node buttonsParent = null!;
    ScrollView scrollRect = null!;
    public readonly List<BlockInUI> blockButtons = [];
    Action? _onPlayBtnClickedSuccessfully;
    public long selectedLevel = 1;
    int cost;

    protected override void OnEnable()
    {
        InstantHide();
        GameMaster.onNewLevelStarted += Initiate;
        Listen(playButton, OnPlayButtonClicked);
    }

    protected override void OnDisable()
    {
        GameMaster.onNewLevelStarted -= Initiate;
        playButton.onClick -= OnPlayButtonClicked;
    }

    /// <summary>Builds the row for a best level of <paramref name="level"/> and opens; <paramref name="onPlayBtnClick"/> runs after play.</summary>
    public void Initiate(long level, Action onPlayBtnClick)
    {
        _onPlayBtnClickedSuccessfully = onPlayBtnClick;
        foreach (var old in blockButtons)
        {
            old.onSelected -= SelectBlock;
            old.Node.Destroy();
        }

        blockButtons.Clear();
        var first = AddTile(1);
        first.IsSelected = false;
        for (var k = 10L; k <= level; k++)
        {
            var tile = AddTile(k);
            if (k == level)
            {
                tile.IsSelected = true;
                selectedLevel = level;
            }
            else tile.IsSelected = false;
        }

        buttonsParent.Get<LayoutGroup>()!.Rebuild();
        Show();
        Invoke(ScrollToEndPos, 0.1f, unscaled: true);
    }

    BlockInUI AddTile(long level)
    {
        var tile = BlockInUI.Create(170, selectable: true);
        buttonsParent.AddChild(tile.Node);
        tile.SetLevel(level);
        tile.Cost = 0;
        tile.onSelected += SelectBlock;
        tile.SetNormal();
        blockButtons.Add(tile);
        return tile;
    }

    /// <summary>Runs before the tapped tile marks itself, so that exactly the tapped tile ends up selected.</summary>
    public void SelectBlock(long level, int tileCost)
    {
        cost = tileCost;
        selectedLevel = level;
        foreach (var tile in blockButtons)
            if (tile.IsSelected) tile.IsSelected = false;
    }

    public void OnPlayButtonClicked()
    {
        if (PlayerInfoHandler.GetBalance() >= cost)
        {
            PlayerInfoHandler.SpendCurrency(cost, "boost", "startBonus", ApplyLevelBoost);
            return;
        }

        AnalyticsEvents.SendUserInteractionDesignEvent("notEnoughGem");
        AdTraceHelper.TrackCustomToken(AbilityHandler.NotEnoughGemsAttributionToken);
        onInsufficienGem?.Invoke();
    }

    public void ApplyLevelBoost()
    {
        PlayerInfoHandler.SetCurrentLevel(selectedLevel);
        Hide();
        _onPlayBtnClickedSuccessfully?.Invoke();
    }

    public void ScrollToEndPos() => Scroll(1);

    public void SetScrollToStartPos() => Scroll(0);

    void Scroll(float x)
    {
        var content = scrollRect.Content;
        var spare = scrollRect.Node.RectSize.X - content.RectSize.X;
        if (spare > 0) content.Position = new Vector2(spare / 2, 0);
        // The row's start is its right end in a right-to-left language.
        else scrollRect.NormalizedPosition = new Vector2(GameText.IsRightToLeft ? 1 - x : x, 0);
    }
}
