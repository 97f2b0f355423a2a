using System.Numerics;
using Components;
using Engine;
using Engine.Scheduling;
using Input;
using Ottervale.SoundManager;
using Quillmoor.Haptic;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

// The move: chain feedback while dragging, the merge, gravity and refill, and the end of the turn.
public partial class GameMaster
{
    /// <summary>Played when a grid is built, and when small blocks are eliminated.</summary>
    public Engine.Audio.AudioClip? gameOpenSfx, eliminateSfx, rocketSfx, smashSfx;

    // ----- chain feedback -----

    public void UpdateLines(List<BlockController> blockControllers, Vector2 touchPos)
    {
        if (uiLineRenderer == null) return;
        uiLineRenderer.Clear();
        foreach (var b in blockControllers)
        {
            if (!b.Exists()) continue;
            uiLineRenderer.Add(uiLineRenderer.Node.WorldToLocal(b.Node.WorldPosition), LineColor(b.level));
        }
        if (blockControllers.Count > 0)
            uiLineRenderer.Add(uiLineRenderer.Node.WorldToLocal(touchPos), LineColor(blockControllers[^1].level));
        LineNumbers.Of(uiLineRenderer)?.Show(blockControllers);
    }

    // The line runs over blocks of its own colour, so it is a lighter shade of them.
    static SkiaSharp.SKColor LineColor(long level) =>
        Glintrow.UI.Palette.Mix(Glintrow.UI.BlockArt.ColorOfLevel(level), SkiaSharp.SKColors.White, 0.6f).WithAlpha(235);

    public void UpdatePreviewBlock(List<BlockController> blocksList, Vector2 touchPos)
    {
        if (blocksList.Count == 0) return;
        IsInteracting = true;
        if (previewBlock != null)
        {
            previewBlock.SetNormal();
            previewBlock.InstantShow();
            previewBlock.SetLevel(CalculateMergedBlockLevel(blocksList));
        }
        scoreDisplay?.SetActive(false);
    }

    public void CleanTheLines(List<BlockController> _) => uiLineRenderer?.Clear();

    public void CleanTheLinesOnFingerUp() => uiLineRenderer?.Clear();

    public void EnableScoreDisplay()
    {
        IsInteracting = false;
        previewBlock?.InstantHide();
        scoreDisplay?.SetActive(true);
    }

    public static long CalculateMergedBlockLevel(List<BlockController> chain) =>
        ChainRule.CalculateMergedBlockLevel(chain.Select(b => b.level));

    // ----- per-cell forwards -----

    public long GetBlockLevel(int x) => block[x].level;
    public HugeNumber GetBlockValue(int x) => block[x].GetValue();
    public void SetBlockLevel(int x, long t) => block[x].SetLevel(t);
    public void SetPosition(int x, int i, int j) => block[x].SetPosition(i, j);
    public void Unclick(int x) => block[x].Unclick();

    /// <summary>Drops the block at flat index <paramref name="x"/> by <paramref name="cnt"/> rows, onto the cell it now belongs to.</summary>
    public void MoveDown(int x, int cnt)
    {
        var b = block[x];
        // The target is computed from the cell, not by subtracting rows, so that it is exactly the cell's place.
        var target = b.CalculatePosByIndex(x / _height, x % _height);
        if (cnt == 0 && b.Node.Position == target) return;
        b.MovePosition(target, 0.4f, Ease.OutBack);
    }

    // ----- the merge -----

    public void HandleOnFingerUp(List<BlockController> chain)
    {
        using var batch = PlayerInfoHandler.BatchSaves();
        GameStateObserver.ChangeState(GameState.Merging);
        inputHandler.DisableMatchMode();
        var indices = chain.Select(b => (int)b.index.X * _height + (int)b.index.Y).ToList();
        if (GameStartedTime is { } t) PlayerInfoHandler.RecordGameplayTime(t);
        chain[^1].Unhighlight();
        StartRoutine(Merge(new List<BlockController>(chain), indices));
    }

    IEnumerator<object?> Merge(List<BlockController> chain, List<int> indices)
    {
        var targetIndex = indices[^1];
        var newLevel = CalculateMergedBlockLevel(chain);
        var length = chain.Count;
        var eventBlock = block[targetIndex];
        // What the start and the end of a merge change in the player record is saved once for each.
        using (PlayerInfoHandler.BatchSaves())
        {
            inputHandler.DisableMatchMode();
            onMergeStart?.Invoke(HugeNumber.Pow2(newLevel));
            SoundManager.Instance?.PlayMergeSound();
            HapticManager.Instance?.PlaySoftHaptic();

            // Gathering: every chain block punches and fades; the others fly to the target.
            foreach (var b in chain)
            {
                b.PunchScale();
                b.Disappear();
            }
        }
        yield return Wait.Seconds(0.08);
        var targetPos = block[targetIndex].Node.Position;
        foreach (var b in chain)
            if (b != block[targetIndex]) b.MovePosition(targetPos, 0.2f, Ease.InCirc);
        yield return Wait.Seconds(0.2);

        var target = block[targetIndex];
        target.Unhighlight();
        target.SetLevel(newLevel);
        target.Appear();
        target.ScaleAsLastBlock();
        var rest = new List<int>(indices);
        rest.Remove(targetIndex);
        yield return EliminateBlock(new List<int>(rest));

        using (PlayerInfoHandler.BatchSaves())
        {
            if (GreatestBlockProgression.PlaysMexicanWave(PlayerInfoHandler.GetCurrentLevel(), newLevel)) MexicanWave();
            onBlockCreated?.Invoke(newLevel, eventBlock, length);
            PlayerInfoHandler.RecordMergeCount(length);
            // The merged block itself: after gravity another block may stand at the target's old index.
            target.Unhighlight();
            target.SetLevel(newLevel);
            SaveGridState();
        }
        inputHandler.EnableMatchMode();
    }

    void MexicanWave()
    {
        var origin = block[BoardRules.GreatestBlockIndex(BoardLevels())];
        WaveFrom(origin);
    }

    void WaveFrom(BlockController origin)
    {
        origin.PlayHighestBlockFeedback();
        foreach (var b in block)
            if (b != origin) b.InitialMexicanWaveDelay(GreatestBlockProgression.WaveDelay(origin.index, b.index));
    }

    // The blocks in their new order, before they are copied back: kept, as every move falls.
    BlockController[] reordered = [];

    /// <summary>Gravity and refill: removed blocks are reused as the new ones, placed above their column and dropped in.</summary>
    public IEnumerator<object?> EliminateBlock(List<int> indecies) => Fall(GravityPlan.Plan(new BoardShape(_width, _height), indecies), null);

    /// <summary>Gravity and refill of a removal planned beforehand: the new blocks take the levels drawn then.</summary>
    IEnumerator<object?> EliminateBlock(PlannedRemoval removal) => Fall(removal.Plan, removal.After);

    IEnumerator<object?> Fall(GravityPlan plan, long[]? after)
    {
        if (reordered.Length != block.Length) reordered = new BlockController[block.Length];
        for (var i = 0; i < block.Length; i++) reordered[i] = block[plan.Order[i]];
        Array.Copy(reordered, block, block.Length);
        // Nothing of the board may stay reachable from the buffer once the blocks are in their places.
        Array.Clear(reordered);
        for (var i = 0; i < plan.FallDistance.Count && i < md.Length; i++) md[i] = plan.FallDistance[i];
        yield return null;
        // By index: the plan's list is read through its interface, whose enumerator would be boxed.
        var refills = plan.Refills;
        for (var r = 0; r < refills.Count; r++)
        {
            var refill = refills[r];
            var b = block[refill.Index];
            b.SetLevel(after?[refill.Index] ?? blockHandler.Rand());
            b.SetPosition(refill.Column, refill.StartRow);
        }
        for (var k = 0; k < totalBlocks; k++)
        {
            MoveDown(k, md[k]);
            var b = block[k];
            b.Appear();
            b.index = new Vector2(k / _height, k % _height);
            blocks[k / _height, k % _height] = b;
        }
        yield return Wait.Seconds(0.4);
    }

    /// <summary>Fades the given blocks out one after another, 0.1 s apart.</summary>
    public IEnumerator<object?> DisappearBlocks(List<int> indecies)
    {
        foreach (var i in indecies)
        {
            block[i].Disappear();
            yield return Wait.Seconds(0.1);
        }
    }

    // ----- end of turn -----

    public void HandleGameFinish()
    {
        // A board still being built (just after the scene loads) has no turn to finish.
        if (block.Length != totalBlocks) return;
        if (!CheckEndgame())
        {
            using var batch = PlayerInfoHandler.BatchSaves();
            HandleProgressAnimation();
            GameStateObserver.ChangeState(GameState.Idle);
            InputHandler.EnableGameplayInput();
            PlayerInfoHandler.IncreasePlayerMoveCount();
        }
        else onOutOfMoves?.Invoke();
    }

    public bool CheckEndgame() => BoardRules.CheckEndgame(BoardLevels(), new BoardShape(_width, _height));

    // Filled in place for the rules that read the board at the end of every move; they keep no hold of it.
    long[] boardLevels = [];

    long[] BoardLevels()
    {
        if (boardLevels.Length != block.Length) boardLevels = new long[block.Length];
        for (var i = 0; i < block.Length; i++) boardLevels[i] = block[i].level;
        return boardLevels;
    }

    public List<Vector2> GetNeighbors(int x)
    {
        var shape = new BoardShape(_width, _height);
        var list = new List<Vector2>();
        foreach (var n in shape.Neighbours(x)) list.Add(new Vector2(shape.Column(n), shape.Row(n)));
        return list;
    }

    public void HandleGameAfterDoubleBlock(bool isDoubled, long newLevel, BlockController target)
    {
        if (!isDoubled)
        {
            HandleGameFinish();
            return;
        }
        WaveFrom(target);
        target.Unhighlight();
        target.SetLevel(newLevel);
        onBlockCreated?.Invoke(newLevel, target, 1);
        PlayerInfoHandler.RecordMergeCount(1);
        SaveGridState();
    }

    public void HandleBlockElimination(long power)
    {
        inputHandler.DisableMatchMode();
        var indices = BoardRules.CellsAtOrBelow(BoardLevels(), power);
        if (eliminateSfx != null) SoundManager.Instance?.PlayClipOnce(eliminateSfx);
        _elimination = StartRoutine(Eliminate(indices));
    }

    IEnumerator<object?> Eliminate(List<int> indices)
    {
        IsEliminating = true;
        yield return DisappearBlocks(indices);
        yield return EliminateBlock(new List<int>(indices));
        SaveGridState();
        IsEliminating = false;
        inputHandler.EnableMatchMode();
        // The flow of a new greatest block ends here: the bonus level may be offered in place of ending the turn.
        if (TryOfferBonusLevel()) yield break;
        HandleGameFinish();
        GameStateObserver.ChangeState(GameState.Idle);
    }

    /// <summary>True while small blocks leave the board; abilities ignore presses meanwhile.</summary>
    public static bool IsEliminating { get; private set; }

    static Routine? _elimination;

    public void HandleAfterElimination(long currentLevel)
    {
        if (TryOfferBonusLevel()) return;
        HandleGameFinish();
        GameStateObserver.ChangeState(GameState.Idle);
    }
}
