/*
 * Runs the round from deal to merge to refill. StarGame schedules CreateGrid, which picks a
 * tutorial, scripted or random board and turns the chain input on. A released chain reaches
 * HandleOnFingerUp, then MergeProcess, which joins the blocks and lets EliminateBlock either
 * refill the columns or deal the next board of the tutorial. Eliminations reach the same
 * EliminateBlock through EliminateOrder. _tutorialStep and _mergeCount choose the current step for
 * the chain limit and the hand. The static block arrays are replaced at each deal, so a flat index
 * holds only for the current board.
 */
using System.Numerics;
using System.Text.Json;
using Components;
using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Glintrow;
using Input;
using Ottervale.SoundManager;

/// <summary>
/// A short, self-contained game for an interactive advertisement: numbered blocks, the main board's chain input and
/// merge rule, refills from above. Its switches (a settings asset) choose what it shows: the tutorial boards first,
/// the scripted board, the tracing hand, refusing chains shorter than the guided one, and scripted refills. It keeps
/// nothing and reports nothing; after the script, play simply goes on.
/// </summary>
public sealed partial class PlayableAdManager : Component
{
    /// <summary>The switches, read from the settings asset "PlayableAd".</summary>
    public sealed record Switches
    {
        public bool showTutorial { get; init; }
        public bool usePredeterminedGrid { get; init; }
        public bool useHandGuide { get; init; }
        public bool useChainCountLimit { get; init; }
        public bool usePredeterminedNewBlocks { get; init; }
        public bool useGuideMessage { get; init; }
        public bool useBlackAndWhiteGuide { get; init; }

        /// <summary>
        /// A missing asset or a JSON null leaves all switches off, while malformed JSON throws. The
        /// asset's keys must match the property names in case, since the serializer compares them
        /// exactly by default.
        /// </summary>
        public static Switches Load() =>
            Assets.Exists("settings/PlayableAd.json")
                ? JsonSerializer.Deserialize<Switches>(Assets.Text("settings/PlayableAd.json")) ?? new Switches()
                : new Switches();
    }

    /// <summary>Reference units per world unit of the hand's glide: at 30 world units a second it crosses a cell in about a fifth of a second.</summary>
    public const float HandWorldUnit = 36;

    public static event Action? onGameStart;
    public static event Action<long, BlockController, int>? onBlockCreated;
    public static event Action? onOutOfMoves;

    /// <summary>
    /// The current board, flat here and by column and row below; a cell's flat index is column *
    /// Height + row. CreateGrid replaces both on each deal and OnDisable empties them.
    /// </summary>
    public static BlockController[] block = [];
    public static BlockController[,] blocks = new BlockController[0, 0];

    // Scene references.
    public Node actionMenu = null!;
    public GridCellHandler gridCellHandler = null!;
    public InputHandler inputHandler = null!;
    public Polyline? uiLineRenderer;
    public BlockInUI? previewBlock;
    public Node? scoreDisplay;
    public Node handImage = null!;
    public AudioClip? gameOpenSfx = SoundSynth.Compliment, eliminateSfx = SoundSynth.Whoosh, stepCompleteSfx = SoundSynth.GemCollect;
    public Switches switches = new();

    List<TutorialStepData> _tutorialStepsData = [];
    PredeterminedGrid _predeterminedGrid = null!;
    public int _tutorialStep;
    /// <summary>
    /// Index into DesiredBlocksToConnect. It is -1 until a board outside the tutorial is dealt,
    /// which keeps the guided chains off, then 0, and grows by one with each merge or elimination.
    /// </summary>
    public int _mergeCount = -1;
    public long _currentLevel = 1;
    public int Width = 5, Height = 7;
    int[] md = [];
    ScriptedBoard? _board;
    Routine? handAnimation;
    List<Vector2> _handAnimationPath = [];

    ScriptedBoard Board => _board ??= new ScriptedBoard(actionMenu, gridCellHandler);

    /// <summary>
    /// Worked out afresh on each read, so it turns false as soon as EliminateBlock moves past the
    /// last step: with three steps, 0 to 2 are tutorial boards and 3 is not.
    /// </summary>
    bool InTutorial => switches.showTutorial && _tutorialStep < _tutorialStepsData.Count;

    protected override void OnEnable()
    {
        GameStateObserver.ChangeState(GameState.Idle);
        previewBlock?.InstantHide();
        EliminationView.onEliminationAllowed += HandleBlockElimination;
        OutOfMovesConfirmView.onGameOverConfirmed += GameOver;
        PlayerMatchProgressRecorder.onGreatestBlockDontChanged += HandleGameFinish;
        handImage.Alpha = 0;
    }

    protected override void OnStart()
    {
        _tutorialStepsData =
        [
            new(TutorialPatterns0, 4, 5, 20), new(TutorialPatterns1, 4, 5, 20), new(TutorialPatterns2, 5, 7, 20),
        ];
        _predeterminedGrid = new PredeterminedGrid(5, 7, 20, GridPattern, [], PredeterminedNewBlocks, DesiredBlockPath);
        StarGame();
        EnableInputGestures();
    }

    public void EnableInputGestures()
    {
        // Removing the handlers first keeps each one subscribed once however often this runs; a
        // doubled HandleOnFingerUp would start two merges for one chain.
        DisableInputGestures();
        inputHandler.onSelected += HandleOnFingerUp;
        inputHandler.OnSelectionUpdate += UpdateLines;
        inputHandler.onSelected += CleanTheLines;
        inputHandler.OnFingerUp += CleanTheLinesOnFingerUp;
        inputHandler.OnSelectionUpdate += UpdatePreviewBlock;
        inputHandler.OnFingerUp += EnableScoreDisplay;
    }

    void DisableInputGestures()
    {
        inputHandler.onSelected -= HandleOnFingerUp;
        inputHandler.OnSelectionUpdate -= UpdateLines;
        inputHandler.onSelected -= CleanTheLines;
        inputHandler.OnFingerUp -= CleanTheLinesOnFingerUp;
        inputHandler.OnSelectionUpdate -= UpdatePreviewBlock;
        inputHandler.OnFingerUp -= EnableScoreDisplay;
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        // These events are static and outlive the component, so a handler left on them would still
        // be called after the board is gone.
        EliminationView.onEliminationAllowed -= HandleBlockElimination;
        OutOfMovesConfirmView.onGameOverConfirmed -= GameOver;
        PlayerMatchProgressRecorder.onGreatestBlockDontChanged -= HandleGameFinish;
        DisableInputGestures();
        block = [];
        blocks = new BlockController[0, 0];
        GameStateObserver.ResetToNone();
    }

    public void StarGame() => Invoke(CreateGrid, 0.2f);

    public void GameOver() => StarGame();

    // ----- dealing -----

    public void CreateGrid()
    {
        // Deals until the board has a move: a random board without one is dropped and dealt again.
        // Tutorial boards leave the loop without that check.
        while (true)
        {
            IEnumerable<BlockData> pattern;
            if (InTutorial)
            {
                var step = _tutorialStepsData[_tutorialStep];
                (Width, Height) = (step.GridWith, step.GridHeight);
                gridCellHandler.spacing = step.GridSpacing;
                pattern = step.Pattern;
            }
            else if (switches.usePredeterminedGrid)
            {
                (Width, Height) = (_predeterminedGrid.GridWith, _predeterminedGrid.GridHeight);
                gridCellHandler.spacing = _predeterminedGrid.GridSpacing;
                pattern = _predeterminedGrid.Pattern;
            }
            else
            {
                // Fills column by column: with Height 7, i = 9 gives column 1, row 2.
                pattern = [.. Enumerable.Range(0, Width * Height).Select(i => new BlockData(new Vector2(i / Height, i % Height), Rng.Range(1, 8)))];
            }
            Board.Reset(Width, Height);
            // Taken after Reset, so that CheckEndgame below judges the new board and not the last
            // one.
            block = Board.Flat;
            blocks = Board.Cells;
            md = new int[Width * Height];
            foreach (var b in pattern) Board.Deal((int)b.Pos.X, (int)b.Pos.Y, b.BlockLevel);
            if (InTutorial) break;
            _mergeCount = 0;
            if (!CheckEndgame())
            {
                SoundManager.Instance?.PlayClipOnce(gameOpenSfx);
                break;
            }
        }
        Invoke(StartHandAnimation, 1);
        inputHandler.EnableMatchMode();
        GameStateObserver.ChangeState(GameState.GameStart);
        onGameStart?.Invoke();
    }

    // ----- a chain -----

    public void HandleOnFingerUp(List<BlockController> blocks)
    {
        GameStateObserver.ChangeState(GameState.Merging);
        inputHandler.DisableMatchMode();
        // A tutorial chain must have at least as many blocks as the step's pattern: a pattern of 4
        // refuses a chain of 3.
        var tooShortForTutorial = InTutorial && blocks.Count < _tutorialStepsData[_tutorialStep].Pattern.Count;
        // The range test also guards the index on the next line. Once the scripted chains are used
        // up, the limit no longer applies.
        var guided = switches.useChainCountLimit && _mergeCount >= 0 && _mergeCount < _predeterminedGrid.DesiredBlocksToConnect.Count;
        var tooShortForGuide = guided && blocks.Count < _predeterminedGrid.DesiredBlocksToConnect[_mergeCount].Count;
        if (tooShortForTutorial || tooShortForGuide)
        {
            foreach (var b in blocks) b.Unclick();
            inputHandler.EnableMatchMode();
            return;
        }
        var indices = blocks.Select(Board.IndexOf).ToList();
        blocks[^1].Unhighlight();
        // The routine runs on after this call returns, so it gets its own copy of the chain. The
        // last index marks the block that the others merge into.
        StartRoutine(MergeProcess(indices, indices.Count - 1, new List<BlockController>(blocks)));
    }

    public static long CalculateMergedBlockLevel(List<BlockController> blocks) =>
        ChainRule.CalculateMergedBlockLevel(blocks.Select(b => b.level));

    IEnumerator<object?> MergeProcess(List<int> indices, int lastIndex, List<BlockController> chain)
    {
        // Must be worked out before ChangeLevel below, because the target is itself part of the
        // chain.
        var level = CalculateMergedBlockLevel(chain);
        var length = chain.Count;
        var target = block[indices[lastIndex]];
        inputHandler.DisableMatchMode();
        StopHandAnimation();
        SoundManager.Instance?.PlayMergeSound();
        yield return MoveBlocksToMerge(indices);
        target.ChangeLevel(level);
        // MoveBlocksToMerge makes the target disappear along with the others, so it is brought
        // back here with its new level.
        target.Appear();
        target.ScaleAsLastBlock();
        var rest = new List<int>(indices);
        // The target stays on the board, so only the other cells are given up: a chain of 4 clears
        // 3.
        rest.RemoveAt(lastIndex);
        yield return EliminateBlock(rest);
        // _currentLevel holds the highest merged level so far, so the wave is asked for only when
        // a merge beats it.
        if (level > _currentLevel)
        {
            HandleMexicanWave(level);
            _currentLevel = level;
        }
        onBlockCreated?.Invoke(level, target, length);
        // After a tutorial merge EliminateBlock has already dealt another board, so the target may
        // no longer exist.
        if (target.Exists() && !InTutorial) target.SetLevel(level);
        inputHandler.EnableMatchMode();
    }

    IEnumerator<object?> MoveBlocksToMerge(List<int> indices)
    {
        var chain = indices.Select(i => block[i]).ToList();
        var target = chain[^1];
        foreach (var b in chain)
        {
            b.PunchScale();
            b.Disappear();
        }
        yield return Wait.Seconds(0.08);
        foreach (var b in chain)
            if (b != target) b.MovePosition(target.Node.Position, 0.2f, Ease.OutBack);
        // As long as the glide above, so the target changes its level only once the others have
        // had time to arrive.
        yield return Wait.Seconds(0.2);
    }

    /// <summary>Compacts the columns and refills them (scripted queues first), or after a tutorial merge deals the next board.</summary>
    public IEnumerator<object?> EliminateBlock(List<int> indices)
    {
        var plan = Board.Compact(indices, md);
        yield return null;
        if (InTutorial)
        {
            // Raised before CreateGrid, which then picks the next tutorial board, or a normal one
            // after the last step. CreateGrid schedules the hand itself, so this branch leaves
            // before the refill.
            _tutorialStep++;
            SoundManager.Instance?.PlayClipOnce(stepCompleteSfx);
            CreateGrid();
            yield break;
        }
        // Eliminations come through here as well as merges, so both move the guide on to its next
        // chain.
        _mergeCount++;
        foreach (var refill in BlockMatrixModel.Of(plan))
        {
            // Turns the flat index back into a column: with Height 7, index 16 gives column 2.
            // Scripted levels wait in one queue per column; a missing or empty queue falls back to
            // a random level.
            var column = refill.index / Height;
            var queue = _predeterminedGrid.PredeterminedNewBlocks;
            long level;
            if (switches.usePredeterminedNewBlocks && column < queue.Count && queue[column].Count > 0)
            {
                level = queue[column][0];
                queue[column].RemoveAt(0);
            }
            else level = Rng.Range(1, 8);
            var b = block[refill.index];
            b.SetLevel(level);
            b.SetPosition((int)refill.destination.X, (int)refill.destination.Y);
        }
        for (var i = 0; i < block.Length; i++)
        {
            block[i].Appear();
            Board.Settle(i);
        }
        // Callers resume after this wait, so a merge turns the input back on only when the blocks
        // have had time to settle.
        yield return Wait.Seconds(0.4);
        Invoke(StartHandAnimation, 1);
    }

    public void HandleMexicanWave(long level)
    {
        if (level < 10) return;
        // Levels gives empty cells long.MinValue, so they cannot outrank a real block here.
        var origin = block[BoardRules.GreatestBlockIndex(Levels())];
        origin.PlayHighestBlockFeedback();
        // The delay grows with the distance from the greatest block, so the wave spreads outwards:
        // 0.15 for a direct neighbour, about 0.21 for a diagonal one.
        foreach (var b in block)
            if (b != origin) b.InitialMexicanWaveDelay(0.15f * Vector2.Distance(b.index, origin.index));
    }

    // ----- end of moves and elimination -----

    long[] Levels() => [.. block.Select(b => b.Exists() ? b.level : long.MinValue)];

    public bool CheckEndgame() => BoardRules.CheckEndgame(Levels(), Board.Shape);

    /// <summary>
    /// With a move left, play goes back to idle and gameplay input is enabled; without one, only
    /// onOutOfMoves is raised.
    /// </summary>
    public void HandleGameFinish()
    {
        if (!CheckEndgame())
        {
            GameStateObserver.ChangeState(GameState.Idle);
            InputHandler.EnableGameplayInput();
        }
        else onOutOfMoves?.Invoke();
    }

    public void HandleBlockElimination(long power)
    {
        // Empty cells carry long.MinValue, which is at or below any power, so the Exists test has
        // to take them out.
        var indices = BoardRules.CellsAtOrBelow(Levels(), power).Where(i => block[i].Exists()).ToList();
        SoundManager.Instance?.PlayClipOnce(eliminateSfx);
        StartRoutine(EliminateOrder(indices));
    }

    IEnumerator<object?> EliminateOrder(List<int> indices)
    {
        foreach (var i in indices)
        {
            block[i].Disappear();
            yield return Wait.Seconds(0.1);
        }
        // No block survives as a target here, so the whole list is given up, unlike in
        // MergeProcess.
        yield return EliminateBlock(new List<int>(indices));
        HandleGameFinish();
        GameStateObserver.ChangeState(GameState.Idle);
    }

    // ----- chain line and preview -----

    public void UpdateLines(List<BlockController> chain, Vector2 touch) => ScriptedBoard.DrawChain(uiLineRenderer, chain, touch, ScriptedBoard.LevelColour);

    public void CleanTheLines(List<BlockController> _) => uiLineRenderer?.Clear();

    public void CleanTheLinesOnFingerUp() => uiLineRenderer?.Clear();

    public void UpdatePreviewBlock(List<BlockController> chain, Vector2 touch)
    {
        if (chain.Count == 0 || previewBlock == null) return;
        previewBlock.SetNormal();
        previewBlock.InstantShow();
        scoreDisplay?.SetActive(false);
        // Uses the same rule as the merge, so the preview shows the level the chain would give if
        // released now.
        previewBlock.SetLevel(CalculateMergedBlockLevel(chain));
    }

    public void EnableScoreDisplay()
    {
        previewBlock?.InstantHide();
        scoreDisplay?.SetActive(true);
    }

    // ----- the hand -----

    public void StartHandAnimation()
    {
        // Ends a running guide first, so that two routines never pull the same image.
        StopHandAnimation();
        // The pattern's order is the hand's route, so its blocks must be listed in the order of
        // the chain.
        if (InTutorial) _handAnimationPath = [.. _tutorialStepsData[_tutorialStep].Pattern.Select(b => b.Pos)];
        else if (switches.useHandGuide && _mergeCount >= 0 && _mergeCount < _predeterminedGrid.DesiredBlocksToConnect.Count)
            _handAnimationPath = _predeterminedGrid.DesiredBlocksToConnect[_mergeCount];
        else return;
        handAnimation = StartRoutine(AnimateHand());
    }

    public void StopHandAnimation()
    {
        if (handAnimation != null) StopRoutine(handAnimation);
        handAnimation = null;
        handImage.Alpha = 0;
    }

    /// <summary>Fades in on the path's first block, glides from block to block, and starts over; a path of one cell shows nothing.</summary>
    public IEnumerator<object?> AnimateHand()
    {
        var path = _handAnimationPath;
        if (path.Count <= 1) yield break;
        while (true)
        {
            // Starting at zero makes the fade below yield at least once a round, so this endless
            // loop hands control back to the engine. At 2 per second the fade takes half a second.
            handImage.Alpha = 0;
            handImage.WorldPosition = CellWorld(path[0]);
            while (handImage.Alpha < 0.999f)
            {
                yield return null;
                handImage.Alpha = MathF.Min(1, handImage.Alpha + 2 * Time.DeltaTime);
            }
            for (var i = 1; i < path.Count; i++)
            {
                var target = CellWorld(path[i]);
                while (Vector2.Distance(handImage.WorldPosition, target) > 0.01f * HandWorldUnit)
                {
                    yield return null;
                    var step = 30 * HandWorldUnit * Time.DeltaTime;
                    var to = target - handImage.WorldPosition;
                    // At 60 frames a second a step is 30 * 36 / 60 = 18 units. A shorter remainder
                    // lands exactly on the target, so the hand cannot overshoot and swing around
                    // it.
                    handImage.WorldPosition = to.Length() <= step ? target : handImage.WorldPosition + Vector2.Normalize(to) * step;
                }
            }
        }
    }

    /// <summary>Where the block of a cell stands now (it may still be falling); the cell itself when it is empty.</summary>
    Vector2 CellWorld(Vector2 cell)
    {
        var (c, r) = ((int)cell.X, (int)cell.Y);
        // A cell beyond the board's width or height gives null and is placed by WorldOfCell, just
        // like an empty one.
        var b = c < blocks.GetLength(0) && r < blocks.GetLength(1) ? blocks[c, r] : null;
        return b.Exists() ? b!.Node.WorldPosition : Board.WorldOfCell(c, r);
    }
}
