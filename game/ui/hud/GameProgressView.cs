using System.Numerics;
using Engine;
using Quillmoor.Haptic;
using UI.Scripts;

/// <summary>
/// The strip above the board that shows where the run stands: the level below the greatest block, the greatest
/// block (crowned) and the next level to reach, joined by two lines. When the greatest block rises, it steps once per
/// level gained: the next tile flies into the crowned slot and the old crowned tile slides into the previous slot.
/// </summary>
public partial class GameProgressView : Component
{
    const float TileSide = 100, Gap = 200;

    public ProgressLine preProgressLine = null!;
    public ProgressLine nextProgressLine = null!;
    public BlockInUI preBlock = null!;
    public BlockInUI nextBlock = null!;
    public BlockInUI currentBlock = null!;
    public BlockInUI animatedBlock = null!;
    long _cachedPreLevel = 1;
    long _endLevel = 1;
    bool currentMoving;

    public long ShownPreLevel => _cachedPreLevel;

    /// <summary>Builds the strip: three tiles on their slots and the tile that flies between them, read from the reading side.</summary>
    public static GameProgressView Create(Node parent)
    {
        var n = new Node("GameProgress", parent) { Size = new Vector2(2 * Gap + TileSide, TileSide + 36) };
        var view = n.Add<GameProgressView>();
        var ahead = Glintrow.UI.GameText.IsRightToLeft ? -Gap : Gap;
        view.preProgressLine = Line(n, -ahead / 2);
        view.nextProgressLine = Line(n, ahead / 2);
        view.preBlock = Slot(n, "Previous", -ahead);
        view.currentBlock = Slot(n, "Current", 0);
        view.nextBlock = Slot(n, "Next", ahead);
        view.animatedBlock = Slot(n, "Flying", ahead);
        view.animatedBlock.InstantHide();
        return view;
    }

    static ProgressLine Line(Node parent, float x)
    {
        var line = ProgressLine.Create(new Vector2(Gap - TileSide - 24, 18));
        parent.AddChild(line.Node);
        line.Node.Position = new Vector2(x, 6);
        return line;
    }

    static BlockInUI Slot(Node parent, string name, float x)
    {
        var tile = BlockInUI.Create(TileSide);
        tile.Node.Name = name;
        parent.AddChild(tile.Node);
        tile.Node.Position = new Vector2(x, 6);
        return tile;
    }

    // Until the board sets it up for its grid, the strip shows the run's greatest block.
    protected override void OnStart() => Initialize(Quillmoor.PlayerInfo.PlayerInfoHandler.GetCurrentLevel() - 1);

    bool IsAnimating => Engine.Scheduling.Tweens.IsTweening(this);

    /// <summary>Shows <paramref name="preLevel"/> (hidden at 0 or below), the crowned level after it and the next one.</summary>
    public void Initialize(long preLevel)
    {
        _cachedPreLevel = preLevel;
        animatedBlock.InstantHide();
        var showPre = preLevel > 0;
        preBlock.Node.SetActive(showPre);
        preProgressLine.Node.SetActive(showPre);
        if (showPre) preBlock.SetLevel(preLevel);
        nextBlock.SetLevel(preLevel + 2);
        currentBlock.SetLevel(preLevel + 1);
        preBlock.SetNormal();
        nextBlock.SetNormal();
        currentBlock.SetNormal();
        currentBlock.SetCrown(true);
        nextProgressLine.SetProgress(0);
        preProgressLine.SetProgress(1);
    }

    /// <summary>Steps up to <paramref name="endLevel"/> when it is above the strip's level; a running chain of steps just goes further.</summary>
    public void StartHighestBlockAnimation(long endLevel)
    {
        if (_cachedPreLevel >= endLevel) return;
        _endLevel = endLevel;
        if (!IsAnimating) AnimateHighestBlock();
    }

    void AnimateHighestBlock()
    {
        currentMoving = false;
        var currentSlot = currentBlock.Node.Position;
        var previousSlot = preBlock.Node.Position;
        var s = Tween.Sequence().SetId(this);
        s.Append(nextProgressLine.AnimateProgress(1, 0.7f, Ease.OutQuart));
        s.AppendCallback(() =>
        {
            animatedBlock.Node.Position = nextBlock.Node.Position;
            animatedBlock.InstantShow();
            animatedBlock.SetLevel(_cachedPreLevel + 2);
            animatedBlock.SetNormal();
            animatedBlock.highestBlockFeedback.Play();
            animatedBlock.CreateParticle();
            nextBlock.SetLevel(_cachedPreLevel + 3);
            HapticManager.Instance?.PlayLightHaptic();
            nextBlock.MakeCrownInvisible();
        });
        s.Append(nextProgressLine.AnimateProgress(0, 0.7f, Ease.InQuart));
        s.Join(Tween.To(() => animatedBlock.Node.Position, p => animatedBlock.Node.Position = p, currentSlot, 0.7f).SetEase(Ease.InQuart));
        s.OnUpdate(() =>
        {
            if (currentMoving || !animatedBlock.Node.ActiveSelf) return;
            if (Vector2.Distance(currentBlock.Node.Position, animatedBlock.Node.Position) >= currentBlock.Node.RectSize.X) return;
            currentMoving = true;
            Tween.To(() => currentBlock.Node.Position, p => currentBlock.Node.Position = p, previousSlot, 0.4f)
                .SetEase(Ease.OutExpo).SetId(this).OnComplete(() => ResetEveryThing(currentSlot));
            if (!preProgressLine.Node.ActiveSelf)
            {
                preProgressLine.SetProgress(0);
                preProgressLine.Node.SetActive(true);
                preProgressLine.AnimateProgress(1, 0.4f, Ease.OutExpo).SetId(this);
            }

            currentBlock.MakeCrownInvisible();
        });
    }

    void ResetEveryThing(Vector2 currentSlot)
    {
        animatedBlock.InstantHide();
        _cachedPreLevel++;
        if (_cachedPreLevel <= 0)
        {
            preBlock.Node.SetActive(false);
            preProgressLine.Node.SetActive(false);
        }
        else preBlock.Node.SetActive(true);

        preBlock.SetLevel(_cachedPreLevel);
        nextBlock.SetLevel(_cachedPreLevel + 2);
        currentBlock.SetLevel(_cachedPreLevel + 1);
        currentBlock.Node.Position = currentSlot;
        animatedBlock.Node.Position = nextBlock.Node.Position;
        currentBlock.MakeCrownVisible();
        Engine.Scheduling.Tweens.Kill(this);
        if (_cachedPreLevel < _endLevel) AnimateHighestBlock();
    }
}
