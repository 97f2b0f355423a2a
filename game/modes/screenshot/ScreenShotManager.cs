using System.Globalization;
using System.Numerics;
using Components;
using Engine;
using Engine.Scheduling;
using Glintrow.Scenes;
using Glintrow.UI;
using Input;
using Ottervale.SoundManager;
using Quillmoor.PlayerInfo;

/// <summary>
/// Stages the boards from which the store pictures are taken: a preset board, two caption lines, a highlighted chain
/// drawn as a line, and overlays (a hand, a hammer, a rocket, the infinity block) on chosen cells. A chain drawn on the
/// board merges and the next board follows; after the last the tutorial counts as passed and the game loads.
/// </summary>
public sealed partial class ScreenShotManager : Component
{
    /// <summary>One block of a preset board, as in the tutorial.</summary>
    public readonly record struct TutorialBlock(Vector2 Pos, long BlockLevel);

    /// <summary>One overlay: the cell it sits on (which may be empty) and what it shows.</summary>
    public sealed record ImageOnBlock(Vector2 BlockCoordinate, Overlay ExtraImage);

    /// <summary>
    /// The boards' gaps were staged for a wider canvas (some boards are 13 cells across); on this board area a quarter
    /// of them keeps the blocks large, as a store picture wants.
    /// </summary>
    public const float SpacingScale = 0.25f;

    /// <summary>The board shown first; the earlier ones stay in the tables.</summary>
    public const int FirstShownBoard = 8;

    public static readonly List<List<TutorialBlock>> screenshotPatterns = [.. Boards.Select(Blocks)];
    public static readonly List<List<Vector2>> blocksToConnect = [.. Boards.Select(b => b.Chain.Select(c => new Vector2(c.Column, c.Row)).ToList())];
    public static readonly List<Vector3> gridProperties = [.. Boards.Select(b => new Vector3(b.Width, b.Height, b.Spacing))];
    public List<List<ImageOnBlock>> ExtraImages = [];

    // Scene references.
    public Node actionMenu = null!;
    public GridCellHandler gridCellHandler = null!;
    public InputHandler inputHandler = null!;
    public Polyline? uiLineRenderer, screenshotLineRenderer;
    public TermLabel titleText = null!, descriptionText = null!;
    public Node overlayLayer = null!;

    public int tutorialStep = FirstShownBoard;
    public readonly List<Node> instantiatedExtraImages = [];
    ScriptedBoard? _board;
    int dealt;

    public ScriptedBoard Stage => _board ??= new ScriptedBoard(actionMenu, gridCellHandler);

    static List<TutorialBlock> Blocks(Board b)
    {
        var list = new List<TutorialBlock>();
        for (var c = 0; c < b.Width; c++)
        {
            for (var r = 0; r < b.Height; r++)
            {
                var cell = b.Rows[b.Height - 1 - r].Split(' ')[c];
                if (cell != ".") list.Add(new TutorialBlock(new Vector2(c, r), long.Parse(cell, CultureInfo.InvariantCulture)));
            }
        }
        return list;
    }

    protected override void OnEnable()
    {
        titleText.SetText("");
        descriptionText.SetText("");
        ExtraImages = [.. Boards.Select(b => b.Overlays.Select(o => new ImageOnBlock(new Vector2(o.Column, o.Row), o.Kind)).ToList())];
    }

    protected override void OnStart()
    {
        Invoke(CreateGrid, 0.1f);
        InitializeInputGestures();
    }

    void InitializeInputGestures()
    {
        RemoveInputGestures();
        inputHandler.onSelected += HandleOnFingerUp;
        inputHandler.OnSelectionUpdate += UpdateLines;
        inputHandler.onSelected += CleanTheLines;
        inputHandler.OnFingerUp += CleanTheLinesOnFingerUp;
    }

    void RemoveInputGestures()
    {
        inputHandler.onSelected -= HandleOnFingerUp;
        inputHandler.OnSelectionUpdate -= UpdateLines;
        inputHandler.onSelected -= CleanTheLines;
        inputHandler.OnFingerUp -= CleanTheLinesOnFingerUp;
    }

    protected override void OnDisable() => RemoveInputGestures();

    // ----- dealing and dressing -----

    public void CreateGrid()
    {
        var s = tutorialStep;
        var p = gridProperties[s];
        Stage.Reset((int)p.X, (int)p.Y, (int)MathF.Round(p.Z * SpacingScale));
        dealt++;
        screenshotLineRenderer?.Clear();
        var n = (s - screenshotPatterns.Count + 7).ToString(CultureInfo.InvariantCulture);
        titleText.Term = "ScreenShot/Line1/" + n;
        descriptionText.Term = "ScreenShot/Line2/" + n;
        foreach (var b in screenshotPatterns[s]) Stage.Deal((int)b.Pos.X, (int)b.Pos.Y, b.BlockLevel);
        SelectBlocks();
        var board = dealt;
        Invoke(() => { if (board == dealt) DrawLine(); }, 1);
        Invoke(() => { if (board == dealt) instantiateExtraImages(); }, 1.1f);
        inputHandler.EnableMatchMode();
    }

    BlockController? At(Vector2 cell)
    {
        var (c, r) = ((int)cell.X, (int)cell.Y);
        return c >= 0 && r >= 0 && c < Stage.Width && r < Stage.Height && Stage.Cells[c, r].Exists() ? Stage.Cells[c, r] : null;
    }

    public void SelectBlocks()
    {
        foreach (var cell in blocksToConnect[tutorialStep]) At(cell)?.Click();
    }

    public void DrawLine()
    {
        if (screenshotLineRenderer == null) return;
        screenshotLineRenderer.Clear();
        foreach (var cell in blocksToConnect[tutorialStep])
            if (At(cell) is { } b)
                screenshotLineRenderer.Add(screenshotLineRenderer.Node.WorldToLocal(b.Node.WorldPosition), ScriptedBoard.LevelColour(b));
    }

    public void instantiateExtraImages()
    {
        foreach (var image in ExtraImages[tutorialStep])
        {
            var copy = OverlayArt(image.ExtraImage);
            overlayLayer.AddChild(copy);
            copy.SetActive(true);
            instantiatedExtraImages.Add(copy);
            copy.WorldPosition = Stage.WorldOfCell((int)image.BlockCoordinate.X, (int)image.BlockCoordinate.Y);
        }
    }

    /// <summary>The overlay's picture; none of them takes a touch, so the board below stays playable.</summary>
    static Node OverlayArt(Overlay kind)
    {
        if (kind == Overlay.Hand) return Ui.Hand();
        var n = kind == Overlay.Infinity
            ? Ui.InfinityBlock(170)
            : Ui.IconNode(kind == Overlay.Hammer ? Icons.Hammer : Icons.RocketH, 170, Palette.Gold);
        n.SortingOrder = 55;
        return n;
    }

    // ----- a chain -----

    public void HandleOnFingerUp(List<BlockController> blocks)
    {
        var indices = blocks.Select(Stage.IndexOf).ToList();
        blocks[^1].Unhighlight();
        blocks[^1].ChangeLevel(CalculateMergedBlockLevel(blocks));
        StartRoutine(StartMergingAnimation(indices, indices.Count - 1));
    }

    public static int CalculateMergedBlockLevel(List<BlockController> blocks) =>
        (int)ChainRule.CalculateMergedBlockLevel(blocks.Select(b => b.level));

    public IEnumerator<object?> StartMergingAnimation(List<int> indices, int lastIndex)
    {
        var chain = indices.Select(i => Stage.Flat[i]).ToList();
        yield return MoveBlocksToMerge(chain);
        chain.RemoveAt(lastIndex);
        StartRoutine(EliminateBlock(chain.Count));
    }

    /// <summary>A snake into the last block: each block slides onto the next and fades. Blocks of a board already replaced are skipped.</summary>
    IEnumerator<object?> MoveBlocksToMerge(List<BlockController> chain)
    {
        for (var i = 0; i < chain.Count - 1; i++)
        {
            var (b, next) = (chain[i], chain[i + 1]);
            if (b.Exists() && next.Exists()) b.MovePosition(next.Node.Position, 0.1f, Ease.OutBack);
            yield return Wait.Seconds(0.1);
            if (b.Exists()) b.Disappear();
        }
    }

    IEnumerator<object?> EliminateBlock(int consumed)
    {
        SoundManager.Instance?.PlayMergeSound();
        yield return Wait.Seconds(consumed * 0.1);
        yield return Wait.Seconds(0.2);
        tutorialStep++;
        foreach (var n in instantiatedExtraImages) n.Destroy();
        instantiatedExtraImages.Clear();
        if (tutorialStep < screenshotPatterns.Count)
        {
            CreateGrid();
            yield break;
        }
        PlayerInfoHandler.SetTutorialPassingState(true);
        yield return Wait.Seconds(2);
        SceneManager.LoadScene(SceneCatalog.Game);
    }

    // ----- the finger's line -----

    public void UpdateLines(List<BlockController> blocks, Vector2 touch) => ScriptedBoard.DrawChain(uiLineRenderer, blocks, touch, ScriptedBoard.LevelColour);

    public void CleanTheLines(List<BlockController> _) => uiLineRenderer?.Clear();

    public void CleanTheLinesOnFingerUp() => uiLineRenderer?.Clear();
}
