using System.Numerics;
using Abilities;
using Components;
using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Input;
using Ottervale.SoundManager;
using Quillmoor.PlayerInfo;

// The board's side of the abilities: swap, smash, the row and column rockets and undo, once armed by the ability
// handler and aimed by the chain input. The rockets and the smash reuse the merge's fade and gravity routines.
public partial class GameMaster
{
    const float SwapSeconds = 0.5f;
    const float HammerApproachSeconds = 0.5f;
    const float HammerSwingSeconds = 0.1f;
    const float HammerShrinkSeconds = 0.3f;
    const float HammerWindUpDegrees = 20;
    const float HammerStrikeDegrees = -35;
    const float SmashSettleSeconds = 0.2f;

    static Routine? _boardWork;

    /// <summary>
    /// True while a swap, smash, rocket or small-block elimination is running on the board, or the hint is looking for
    /// its chain: ability presses, cancel and undo wait until it has ended.
    /// </summary>
    public static bool IsBoardBusy => _boardWork is { IsRunning: true } || IsEliminating || HintController.IsSearching;

    /// <summary>Runs board work that ends its own turn; the ability buttons stay quiet until it is done.</summary>
    Routine StartBoardWork(IEnumerator<object?> work) => _boardWork = StartRoutine(work);

    /// <summary>
    /// Ends what the board is doing when its run is given up (a restart, a game over): a swap, smash, rocket,
    /// elimination or hint search still under way would otherwise go on over the board built next, charging and
    /// storing there, or drawing the old board's chain over it.
    /// </summary>
    void EndBoardWork()
    {
        StopRoutine(_boardWork);
        StopRoutine(_elimination);
        ForgetBoardWork();
        _hintController?.ClearHint();
        foreach (var picture in (ReadOnlySpan<Image?>)[rocketImage, hammerImage])
        {
            if (picture is null) continue;
            Tweens.KillTarget(picture.Node);
            picture.Node.SetActive(false);
        }
        // The smash holds the board's input while its hammer swings.
        InputHandler.EnableGameplayInput();
    }

    /// <summary>A stopped routine cannot clear what it set: the board forgets its work when it is stopped.</summary>
    static void ForgetBoardWork()
    {
        _boardWork = null;
        _elimination = null;
        IsEliminating = false;
    }

    /// <summary>
    /// Stores the board an ability leaves and raises its use, on which it is charged, in one save: a game that ends
    /// while the ability's animation runs starts again with both, never with the charge alone or the board alone.
    /// </summary>
    void UseAbility(AbilityName name, PlannedRemoval removal)
    {
        using var batch = PlayerInfoHandler.BatchSaves();
        PlayerInfoHandler.AddSnapShot(SnapshotOf(removal.After));
        onAbilityUsed?.Invoke(name);
    }

    /// <summary>Blocks to remove, and the board they leave: survivors fallen and the new blocks' levels drawn.</summary>
    sealed record PlannedRemoval(List<int> Cells, GravityPlan Plan, long[] After);

    PlannedRemoval PlanRemoval(List<int> cells)
    {
        var plan = GravityPlan.Plan(Shape, cells);
        return new PlannedRemoval(cells, plan, plan.Apply(BoardLevels(), () => blockHandler.Rand()));
    }

    public Image? rocketImage => AbilityHandler.instance?.rocketImage;

    public Image? hammerImage => AbilityHandler.instance?.hammerImage;

    // ----- arming -----

    public void EnableSwapMode() => inputHandler.EnableSwapMode();

    public void EnableSmashode() => inputHandler.EnableSmashMode();

    /// <summary>Arms a rocket: the next tapped block chooses its row (or, for the column rocket, its column).</summary>
    public void HandleRocketMode(bool isVertical)
    {
        inputHandler.EnableRocketMode();
        inputHandler.onRocket = isVertical ? HandleRocketVertical : HandleRocketHorizontal;
    }

    // ----- swap -----

    public void HandleSwap(List<BlockController> obj)
    {
        if (obj.Count < 2) return;
        GameStateObserver.ChangeState(GameState.Swapping);
        var (a, b) = (obj[0], obj[1]);
        var (indexA, indexB) = (a.index, b.index);
        block[FlatIndex(indexB)] = a;
        block[FlatIndex(indexA)] = b;
        // Each goes to the other's cell, not to where the other stands: a new board's blocks may still be dropping
        // in. The swap, started later, is stepped after the drop in every frame and outlasts it, so it has the last word.
        a.MovePosition(a.CalculatePosByIndex((int)indexB.X, (int)indexB.Y), SwapSeconds, Ease.OutBack);
        b.MovePosition(b.CalculatePosByIndex((int)indexA.X, (int)indexA.Y), SwapSeconds, Ease.OutBack);
        a.index = indexB;
        b.index = indexA;
        a.Unhighlight();
        b.Unhighlight();
        // The swapped board and the charge are saved together.
        using (PlayerInfoHandler.BatchSaves())
        {
            UpdateBlocksData();
            PlayOnce(smashSfx);
            onAbilityUsed?.Invoke(AbilityName.Swap);
        }
        _boardWork = Invoke(HandleGameFinish, SwapSeconds);
    }

    /// <summary>Re-derives every block's cell from its place in the flat board, then stores the board and hands it to the hint.</summary>
    public void UpdateBlocksData()
    {
        for (var k = 0; k < block.Length; k++)
        {
            var (column, row) = (k / _height, k % _height);
            block[k].index = new Vector2(column, row);
            blocks[column, row] = block[k];
        }

        PlayerInfoHandler.AddSnapShot(CreateSnapshot());
        HintController.Instance?.SetBlocks(block, blocks);
    }

    // ----- rockets -----

    public void HandleRocketHorizontal(BlockController obj)
    {
        if (IsBoardBusy) return;
        inputHandler.DisableRocketMode();
        var removal = PlanRemoval(BoardAbilities.RowRocketCells(Shape, (int)obj.index.Y));
        UseAbility(AbilityName.RocketH, removal);
        FlyRocket(removal.Cells, rotation: 0);
        StartBoardWork(RocketRoutine(removal));
    }

    public void HandleRocketVertical(BlockController obj)
    {
        if (IsBoardBusy) return;
        inputHandler.DisableRocketMode();
        var removal = PlanRemoval(BoardAbilities.ColumnRocketCells(Shape, (int)obj.index.X));
        FlyRocket(removal.Cells, rotation: -90);
        StartBoardWork(RocketRoutine(removal));
        UseAbility(AbilityName.RocketV, removal);
    }

    /// <summary>Flies the rocket from one cell beyond the first listed block to one cell beyond the last, 0.1 s per cell.</summary>
    void FlyRocket(List<int> cells, float rotation)
    {
        var rocket = rocketImage;
        if (rocket is null || cells.Count == 0 || block.Length == 0) return;
        var first = block[cells[0]].Node.WorldPosition;
        var last = block[cells[^1]].Node.WorldPosition;
        var step = cells.Count > 1 ? (last - first) / (cells.Count - 1) : new Vector2(-block[0].Node.Size.X, 0);
        var node = rocket.Node;
        Tweens.KillTarget(node);
        node.SetActive(true);
        node.Rotation = rotation;
        node.Size = block[0].Node.Size;
        node.WorldPosition = first - step;
        Tween.To(() => node.WorldPosition, p => node.WorldPosition = p, last + step, BoardAbilities.RocketFlightSeconds(cells.Count))
            .SetEase(Ease.Linear)
            .SetTarget(node)
            .OnComplete(() => node.SetActive(false));
    }

    IEnumerator<object?> RocketRoutine(PlannedRemoval removal)
    {
        PlayOnce(rocketSfx);
        yield return DisappearBlocks(removal.Cells);
        yield return EliminateBlock(removal);
        // The board left was stored when the rocket was paid.
        _hintController?.SetBlocks(block, blocks);
        inputHandler.EnableMatchMode();
        HandleGameFinish();
    }

    // ----- smash -----

    public void HandleSmash(BlockController obj)
    {
        if (!obj.Exists() || IsBoardBusy) return;
        List<int> cells = [FlatIndex(obj.index)];
        foreach (var b in block) b.SetShakePositionDirection(obj.index);
        InputHandler.DisableGameplayInput();
        var swing = SwingHammer(obj);
        StartBoardWork(SmashRoutine(obj, cells, swing));
    }

    /// <summary>
    /// The hammer grows out of the board's centre on its way to the block, winds up, strikes and shrinks away: 1.1 s.
    /// Its pivot is the handle's end, placed so that the head lands on the block at the end of the strike.
    /// </summary>
    double SwingHammer(BlockController obj)
    {
        var hammer = hammerImage;
        var total = HammerApproachSeconds + 3 * HammerSwingSeconds + HammerShrinkSeconds;
        if (hammer is null || block.Length == 0) return total;
        var node = hammer.Node;
        Tweens.KillTarget(node);
        node.Scale = Vector2.Zero;
        node.Rotation = 0;
        node.WorldPosition = actionMenu.WorldPosition;
        node.SetActive(true);
        node.Size = block[0].Node.Size * 1.5f;
        var head = AbilityArt.HammerHeadOffset(node.Size, HammerStrikeDegrees);
        var grip = obj.Node.WorldPosition - head;
        var sequence = Tween.Sequence().SetTarget(node);
        sequence.Append(Tween.To(() => node.WorldPosition, p => node.WorldPosition = p, grip, HammerApproachSeconds).SetEase(Ease.OutQuad));
        sequence.Join(Tween.To(() => node.Scale, s => node.Scale = s, Vector2.One, HammerApproachSeconds).SetEase(Ease.OutBack));
        sequence.Append(Rotate(node, HammerWindUpDegrees, Ease.OutQuad));
        sequence.Append(Rotate(node, HammerStrikeDegrees, Ease.Linear));
        sequence.Append(Rotate(node, 0, Ease.OutQuad));
        sequence.Append(Tween.To(() => node.Scale, s => node.Scale = s, Vector2.Zero, HammerShrinkSeconds).SetEase(Ease.InBack));
        sequence.AppendCallback(() => node.SetActive(false));
        return sequence.Duration;
    }

    static Tween Rotate(Node node, float degrees, Ease ease) =>
        Tween.To(() => node.Rotation, r => node.Rotation = r, degrees, HammerSwingSeconds).SetEase(ease);

    IEnumerator<object?> SmashRoutine(BlockController obj, List<int> cells, double swingSeconds)
    {
        // The strike lands when the hammer starts back from its swing: the last 0.4 s are the recoil and the shrink.
        yield return Wait.Seconds(swingSeconds - 0.4);
        obj.CreateParticle();
        foreach (var b in block) b.PlaySmashFeedback();
        yield return DisappearBlocks(cells);
        PlayOnce(smashSfx);
        yield return Wait.Seconds(SmashSettleSeconds);
        var removal = PlanRemoval(cells);
        UseAbility(AbilityName.Smash, removal);
        yield return EliminateBlock(removal);
        _hintController?.SetBlocks(block, blocks);
        InputHandler.EnableGameplayInput();
        inputHandler.EnableMatchMode();
        HandleGameFinish();
    }

    // ----- undo -----

    /// <summary>Shows the snapshot's score, level and blocks; nothing moves, and the state and the turn are left alone.</summary>
    public void HandleUndo(GameSnapshot snapshot) => ApplySnapShot(snapshot);

    // ----- helpers -----

    BoardShape Shape => new(_width, _height);

    static int FlatIndex(Vector2 cell) => (int)cell.X * _height + (int)cell.Y;

    static void PlayOnce(AudioClip? clip)
    {
        if (clip is not null) SoundManager.Instance?.PlayClipOnce(clip);
    }
}
