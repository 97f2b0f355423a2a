using System.Globalization;
using Components;
using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Glintrow.Scenes;
using Glintrow.UI;
using Ottervale.SoundManager;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Consents;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.GridConfig;
using AnalyticsEvents = Scripts.Analytics.Analytics;

/// <summary>
/// The timed colour board of the bonus level. Its blocks show one of two colours and no number; a released chain of
/// one colour leaves the board, the blocks above fall, and nothing new comes in. Clearing the board within 90 seconds
/// wins 250 gems, which wait in the player record until the game scene credits them; a board without a touching
/// colour pair, or the clock, ends it without a prize. Every end returns to the game.
/// </summary>
public sealed class BonusLevelGameMaster : Component
{
    public static readonly TimeSpan PlayTime = TimeSpan.FromSeconds(90);

    public static event Action<int>? onBonusWin;
    public static event Action? onBonusOutOfMove;
    public static event Action? onBonusOutOfTime;

    // Scene references.
    public Node actionMenu = null!;
    public GridCellHandler gridCellHandler = null!;
    public BlockHandler blockHandler = null!;
    public BonusInputHandler inputHandler = null!;
    public HintController hintController = null!;
    public ComplimentManager? complimentManager;
    public Polyline? uiLineRenderer;
    public TermLabel? timerText;
    public AudioClip? openSfx = SoundSynth.Compliment, winSfx = SoundSynth.GemCollect, loseSfx = SoundSynth.Whoosh;

    public int width, height;
    public TimeSpan timer = PlayTime;
    public int prize = GameMaster.BonusPrize;
    int[] md = [];
    bool ended;
    readonly BonusSolvabilityCheck solvabilityCheck = new();
    ScriptedBoard? _board;

    public ScriptedBoard Board => _board ??= new ScriptedBoard(actionMenu, gridCellHandler);
    public BlockController[] block => Board.Flat;
    public BlockController[,] blocks => Board.Cells;

    /// <summary>True once the clock has run down; a win or a board without pairs also stops it at zero.</summary>
    public bool _isOutOfTime => timer <= TimeSpan.Zero;

    protected override void OnEnable()
    {
        inputHandler.onSelected += HandleOnFingerUp;
        inputHandler.onSelected += CleanTheLines;
        inputHandler.OnFingerUp += CleanTheLinesOnFingerUp;
        inputHandler.OnSelectionUpdate += UpdateLines;
        BonusOutOfMoveView.onBonusFinished += GameOver;
        BonusOutOfTimeView.onBonusFinished += GameOver;
        BonusLeaveConfirmationView.onBonusFinished += GameOver;
        BonusWinView.onBonusFinished += HandleWinState;
        var grid = GridConfigPlayerPrefs.PlayableSize();
        width = Math.Max(1, grid.Width);
        height = Math.Max(1, grid.Height);
        Invoke(CreateGrid, 0.2f);
    }

    protected override void OnDisable()
    {
        inputHandler.onSelected -= HandleOnFingerUp;
        inputHandler.onSelected -= CleanTheLines;
        inputHandler.OnFingerUp -= CleanTheLinesOnFingerUp;
        inputHandler.OnSelectionUpdate -= UpdateLines;
        BonusOutOfMoveView.onBonusFinished -= GameOver;
        BonusOutOfTimeView.onBonusFinished -= GameOver;
        BonusLeaveConfirmationView.onBonusFinished -= GameOver;
        BonusWinView.onBonusFinished -= HandleWinState;
    }

    protected override void OnUpdate() => UpdateTimer();

    // ----- the board -----

    public void CreateGrid()
    {
        Board.Reset(width, height);
        md = new int[width * height];
        var colours = blockHandler.GetTwoRandomColor();
        for (var c = 0; c < width; c++)
        {
            for (var r = 0; r < height; r++)
            {
                var b = Board.Deal(c, r, 1);
                SetBlockColor(c * height + r, colours);
                b.Unhighlight();
            }
        }
        CorrectGrid(colours);
        SoundManager.Instance?.PlayClipOnce(openSfx);
        hintController.SetBlocks(block, blocks);
        timer = PlayTime;
        ShowTimer();
    }

    /// <summary>
    /// Deals the colours again until the check accepts the board. A board of fewer than two cells can never pass, so
    /// it is left as dealt rather than dealt for ever.
    /// </summary>
    public void CorrectGrid(List<BlockSprite> colours)
    {
        if (width * height < 2) return;
        while (!solvabilityCheck.CheckSolvability(blocks))
        {
            AnalyticsEvents.SendGameInteractionDesignEvent("UnsolvableBonusLevel");
            ShuffleBlockColors(colours);
        }
    }

    public void ShuffleBlockColors(List<BlockSprite> colours)
    {
        for (var i = 0; i < block.Length; i++) SetBlockColor(i, colours);
    }

    public void SetBlockColor(int index, List<BlockSprite> colours) => block[index].SetBlockColor(colours[Rng.Range(0, 2)]);

    // ----- the clock -----

    void UpdateTimer()
    {
        if (timer <= TimeSpan.Zero) return;
        // The clock waits while the consent form covers the board: the player cannot play then.
        if (ConsentsHandler.IsFormShowing) return;
        timer -= TimeSpan.FromMilliseconds(Math.Round(Time.DeltaTime * 1000, MidpointRounding.AwayFromZero));
        if (timer <= TimeSpan.Zero)
        {
            onBonusOutOfTime?.Invoke();
            SoundManager.Instance?.PlayClipOnce(loseSfx);
        }
        ShowTimer();
    }

    void ShowTimer() => timerText?.SetLiteral(TimerText(timer));

    /// <summary>Minutes and whole seconds left, "01:30"; a time below zero reads "00:00".</summary>
    public static string TimerText(TimeSpan left) =>
        left <= TimeSpan.Zero ? "00:00" : left.ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    // ----- a chain -----

    public void HandleOnFingerUp(List<BlockController> blocks)
    {
        var indices = blocks.Select(Board.IndexOf).ToList();
        PlayerInfoHandler.IncreasePlayerMoveCount();
        var last = blocks[^1];
        last.Unhighlight();
        complimentManager?.ShowCompliment(PlayerInfoHandler.GetCurrentLevel(), last, blocks.Count);
        StartRoutine(MergeProcess(indices, indices.Count - 1));
    }

    public IEnumerator<object?> MergeProcess(List<int> indices, int lastIndex)
    {
        inputHandler.DisableMatchMode();
        SoundManager.Instance?.PlayMergeSound();
        yield return DisappearBlocks(indices);
        yield return EliminateBlock(new List<int>(indices));
        inputHandler.EnableMatchMode();
        if (!CheckEndgame() || ended) yield break;
        ended = true;
        timer = TimeSpan.Zero;
        var level = PlayerInfoHandler.GetCurrentLevel().ToString(CultureInfo.InvariantCulture);
        var score = (int)PlayerInfoHandler.GetScore().Exponent;
        if (IsAllBlocksEliminated())
        {
            AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.CompleteLevel, "Bonus", level, score);
            onBonusWin?.Invoke(prize);
            SoundManager.Instance?.PlayClipOnce(winSfx);
        }
        else
        {
            AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.FailLevel, "Bonus", level, score);
            onBonusOutOfMove?.Invoke();
            SoundManager.Instance?.PlayClipOnce(loseSfx);
        }
    }

    public IEnumerator<object?> DisappearBlocks(List<int> indices)
    {
        foreach (var i in indices)
        {
            block[i].Disappear();
            yield return Wait.Seconds(0.1);
            block[i].Node.SetActive(false);
        }
    }

    public IEnumerator<object?> EliminateBlock(List<int> indices)
    {
        Board.Compact(indices, md);
        yield return Wait.Seconds(0.2);
        for (var i = 0; i < block.Length; i++) MoveDown(i, md[i]);
        yield return null;
    }

    /// <summary>Drops the block at a flat index onto that cell, which lies <paramref name="rows"/> rows below it.</summary>
    public void MoveDown(int index, int rows) => Board.Settle(index);

    public void SetPosition(int index, int column, int row) => block[index].SetPosition(column, row);

    public bool CheckEndgame() => !hintController.IsAnyColorMatchExists();

    public bool IsAllBlocksEliminated() => block.All(b => !b.Node.ActiveSelf);

    // ----- leaving -----

    public void HandleWinState()
    {
        PlayerInfoHandler.SetTempBonusCurrency(prize);
        SceneManager.LoadScene(SceneCatalog.Game);
    }

    public void GameOver() => SceneManager.LoadScene(SceneCatalog.Game);

    // ----- the chain line -----

    public void UpdateLines(List<BlockController> blocks, System.Numerics.Vector2 touchPos) =>
        ScriptedBoard.DrawChain(uiLineRenderer, blocks, touchPos, b => b.GetColor().Color);

    public void CleanTheLines(List<BlockController> _) => uiLineRenderer?.Clear();

    public void CleanTheLinesOnFingerUp() => uiLineRenderer?.Clear();
}
