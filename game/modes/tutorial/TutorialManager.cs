/*
 * Each step is one loop through this code. CreateGrid resets and deals the board, opens input and
 * starts the hand; the input handler then reports a finished selection to HandleOnFingerUp. A
 * selection of the right length runs StartMergingAnimation, MoveBlocksToMerge and EliminateBlock,
 * which advances tutorialStep and either calls CreateGrid again or loads the game scene.
 * tutorialStep is the shared state: it indexes the three static lists and picks the text terms.
 * Input stays closed from an accepted chain until the next board is dealt.
 */
using System.Numerics;
using Components;
using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Glintrow.Scenes;
using Glintrow.UI;
using Input;
using Ottervale.SoundManager;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Services;
using Quillmoor.Haptic;
using Quillmoor.PlayerInfo;

/// <summary>
/// The first-run lesson: three fixed boards, each holding exactly one chain, which a hand traces until the player
/// draws a chain of that length; it merges by the main board's rule and the next board follows. After the third the
/// tutorial is marked as passed and the game loads. Nothing lasts beyond the passed flag.
/// </summary>
public sealed class TutorialManager : Component
{
    /// <summary>One block of a fixed board: (column, row), row 0 at the bottom, and its level.</summary>
    public readonly record struct TutorialBlock(Vector2 Pos, long BlockLevel)
    {
        public TutorialBlock(int column, int row, long level) : this(new Vector2(column, row), level) { }
    }

    /// <summary>
    /// Parallel to gridProperties and blocksPattern, all indexed by tutorialStep, so a new board
    /// needs an entry in each. Each count equals the length of its pattern; a count above it could
    /// not be met on that board.
    /// </summary>
    public static readonly IReadOnlyList<int> blockCountToConnect = [7, 3, 10];

    /// <summary>Width, height and the gap between cells of each board.</summary>
    public static readonly IReadOnlyList<Vector3> gridProperties = [new(4, 5, 20), new(4, 5, 20), new(5, 7, 20)];

    /// <summary>The blocks of each board in the order the hand traces them: each list is itself a valid chain.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<TutorialBlock>> blocksPattern =
    [
        [new(1, 3, 1), new(2, 3, 1), new(3, 2, 1), new(3, 1, 1), new(2, 0, 1), new(1, 1, 1), new(0, 0, 1)],
        [new(1, 2, 1), new(2, 2, 1), new(3, 1, 2)],
        [new(2, 4, 1), new(3, 4, 1), new(4, 3, 2), new(3, 2, 3), new(4, 1, 3), new(3, 0, 3), new(2, 0, 4), new(1, 1, 5), new(1, 2, 6), new(0, 3, 6)],
    ];

    public const string WrongLengthTerm = "Msg/Try Connect More Blocks";

    // Scene references.
    public Node actionMenu = null!;
    public GridCellHandler gridCellHandler = null!;
    public InputHandler inputHandler = null!;
    public Polyline? uiLineRenderer;
    public TermLabel titleText = null!, descriptionText = null!;
    public Node textPanel = null!;
    public Node handImage = null!;
    public AudioClip? openSfx = SoundSynth.Compliment, stepCompleteSfx = SoundSynth.GemCollect;

    /// <summary>
    /// Zero-based. It becomes 3 after the last board, which is past the end of the lists; from then
    /// on only SetProperText may use it.
    /// </summary>
    public int tutorialStep;
    ScriptedBoard? _board;
    /// <summary>
    /// Kept in a field because the sequence loops without end and has to be killed by hand.
    /// </summary>
    Sequence? hand;

    /// <summary>The current board; made on first use, once the scene has set the references.</summary>
    public ScriptedBoard Board => _board ??= new ScriptedBoard(actionMenu, gridCellHandler);

    ScriptedBoard board => Board;

    protected override void OnEnable()
    {
        EraseText();
        handImage.Alpha = 0;
    }

    protected override void OnStart()
    {
        SoundManager.Instance?.PlayClipOnce(openSfx);
        AdTraceHelper.TrackTutorialStart();
        Subscribe();
        Invoke(CreateGrid, 0.2f);
    }

    void Subscribe()
    {
        // Detaching first means a repeated call cannot attach the handlers twice.
        Unsubscribe();
        inputHandler.onSelected += HandleOnFingerUp;
        inputHandler.onSelected += CleanTheLines;
        inputHandler.OnSelectionUpdate += UpdateLines;
        inputHandler.OnFingerUp += CleanTheLinesOnFingerUp;
    }

    void Unsubscribe()
    {
        inputHandler.onSelected -= HandleOnFingerUp;
        inputHandler.onSelected -= CleanTheLines;
        inputHandler.OnSelectionUpdate -= UpdateLines;
        inputHandler.OnFingerUp -= CleanTheLinesOnFingerUp;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        hand?.Kill();
    }

    public void CreateGrid()
    {
        var s = tutorialStep;
        AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.StartLevel, "Tutorial", s.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var p = gridProperties[s];
        // The reset comes before dealing, and the hand starts last because its path is computed
        // from this board's cell positions.
        board.Reset((int)p.X, (int)p.Y, (int)p.Z);
        SetProperText();
        foreach (var t in blocksPattern[s]) board.Deal((int)t.Pos.X, (int)t.Pos.Y, t.BlockLevel);
        inputHandler.EnableMatchMode();
        StartHandAnimation();
    }

    public void SetProperText()
    {
        // Terms count from 1: step 0 shows "Title/Tutorial1". After the last board step 3 gives
        // "Title/Tutorial4" and "Msg/TutorialV2_4", the closing text, so those terms must exist
        // too.
        var n = (tutorialStep + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        textPanel.Scale = Vector2.Zero;
        Tween.To(() => textPanel.Scale, v => textPanel.Scale = v, Vector2.One, 0.2f).SetEase(Ease.OutBack).SetTarget(this);
        AnimationText(titleText, "Title/Tutorial" + n, 0);
        AnimationText(descriptionText, "Msg/TutorialV2_" + n, 0.3f);
    }

    /// <summary>Fades a text out, changes its term and fades it back in.</summary>
    public void AnimationText(TermLabel text, string term, float delay)
    {
        // The term changes while the text is invisible, at delay + 0.5 s, and the whole change
        // takes delay + 1 s: 1 s for the title and 1.3 s for the description.
        var node = text.Node;
        Tween.Sequence().SetTarget(this)
            .AppendInterval(delay)
            .Append(Tween.To(() => node.Alpha, a => node.Alpha = a, 0, 0.5f))
            .AppendCallback(() => text.Term = term)
            .Append(Tween.To(() => node.Alpha, a => node.Alpha = a, 1, 0.5f));
    }

    public void EraseText()
    {
        titleText.SetText("");
        descriptionText.SetText("");
    }

    // ----- the hand -----

    public void StartHandAnimation()
    {
        // Two living loops would both move and fade the same image.
        StopHand();
        handImage.Alpha = 0;
        var pattern = blocksPattern[tutorialStep];
        var points = pattern.Take(blockCountToConnect[tutorialStep]).Select(t => board.WorldOfCell((int)t.Pos.X, (int)t.Pos.Y)).ToList();
        var s = Tween.Sequence().SetTarget(this);
        // Runs at the start of every loop and puts the hand back on the first block while it is
        // hidden, so the jump is not seen.
        s.AppendCallback(() =>
        {
            handImage.WorldPosition = points[0];
            handImage.Alpha = 0;
        });
        s.AppendInterval(3);
        s.AppendCallback(() => handImage.Alpha = 1);
        s.AppendInterval(0.5);
        for (var i = 1; i < points.Count; i++)
        {
            // Declared inside the loop so that each tween captures its own pair of points; a
            // lambda reading i would see its final value when played. Seven points give six moves,
            // 1.8 s in all.
            var (from, to) = (points[i - 1], points[i]);
            s.Append(Tween.Value(0, 1, 0.3f, v => handImage.WorldPosition = Vector2.Lerp(from, to, v)).SetEase(Ease.InOutQuad));
        }
        s.AppendInterval(0.5);
        s.Append(Tween.To(() => handImage.Alpha, a => handImage.Alpha = a, 0, 0.3f));
        s.SetLoops(-1);
        hand = s;
    }

    void StopHand()
    {
        hand?.Kill();
        hand = null;
    }

    // ----- judging a chain -----

    public void HandleOnFingerUp(List<BlockController> blocks)
    {
        // Closed before judging, so no second chain can start during the merge. Only the rejecting
        // path below reopens it here.
        inputHandler.DisableMatchMode();
        // Only the length is judged, and it must match exactly: on the second board a chain of 2
        // is refused. An empty list also takes the refusing path, so blocks[^1] is read only when
        // there is a last block.
        if (blocks.Count == blockCountToConnect[tutorialStep])
        {
            // The chain is made: the hand has nothing left to show on this board.
            StopHand();
            handImage.Alpha = 0;
            var indices = blocks.Select(board.IndexOf).ToList();
            var last = blocks[^1];
            last.Unhighlight();
            // The merged level is computed before ChangeLevel runs, so it still counts the last
            // block's old level.
            last.ChangeLevel(CalculateMergedBlockLevel(blocks));
            StartRoutine(StartMergingAnimation(indices, indices.Count - 1));
            return;
        }
        foreach (var b in blocks) b.Unhighlight();
        inputHandler.EnableMatchMode();
        WarningManager.Instance?.ShowWarning(WrongLengthTerm, "");
    }

    public static long CalculateMergedBlockLevel(List<BlockController> blocks) =>
        ChainRule.CalculateMergedBlockLevel(blocks.Select(b => b.level));

    public IEnumerator<object?> StartMergingAnimation(List<int> indices, int lastIndex)
    {
        yield return MoveBlocksToMerge(indices);
        // A copy, so the caller's list keeps its last index.
        var rest = new List<int>(indices);
        rest.RemoveAt(lastIndex);
        StartRoutine(EliminateBlock(rest));
    }

    public IEnumerator<object?> MoveBlocksToMerge(List<int> indices)
    {
        // Each index must name an occupied cell. The last one is the block the others slide into,
        // and it already carries the merged level.
        var chain = indices.Select(i => board.Flat[i]!).ToList();
        var target = chain[^1];
        foreach (var b in chain)
        {
            b.PunchScale();
            b.Disappear();
        }
        yield return Wait.Seconds(0.08);
        var at = target.Node.Position;
        foreach (var b in chain)
            if (b != target) b.MovePosition(at, 0.2f, Ease.InCirc);
        target.Appear();
        // As long as the slide, so the routine ends when the blocks have arrived.
        yield return Wait.Seconds(0.2);
    }

    public IEnumerator<object?> EliminateBlock(List<int> indices)
    {
        SoundManager.Instance?.PlayMergeSound();
        HapticManager.Instance?.PlaySoftHaptic();
        // The list serves only for its length: seven blocks leave six indices and a wait of 0.6 s.
        yield return Wait.Seconds(indices.Count * 0.1);
        // Sent before tutorialStep goes up, so it carries the same number as the board's start
        // event.
        AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.CompleteLevel, "Tutorial", tutorialStep.ToString(System.Globalization.CultureInfo.InvariantCulture));
        yield return Wait.Seconds(0.2);
        Tween.To(() => textPanel.Scale, v => textPanel.Scale = v, Vector2.Zero, 0.1f).SetTarget(this);
        EraseText();
        tutorialStep++;
        StopHand();
        handImage.Alpha = 0;
        SoundManager.Instance?.PlayClipOnce(stepCompleteSfx);
        // Tested after the increment: 1 and 2 deal the next board, 3 ends the lesson.
        if (tutorialStep < blocksPattern.Count)
        {
            CreateGrid();
            yield break;
        }
        AdTraceHelper.TrackTutorialFinish();
        PlayerInfoHandler.SetTutorialPassingState(true);
        SetProperText();
        // Outlasts the 1.3 s text change, so the closing message can be read before the scene
        // goes.
        yield return Wait.Seconds(2);
        SceneManager.LoadScene(SceneCatalog.Game);
    }

    // ----- the chain line -----

    public void UpdateLines(List<BlockController> blocks, Vector2 touchPos)
    {
        // A drawing failure is logged and goes no further, so it does not break the input
        // handler's update.
        try
        {
            ScriptedBoard.DrawChain(uiLineRenderer, blocks, touchPos, ScriptedBoard.LevelColour);
        }
        catch (Exception e)
        {
            MyDebug.LogException(e, string.Format(System.Globalization.CultureInfo.InvariantCulture, "UpdateLines {0}", blocks.Count));
        }
    }

    /// <summary>
    /// Takes the list only to fit onSelected; CleanTheLinesOnFingerUp does the same for the event
    /// without arguments.
    /// </summary>
    public void CleanTheLines(List<BlockController> _) => uiLineRenderer?.Clear();

    public void CleanTheLinesOnFingerUp() => uiLineRenderer?.Clear();
}
