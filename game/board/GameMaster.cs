/*
 * Builds the game board, restores and saves it, and connects it to input, abilities and views.
 * OnStart calls StarNewGame, which after a short delay leads to CreateGrid; that fills the grid
 * with drawn blocks and lets a stored snapshot overwrite them. OnEnable and OnDisable pair the
 * subscriptions through which moves, eliminations and abilities reach the board. The two static
 * arrays hold the same blocks and must be replaced together with the size and the fall distances.
 * GameOver and HandleReset clear the progress first and only then lead to a new grid.
 */
using System.Numerics;
using Abilities;
using Components;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Input;
using Ottervale.InGameCurrency.Scripts.Models;
using Ottervale.SoundManager;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.GridConfig;
using Quillmoor.Utilities;

/// <summary>
/// The board of the game scene: where a board comes alive and ends (start, grid creation, snapshots, restart,
/// game over) and the move itself (chain feedback, merge, gravity and refill, end of turn). The board is held in
/// static fields so that every part of the scene reads the same grid.
/// </summary>
public partial class GameMaster : Component
{
    /// <summary>
    /// Flat and column by column: cell (c, r) is at c * _height + r. With a height of 7, cell (2,
    /// 3) is at 17, and 17 / 7 and 17 % 7 give 2 and 3 back.
    /// </summary>
    public static BlockController[] block = [];
    public static BlockController[,] blocks = new BlockController[0, 0];
    static int _width, _height;

    /// <summary>
    /// Follows the size at once, while the arrays are replaced a little later; HandleGameFinish
    /// compares it with block.Length to notice a board that is not built.
    /// </summary>
    public static int totalBlocks => _width * _height;
    public static int Width => _width;
    public static int Height => _height;
    /// <summary>The frame clock's second (<see cref="Time.UnscaledNow"/>) at which the current board started; play time is measured from it.</summary>
    public static double? GameStartedTime { get; private set; }
    /// <summary>
    /// Set by UpdatePreviewBlock while a chain is dragged and cleared by EnableScoreDisplay when
    /// the finger lifts.
    /// </summary>
    public static bool IsInteracting { get; private set; }

    public static event Action<HugeNumber>? onMergeStart;
    public static event Action<long, BlockController, int>? onBlockCreated;
    public static event Action<AbilityName>? onAbilityUsed;
    public static event Action? onOutOfMoves;
    public static event Action? onGameStart;
    public static event Action<long, Action>? onNewLevelStarted;
#pragma warning disable CS0067 // the bonus level's offer listens to it; nothing on the board raises it
    public static event Action<int>? onBonusLevelReady;
#pragma warning restore CS0067

    // Scene references, set when the scene is built.
    public BlockController blockTemplate = null!;
    /// <summary>
    /// The parent node of the blocks, and the node handed to the currency manager when a bonus
    /// prize is paid.
    /// </summary>
    public Node actionMenu = null!;
    public GridCellHandler gridCellHandler = null!;
    public BlockHandler blockHandler = null!;
    public InputHandler inputHandler = null!;
    public HintController? _hintController;
    public Polyline? uiLineRenderer;
    public BlockInUI? previewBlock;
    public GameProgressView? progressView;
    public Node? scoreDisplay;
    public LayoutGroup? generalLayoutGroup;
    public Node? canvas;

    /// <summary>
    /// Rows to fall for the block at each flat index, written and read by Fall. It needs at least
    /// totalBlocks entries, so it is sized again whenever the grid is.
    /// </summary>
    int[] md = [];
    /// <summary>
    /// Lets OnEnable connect the input only when the component is enabled again; the first time,
    /// OnStart does it after asking for the board.
    /// </summary>
    bool started;
    AbilityOnboardingHandler? _abilityOnboardingHandler;

    // ----- lifecycle -----

    protected override void OnEnable()
    {
        GameStateObserver.ChangeState(GameState.Idle);
        previewBlock?.InstantHide();
        // The events reached through a type name outlive the scene, so each subscription here
        // needs its counterpart in OnDisable. One left behind would keep this board in memory and
        // call it after its blocks are gone.
        EliminationView.onEliminationAllowed += HandleBlockElimination;
        BlockHandler.onBlockEliminated += HandleBlockElimination;
        AbilityHandler.onUndoConfirmed += HandleUndo;
        AbilityHandler.onSwapEnabled += EnableSwapMode;
        AbilityHandler.onSmashEnabled += EnableSmashode;
        AbilityHandler.onRocketEnabled += HandleRocketMode;
        // Handlers run in the order they are added: a cancelled ability first gives back match
        // mode, then HandleGameFinish checks whether a move is left.
        AbilityHandler.onAbilityCanceled += EnableMatchModeOnCancel;
        AbilityHandler.onAbilityCanceled += HandleGameFinish;
        OutOfMovesConfirmView.onGameOverConfirmed += GameOver;
        if (blockHandler != null) blockHandler.onBlockChangeDecided += HandleAfterElimination;
        StartBonusLevelView.onRefuseToPlayBonus += HandleGameFinish;
        PlayerMatchProgressRecorder.onGreatestBlockDontChanged += HandleGameFinish;
        DoubleBlockView.onDoubleBlockDoubleOffered += HandleGameAfterDoubleBlock;
        StartRoutine(HandleBonusLevelPrize());
        progressView?.Node.SetActive(false);
        if (started) SubscribeInput();
    }

    protected override void OnStart()
    {
        started = true;
        StarNewGame();
        SubscribeInput();
    }

    /// <summary>
    /// Removes the handlers before adding them, so a second call cannot attach them twice, which
    /// would start two merges for one chain. Removing a handler that is not attached does nothing.
    /// </summary>
    void SubscribeInput()
    {
        UnsubscribeInput();
        inputHandler.onSelected += HandleOnFingerUp;
        inputHandler.onSelected += CleanTheLines;
        inputHandler.onSwap += HandleSwap;
        inputHandler.onSmash += HandleSmash;
        // Assigned, not added: the rocket has a single handler, and UnsubscribeInput clears it
        // with null.
        inputHandler.onRocket = HandleRocketHorizontal;
        inputHandler.OnSelectionUpdate += UpdateLines;
        inputHandler.OnSelectionUpdate += UpdatePreviewBlock;
        inputHandler.OnFingerUp += CleanTheLinesOnFingerUp;
        inputHandler.OnFingerUp += EnableScoreDisplay;
    }

    void UnsubscribeInput()
    {
        if (inputHandler == null) return;
        inputHandler.onSelected -= HandleOnFingerUp;
        inputHandler.onSelected -= CleanTheLines;
        inputHandler.onSwap -= HandleSwap;
        inputHandler.onSmash -= HandleSmash;
        inputHandler.onRocket = null;
        inputHandler.OnSelectionUpdate -= UpdateLines;
        inputHandler.OnSelectionUpdate -= UpdatePreviewBlock;
        inputHandler.OnFingerUp -= CleanTheLinesOnFingerUp;
        inputHandler.OnFingerUp -= EnableScoreDisplay;
    }

    protected override void OnDisable()
    {
        // Comes first, as a merge or fall still waiting would otherwise resume and index the
        // arrays emptied below.
        StopAllRoutines();
        EliminationView.onEliminationAllowed -= HandleBlockElimination;
        BlockHandler.onBlockEliminated -= HandleBlockElimination;
        AbilityHandler.onUndoConfirmed -= HandleUndo;
        AbilityHandler.onSwapEnabled -= EnableSwapMode;
        AbilityHandler.onSmashEnabled -= EnableSmashode;
        AbilityHandler.onRocketEnabled -= HandleRocketMode;
        AbilityHandler.onAbilityCanceled -= EnableMatchModeOnCancel;
        AbilityHandler.onAbilityCanceled -= HandleGameFinish;
        OutOfMovesConfirmView.onGameOverConfirmed -= GameOver;
        if (blockHandler != null) blockHandler.onBlockChangeDecided -= HandleAfterElimination;
        StartBonusLevelView.onRefuseToPlayBonus -= HandleGameFinish;
        PlayerMatchProgressRecorder.onGreatestBlockDontChanged -= HandleGameFinish;
        DoubleBlockView.onDoubleBlockDoubleOffered -= HandleGameAfterDoubleBlock;
        UnsubscribeInput();
        // The static grid would otherwise hold on to this scene's blocks. The size stays as it
        // was, so a late HandleGameFinish sees 0 blocks against totalBlocks and returns.
        block = [];
        blocks = new BlockController[0, 0];
        IsInteracting = false;
        ForgetBoardWork();
        _abilityOnboardingHandler?.DeInitialize();
        // The board going away always leaves the game state at None, also from onboarding: the state outlives the scene.
        GameStateObserver.ResetToNone();
    }

    protected override void OnDestroy() => RecordPlayTime();

    // Closing the game tears no scene down, so the board would never be destroyed: the time since the last chain is
    // kept here instead. Recording twice counts no second twice.
    protected override void OnApplicationQuit() => RecordPlayTime();

    /// <summary>
    /// Before StarNewGame has set a start time there is nothing to measure, and nothing is
    /// recorded.
    /// </summary>
    static void RecordPlayTime()
    {
        if (GameStartedTime is { } t) PlayerInfoHandler.RecordGameplayTime(t);
    }

    /// <summary>
    /// A named method, not a lambda, so that OnDisable can remove the very handler OnEnable added.
    /// </summary>
    void EnableMatchModeOnCancel() => inputHandler.EnableMatchMode();

    /// <summary>Raised by the abilities of the board when one is used.</summary>
    internal static void RaiseAbilityUsed(AbilityName name) => onAbilityUsed?.Invoke(name);

    // ----- starting a board -----

    public void StarNewGame()
    {
        GameStartedTime = Time.UnscaledNow;
        // Only a player with a top level of 10 or more, no snapshot and a current level of at most
        // 1 starts from the best result. Top level 12 then gives a board at level 12; top level 9
        // keeps the current level, and a stored snapshot is resumed.
        if (PlayerInfoHandler.GetTopLevel() < 10 || PlayerInfoHandler.GetSnapShotCount() != 0 || PlayerInfoHandler.GetCurrentLevel() > 1)
            Invoke(CreateGrid, 0.2f);
        else
            Invoke(OnNewLevelStarted, 0.1f);
    }

    /// <summary>
    /// Level and score are set before the grid is built, because BuildGrid reads the current level
    /// for the centre block.
    /// </summary>
    public void OnNewLevelStarted()
    {
        PlayerInfoHandler.SetCurrentLevel(PlayerInfoHandler.GetTopLevel());
        PlayerInfoHandler.SetScore(PlayerInfoHandler.GetTopScore());
        CreateGrid();
    }

    public void CreateGrid()
    {
        // A random board without a move is drawn again, a bounded number of times.
        for (var attempt = 0; attempt < GridCreation.MaxAttempts; attempt++)
        {
            BuildGrid();
            if (!CheckEndgame()) break;
        }
        // A new board is stored at once, so the history has its starting state. Otherwise the
        // drawn blocks only provide the cells, and the snapshot sets score, current level and
        // block levels.
        if (PlayerInfoHandler.GetSnapShotCount() == 0) PlayerInfoHandler.AddSnapShot(CreateSnapshot());
        else
        {
            ApplySnapShot(PlayerInfoHandler.GetLatestSnapshot());
            // A resumed board may have no move left. GameOver then schedules a new grid through
            // StarNewGame, while this method still runs to its end on the present one.
            if (CheckEndgame()) GameOver();
        }
        // Only after the snapshot is applied, since that can replace both arrays and leave the
        // hints with destroyed blocks.
        _hintController?.SetBlocks(block, blocks);
        InitializeAbilityOnboarding();
        inputHandler.EnableMatchMode();
        GameStateObserver.ChangeState(GameState.GameStart);
        if (gameOpenSfx != null) SoundManager.Instance?.PlayClipOnce(gameOpenSfx);
        onGameStart?.Invoke();
    }

    void BuildGrid()
    {
        blockHandler.CalculateParameters(-1);
        var (width, height) = GridConfigPlayerPrefs.PlayableSize();
        // Must precede the allocations below: totalBlocks and both arrays take their size from it.
        SetWidthAndHeight(width, height, true);
        AbilityHandler.InitializeAbilityBtns();
        // On a repeated attempt these are the blocks of the grid just rejected.
        foreach (var b in block) if (b.Exists()) b.Node.Destroy();
        EnableGameProgress();
        block = new BlockController[totalBlocks];
        blocks = new BlockController[_width, _height];
        md = new int[totalBlocks + _height];
        // Height comes first here, unlike in the calls around it; both are integers, so a swap
        // would compile unnoticed.
        _ = new BlockMatchController(_height, _width);
        gridCellHandler.CalculateGridCellSize(_width, _height, generalLayoutGroup);
        // With no snapshot to restore, a player above level 1 gets one block of the current level
        // in the centre, so that the level reached stands on the board; the other cells are drawn.
        var centrePending = PlayerInfoHandler.GetSnapShotCount() == 0 && PlayerInfoHandler.GetCurrentLevel() > 1;
        var centre = new BoardShape(_width, _height).CentreIndex;
        for (var c = 0; c < _width; c++)
        {
            for (var r = 0; r < _height; r++)
            {
                var i = c * _height + r;
                var b = BlockController.Create($"Block {c},{r}");
                b.Node.Layer = InputHandler.BlockLayer;
                actionMenu.AddChild(b.Node);
                b.Node.AnchorMin = b.Node.AnchorMax = new Vector2(0.5f, 0);
                b.SetSize(gridCellHandler.GetSize());
                b.SetRefPos(gridCellHandler.GetRefPos());
                b.SetPadding(gridCellHandler.GetPadding());
                b.SetIndex(new Vector2(c, r));
                block[i] = b;
                blocks[c, r] = b;
                long level;
                if (centrePending && i == centre)
                {
                    level = PlayerInfoHandler.GetCurrentLevel();
                    centrePending = false;
                }
                else level = blockHandler.Rand();
                b.SetLevel(level);
                // Each block starts four rows away from its cell, row 0 at row 4, and slides into
                // place in 0.4 s.
                b.SetPosition(c, r + 4);
                b.MovePosition(b.CalculatePosByIndex(c, r), 0.4f, Ease.OutBack);
            }
        }
    }

    /// <summary>The board takes the configured size (at least 2 x 2); a stored snapshot is brought to it.</summary>
    public void SetWidthAndHeight(int width, int height, bool isForce)
    {
        width = Math.Max(BoardShape.MinimumSide, width);
        height = Math.Max(BoardShape.MinimumSide, height);
        var snapshot = PlayerInfoHandler.GetLatestSnapshot();
        if (snapshot.values == null || snapshot.values.Count == 0)
        {
            _width = width;
            _height = height;
            return;
        }
        _width = snapshot.width;
        _height = snapshot.height;
        // Unforced, the snapshot's own size wins. Asked for 6 x 8 with a 5 x 7 snapshot, the board
        // becomes 5 x 7; forced, it becomes 6 x 8 and the snapshot is rewritten to match.
        if (!isForce) return;
        _width = width;
        _height = height;
        CompatibleSnapshotWithCurrentGrid(snapshot);
    }

    /// <summary>
    /// Brings the stored snapshot to the board's size and redraws the levels the board could not have now; the
    /// latest snapshot is replaced in place, so resuming never adds history.
    /// </summary>
    public void CompatibleSnapshotWithCurrentGrid(GameSnapshot snapshot)
    {
        // Needs the old size from the snapshot and the new one from the fields, so the snapshot's
        // width and height may be overwritten only afterwards.
        var values = GridCreation.Reshape(snapshot.values ?? [], snapshot.width, snapshot.height, new BoardShape(_width, _height),
            PlayerInfoHandler.GetCurrentLevel(), blockHandler.PowerToEliminate, blockHandler.maxPowerToGenerate, () => blockHandler.Rand());
        snapshot.values = [.. values];
        snapshot.width = _width;
        snapshot.height = _height;
        PlayerInfoHandler.ReplaceLatestSnapshot(snapshot);
    }

    /// <summary>
    /// Copies the levels as numbers, so later merges do not alter a stored snapshot.
    /// </summary>
    public GameSnapshot CreateSnapshot() => SnapshotOf(block.Select(b => b.level));

    /// <summary>A snapshot of this board with the given levels in flat order.</summary>
    GameSnapshot SnapshotOf(IEnumerable<long> levels) => new()
    {
        values = [.. levels],
        score = PlayerInfoHandler.GetScore(),
        timeStamp = Clock.Now.Second,
        currentLevel = PlayerInfoHandler.GetCurrentLevel(),
        height = _height,
        width = _width,
    };

    public void ApplySnapShot(GameSnapshot snapshot)
    {
        PlayerInfoHandler.SetScore(snapshot.score);
        PlayerInfoHandler.SetCurrentLevel(snapshot.currentLevel);
        blockHandler.CalculateParameters(-1);
        // A snapshot of another size (an old one reached through undo) re-shapes the board first.
        var values = snapshot.values ?? [];
        // Re-shapes only if the stored size accounts for the values: 35 values marked 5 x 7
        // rebuild a 6 x 8 board. If the product does not match, the grid stays and the loop below
        // fills the cells both have.
        if (values.Count != block.Length && snapshot.width * snapshot.height == values.Count)
            Reshape(snapshot.width, snapshot.height);
        for (var i = 0; i < values.Count && i < block.Length; i++) block[i].SetLevel(values[i]);
    }

    /// <summary>
    /// Builds the cells as BuildGrid does, but puts the blocks straight into place and gives them
    /// no level; ApplySnapShot sets the levels right after. A change to how blocks are set up
    /// belongs in both methods.
    /// </summary>
    void Reshape(int width, int height)
    {
        foreach (var b in block) if (b.Exists()) b.Node.Destroy();
        _width = Math.Max(2, width);
        _height = Math.Max(2, height);
        block = new BlockController[totalBlocks];
        blocks = new BlockController[_width, _height];
        md = new int[totalBlocks + _height];
        _ = new BlockMatchController(_height, _width);
        gridCellHandler.CalculateGridCellSize(_width, _height, generalLayoutGroup);
        for (var c = 0; c < _width; c++)
        {
            for (var r = 0; r < _height; r++)
            {
                var b = BlockController.Create($"Block {c},{r}");
                b.Node.Layer = InputHandler.BlockLayer;
                actionMenu.AddChild(b.Node);
                b.Node.AnchorMin = b.Node.AnchorMax = new Vector2(0.5f, 0);
                b.SetSize(gridCellHandler.GetSize());
                b.SetRefPos(gridCellHandler.GetRefPos());
                b.SetPadding(gridCellHandler.GetPadding());
                b.SetIndex(new Vector2(c, r));
                b.SetPosition(c, r);
                block[c * _height + r] = b;
                blocks[c, r] = b;
            }
        }
    }

    /// <summary>
    /// Called once a merge, elimination or doubling has settled, so each stored state is a finished
    /// one. The hints get the arrays again because gravity has reordered them.
    /// </summary>
    public void SaveGridState()
    {
        PlayerInfoHandler.AddSnapShot(CreateSnapshot());
        _hintController?.SetBlocks(block, blocks);
    }

    public void GameOver()
    {
        EndBoardWork();
        // Before StarNewGame, which reads the levels and the snapshot count at once to choose how
        // the next board starts.
        PlayerInfoHandler.ResetProgress();
        StarNewGame();
    }

    public void HandleReset()
    {
        EndBoardWork();
        PlayerInfoHandler.ResetProgress();
        // The listener receives the top level as it is after the reset, and decides when the grid
        // is built by calling CreateGrid. Without a listener no grid is built here.
        onNewLevelStarted?.Invoke(PlayerInfoHandler.GetTopLevel(), CreateGrid);
    }

    public void EnableGameProgress()
    {
        progressView?.Node.SetActive(true);
        previewBlock?.SetSize(100, 100);
        // The view counts one below the player's level, so level 5 is passed as 4;
        // HandleProgressAnimation uses the same offset, and the two must agree.
        progressView?.Initialize(PlayerInfoHandler.GetCurrentLevel() - 1);
    }

    public void HandleProgressAnimation() => progressView?.StartHighestBlockAnimation(PlayerInfoHandler.GetCurrentLevel() - 1);

    public void InitializeAbilityOnboarding()
    {
        _abilityOnboardingHandler ??= new AbilityOnboardingHandler();
        // The handler is kept from board to board, so it lets go of the previous grid before it
        // takes the new array.
        _abilityOnboardingHandler.DeInitialize();
        _abilityOnboardingHandler.Initialize(blocks);
    }

    /// <summary>
    /// Pays the prize left in the player record by a bonus level, waiting frame by frame until the
    /// currency display, the manager and the node it uses are there.
    /// </summary>
    IEnumerator<object?> HandleBonusLevelPrize()
    {
        var amount = PlayerInfoHandler.GetTempBonusCurrency();
        if (amount <= 0) yield break;
        while (!(CurrencyDisplay.AnyOnScreen() && CurrencyManager.Instance.Exists() && actionMenu != null)) yield return null;
        CurrencyManager.Instance!.EarnReward(amount, "boost", "bonusFinish", actionMenu);
        // Cleared only after the payment: if the board is disabled during the wait, the amount
        // stays stored and the next OnEnable tries again.
        PlayerInfoHandler.SetTempBonusCurrency(0);
    }
}
