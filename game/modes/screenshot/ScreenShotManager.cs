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

    /// <summary>The most room a board's frame takes, and the largest block: a small board shows large blocks, not huge ones.</summary>
    public static readonly Vector2 MostFrame = new(1000, 1360);

    public const float LargestBlock = 250;

    /// <summary>The board shown first; the earlier ones stay in the tables.</summary>
    public const int FirstShownBoard = 8;

    public static readonly List<List<TutorialBlock>> screenshotPatterns = [.. Boards.Select(Blocks)];
    public static readonly List<List<Vector2>> blocksToConnect = [.. Boards.Select(b => b.Chain.Select(c => new Vector2(c.Column, c.Row)).ToList())];
    public static readonly List<Vector3> gridProperties = [.. Boards.Select(b => new Vector3(b.Width, b.Height, b.Spacing))];
    public List<List<ImageOnBlock>> ExtraImages = [];

    // Scene references.
    public Node actionMenu = null!;

    /// <summary>The board's frame: sized to the cells each board fills, so that the blocks stand in its middle.</summary>
    public Node? frame;
    public GridCellHandler gridCellHandler = null!;
    public InputHandler inputHandler = null!;
    public Polyline? uiLineRenderer, screenshotLineRenderer;
    public TermLabel titleText = null!, descriptionText = null!;
    public Node overlayLayer = null!;

    /// <summary>Above the shown chain: its blocks' numbers again, so that the line runs across the tiles and under the numbers.</summary>
    public Node? chainNumbers;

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
        // The pictures show the board alone: the banner stays down, whatever loads meanwhile, until the game opens.
        Quillmoor.Ads.AdManager.HideBanner();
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

    protected override void OnDisable()
    {
        RemoveInputGestures();
        Quillmoor.Ads.AdManager.DisplayBannerIfPossible();
    }

    // ----- dealing and dressing -----

    public void CreateGrid()
    {
        var s = tutorialStep;
        var p = gridProperties[s];
        Stage.Reset((int)p.X, (int)p.Y, (int)MathF.Round(p.Z * SpacingScale));
        FitFrame(screenshotPatterns[s]);
        dealt++;
        screenshotLineRenderer?.Clear();
        ClearChainNumbers();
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

    /// <summary>
    /// Frames the cells the board fills (a board may leave whole columns empty): the blocks as large as fit, a tenth of
    /// a block clear of the frame on every side, so that the selection's glow stays inside it.
    /// </summary>
    void FitFrame(List<TutorialBlock> pattern)
    {
        if (frame == null || pattern.Count == 0) return;
        var (minC, maxC) = ((int)pattern.Min(b => b.Pos.X), (int)pattern.Max(b => b.Pos.X));
        var (minR, maxR) = ((int)pattern.Min(b => b.Pos.Y), (int)pattern.Max(b => b.Pos.Y));
        var (w, h) = (maxC - minC + 1, maxR - minR + 1);
        var gap = gridCellHandler.spacing;
        var cell = MathF.Min(LargestBlock, MathF.Min((MostFrame.X - gap * (w - 1)) / (w + 2 * FrameMargin), (MostFrame.Y - gap * (h - 1)) / (h + 2 * FrameMargin)));
        var blocks = new Vector2(cell * w + gap * (w - 1), cell * h + gap * (h - 1));
        frame.Size = blocks + new Vector2(2 * FrameMargin * cell);
        // Blocks stand on the frame's bottom middle; cell (0, 0) lies where the first filled cell's column and row would.
        var first = new Vector2(cell / 2 - blocks.X / 2, FrameMargin * cell + cell / 2) - (cell + gap) * new Vector2(minC, minR);
        gridCellHandler.Place(cell, first);
    }

    /// <summary>The room between the blocks and the frame, in blocks.</summary>
    public const float FrameMargin = 0.1f;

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
        ClearChainNumbers();
        foreach (var cell in blocksToConnect[tutorialStep])
            if (At(cell) is { } b)
            {
                screenshotLineRenderer.Add(screenshotLineRenderer.Node.WorldToLocal(b.Node.WorldPosition), ScriptedBoard.LevelColour(b));
                NumberOver(b);
            }
    }

    // A copy of the block's number alone, where the block stands; the chain's first block is also its last when it
    // closes, and shows one number.
    void NumberOver(BlockController b)
    {
        if (chainNumbers == null || b.Node.Get<BlockTile>() is not { } tile) return;
        var name = "Number " + b.Node.Name;
        if (chainNumbers.Children.Any(n => n.Name == name)) return;
        var copy = new Node(name, chainNumbers) { Size = b.Node.Size };
        var number = copy.Add<ChainNumber>();
        number.Copy(tile);
        number.RaycastTarget = false;
        copy.WorldPosition = b.Node.WorldPosition;
    }

    void ClearChainNumbers()
    {
        if (chainNumbers == null) return;
        foreach (var n in chainNumbers.Children.ToList()) n.Destroy();
    }

    public void instantiateExtraImages()
    {
        foreach (var image in ExtraImages[tutorialStep])
        {
            var copy = OverlayArt(image.ExtraImage);
            overlayLayer.AddChild(copy);
            copy.SetActive(true);
            instantiatedExtraImages.Add(copy);
            var cell = gridCellHandler.GetSize().X;
            var at = Stage.WorldOfCell((int)image.BlockCoordinate.X, (int)image.BlockCoordinate.Y);
            if (image.ExtraImage == Overlay.Hand)
            {
                PoseHand(copy, at, cell, image.BlockCoordinate);
                continue;
            }
            copy.WorldPosition = at + overlayLayer.LocalToWorld(OverlayOffset(image.ExtraImage) * cell) - overlayLayer.LocalToWorld(Vector2.Zero);
        }
    }

    /// <summary>
    /// The ways a hand can point at a block, tried in order: its fingertip on the block beside the number, the hand
    /// hanging below to the right, below to the left, or lying on the left or the right of the block.
    /// </summary>
    static readonly (Vector2 Tip, float Rotation, bool Mirrored)[] HandPoses =
    [
        (new Vector2(0.24f, -0.26f), 0, false),
        (new Vector2(-0.24f, -0.26f), 0, true),
        (new Vector2(-0.3f, 0), -90, false),
        (new Vector2(0.3f, 0), 90, false),
    ];

    /// <summary>Places the hand in the first pose that lies on no other block of the shown chain, so that the picture hides none.</summary>
    void PoseHand(Node hand, Vector2 at, float cell, Vector2 pointed)
    {
        var chain = blocksToConnect[tutorialStep].Where(c => c != pointed).Select(At).OfType<BlockController>().Select(b => WorldBox(b.Node)).ToList();
        foreach (var (tip, rotation, mirrored) in HandPoses)
        {
            hand.Rotation = rotation;
            hand.Scale = new Vector2(mirrored ? -1 : 1, 1);
            hand.WorldPosition = at + overlayLayer.LocalToWorld(tip * cell) - overlayLayer.LocalToWorld(Vector2.Zero);
            var box = WorldBox(hand);
            if (!chain.Any(b => b.Min.X < box.Max.X && box.Min.X < b.Max.X && b.Min.Y < box.Max.Y && box.Min.Y < b.Max.Y)) return;
        }
        hand.Rotation = 0;
        hand.Scale = Vector2.One;
        hand.WorldPosition = at + overlayLayer.LocalToWorld(HandPoses[0].Tip * cell) - overlayLayer.LocalToWorld(Vector2.Zero);
    }

    /// <summary>The box a node's rectangle covers in world space, whatever its rotation or mirroring.</summary>
    public static (Vector2 Min, Vector2 Max) WorldBox(Node n)
    {
        var r = n.LocalRect;
        var corners = new[] { new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), new Vector2(r.X + r.Width, r.Y + r.Height) }
            .Select(n.LocalToWorld).ToList();
        return (corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    /// <summary>
    /// Where an overlay other than the hand sits on its cell, in cells from the cell's centre: a tool's badge sits on the
    /// block's upper corner, and the infinity block fills its empty cell.
    /// </summary>
    static Vector2 OverlayOffset(Overlay kind) => kind switch
    {
        Overlay.Hammer or Overlay.Rocket => new Vector2(0.5f, 0.5f),
        _ => Vector2.Zero,
    };

    /// <summary>The overlay's picture, sized to the cell; none of them takes a touch, so the board below stays playable.</summary>
    Node OverlayArt(Overlay kind)
    {
        var cell = gridCellHandler.GetSize().X;
        if (kind == Overlay.Hand) return Ui.Hand(cell * 0.85f);
        var n = kind == Overlay.Infinity
            ? Ui.InfinityBlock(cell)
            : Ui.ToolBadge(kind == Overlay.Hammer ? Icons.Hammer : Icons.RocketH, cell * 0.55f);
        n.SortingOrder = 55;
        return n;
    }

    // ----- a chain -----

    public void HandleOnFingerUp(List<BlockController> blocks)
    {
        ClearChainNumbers();
        var indices = blocks.Select(Stage.IndexOf).ToList();
        blocks[^1].Unhighlight();
        blocks[^1].ChangeLevel(CalculateMergedBlockLevel(blocks));
        StartRoutine(StartMergingAnimation(indices, indices.Count - 1));
    }

    public static long CalculateMergedBlockLevel(List<BlockController> blocks) =>
        ChainRule.CalculateMergedBlockLevel(blocks.Select(b => b.level));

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
