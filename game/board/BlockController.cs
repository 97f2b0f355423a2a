using System.Numerics;
using Components;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;
using SkiaSharp;

/// <summary>
/// One block of a board: its grid index and level, the number it shows and its small animations (selection
/// pulse, highlight, fade, moves, merge punch and sparks, the crown of the greatest block, the ripple and the shake
/// around a smashed cell). The cell type of the main board and of every scripted board.
/// </summary>
public sealed class BlockController : Component
{
    static event Action? _onLevelSet;

    /// <summary>Raised after any block's level is set.</summary>
    public static event Action? onLevelSet
    {
        add => _onLevelSet += value;
        remove => _onLevelSet -= value;
    }

    public Vector2 index;
    public long level;
    public BlockVisualData blockVisualDataSimple = BlockVisualData.Default;
    BlockVisualData _currentBlockVisualData = BlockVisualData.Default;
    public float maxFontSize = 90;
    public Vector2 referenceSize = new(188);
    Vector2 _refPos = new(-1);
    Vector2 _spacing = new(-1);
    bool _isHighestBlock;
    Tween? selectingTweener;
    Sequence? sequence;

    // Every move drops most of the board and fades the chain: the tweens share these accessors instead of making
    // new ones each time.
    Func<Vector2>? getPosition, getScale;
    Action<Vector2>? setPosition, setScale;
    Func<float>? getImageAlpha;
    Action<float>? setImageAlpha;

    BlockTile tile = null!;
    Node crown = null!;
    Particles sparks = null!;
    public Feedback highestBlockFeedback = null!;
    public Feedback mexicanWaveFeedback = null!;
    public Feedback? smashFeedback;
    public PositionShaker shakeFeedback = null!;

    /// <summary>The particle colours of the current level's merge burst.</summary>
    public SKColor[] mergeParticle = [SKColors.White];

    public Node rect => Node;
    public BlockTile image => tile;
    public BlockTile? text => tile.ShowsNumber ? tile : null;

    /// <summary>Builds a block node: the tile, its crown and sparks, and its effects.</summary>
    public static BlockController Create(string name = "Block")
    {
        var n = new Node(name) { Size = new Vector2(188) };
        n.Add<BlockTile>();
        // The crown stands over the top edge of its block, where the block above is drawn: it is drawn over every block.
        var crownNode = new Node("Crown", n) { SortingOrder = UI.Scripts.ScreenLayers.Crowns };
        crownNode.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.35f));
        crownNode.Size = new Vector2(96, 72);
        var crownImage = crownNode.Add<Image>();
        crownImage.Picture = Icons.Picture(Icons.Crown);
        crownImage.Color = Palette.Gold;
        crownImage.RaycastTarget = false;
        var sparkNode = new Node("Sparks", n);
        sparkNode.SortingOrder = UI.Scripts.ScreenLayers.BoardEffects;
        var p = sparkNode.Add<Particles>();
        p.Lifetime = 0.5f;
        p.Speed = 700;
        return n.Add<BlockController>();
    }

    protected override void OnCreate()
    {
        tile = Node.Get<BlockTile>()!;
        crown = Node.Find("Crown")!;
        sparks = Node.Find("Sparks")!.Get<Particles>()!;
        highestBlockFeedback = Node.Add<Feedback>();
        highestBlockFeedback.AddStep(0, 0.45f, t =>
        {
            crown.Alpha = 1;
            var s = t < 0.6f ? Eases.Evaluate(Ease.OutBack, t / 0.6f) * 1.15f : 1.15f - 0.15f * ((t - 0.6f) / 0.4f);
            crown.Scale = new Vector2(s);
        });
        mexicanWaveFeedback = Node.Add<Feedback>();
        mexicanWaveFeedback.AddStep(0, 0.3f, t => Node.Scale = new Vector2(1 + 0.12f * MathF.Sin(t * MathF.PI)));
        shakeFeedback = Node.Add<PositionShaker>();
        shakeFeedback.Duration = 0.3f;
        smashFeedback = Node.Add<Feedback>();
        smashFeedback.AddStep(0, 0.3f, _ => { });
        smashFeedback.Played += () => shakeFeedback.Play();
        _onLevelSet += RecheckCrown;
        HideCrown();
    }

    protected override void OnDestroy() => _onLevelSet -= RecheckCrown;

    // ----- geometry -----

    public void SetPosition(int i, int j) => Node.Position = CalculatePosByIndex(i, j);

    public Vector2 CalculatePosByIndex(int i, int j)
    {
        var size = Node.Size;
        return new Vector2(_refPos.X + (size.X + _spacing.X) * i, _refPos.Y + (size.Y + _spacing.Y) * j);
    }

    /// <summary>Where the block's pivot stands in the world once it rests on its cell, wherever it is on its way there.</summary>
    public Vector2 RestingWorldPosition()
    {
        var rest = CalculatePosByIndex((int)index.X, (int)index.Y);
        return Node.Parent is { } parent ? parent.LocalToWorld(Node.LocalMatrix.Translation + rest - Node.Position) : rest;
    }

    public void SetSize(float width, float height) => Node.Size = new Vector2(width, height);
    public void SetSize(Vector2 size) => Node.Size = size;
    public void SetRefPos(Vector2 pos) => _refPos = pos;
    public void SetPadding(Vector2 spacing) => _spacing = spacing;
    public void SetIndex(Vector2 i) => index = i;
    public long GetLevel() => level;
    public HugeNumber GetValue() => HugeNumber.Pow2(level);

    public Tween MovePosition(Vector2 target, float time, Ease easing) =>
        Tween.To(getPosition ??= () => Node.Position, setPosition ??= p => Node.Position = p, target, time).SetEase(easing).SetTarget(this);

    // ----- level and looks -----

    public void SetLevel(long levelNumber)
    {
        SetFontSize();
        Unhighlight();
        if (CrownRule(levelNumber)) highestBlockFeedback.Play();
        else HideCrown();
        level = levelNumber;
        if (tile.ShowsNumber) tile.Label = NumberFormatting.BlockNumberFormat(HugeNumber.Pow2(levelNumber));
        SetColorByLevel();
        _onLevelSet?.Invoke();
    }

    public void ChangeLevel(long newLevel)
    {
        Unhighlight();
        SetLevel(newLevel);
    }

    static bool CrownRule(long l) => l == PlayerInfoHandler.GetCurrentLevel() && l > 9;

    void RecheckCrown()
    {
        if (!IsCreated || IsDestroyed) return;
        var holds = CrownRule(level);
        if (holds && !_isHighestBlock) highestBlockFeedback.Play();
        else if (!holds) HideCrown();
        _isHighestBlock = holds;
    }

    void SetFontSize() => tile.MaxFontSize = maxFontSize * (Node.Size.X / referenceSize.X * 100) / 100;

    void SetColorByLevel()
    {
        _currentBlockVisualData = blockVisualDataSimple;
        var model = _currentBlockVisualData.GetBlockVisualModel((int)(level - 1));
        mergeParticle = model.mergeParticle;
        tile.Sprite = model.Sprite;
        tile.TextColor = model.textColor;
    }

    /// <summary>A colour-only block of the bonus level: no number and no crown.</summary>
    public void SetBlockColor(BlockSprite sprite)
    {
        tile.ShowsNumber = false;
        HideCrown();
        tile.Sprite = sprite;
    }

    public BlockSprite GetColor() => tile.Sprite;

    void HideCrown()
    {
        highestBlockFeedback?.StopFeedback();
        if (crown != null) crown.Alpha = 0;
    }

    // ----- selection and animations -----

    public void Click()
    {
        Highlight();
        selectingTweener?.Kill();
        Node.Scale = Vector2.One;
        selectingTweener = ScaleTo(1.2f, 0.15f).SetLoops(2, LoopType.Yoyo);
    }

    public void Highlight() => tile.Highlighted = true;
    public void Unhighlight() => tile.Highlighted = false;
    public void Unclick() => Unhighlight();

    public void PunchScale()
    {
        CreateParticle();
        Unhighlight();
        ScaleTo(1.05f, 0.1f);
    }

    public void CreateParticle()
    {
        sparks.Palette = mergeParticle;
        sparks.Burst(14);
    }

    public void ScaleAsLastBlock() => ScaleTo(1.15f, 0.1f).SetLoops(2, LoopType.Yoyo);

    Tween<Vector2> ScaleTo(float s, float d) =>
        Tween.To(getScale ??= () => Node.Scale, setScale ??= v => Node.Scale = v, new Vector2(s), d).SetEase(Ease.OutQuad).SetTarget(this);

    public void Disappear()
    {
        HideCrown();
        sequence = Tween.Sequence();
        sequence.SetId(this);
        sequence.Append(Tween.To(getImageAlpha ??= () => tile.ImageAlpha, setImageAlpha ??= a => tile.ImageAlpha = a, 0, 0.1f).SetEase(Ease.Linear));
        sequence.Join(Tween.Value(0, 1, 0.1f, v => tile.TextAlpha = 1 - v).SetEase(Ease.Linear).OnComplete(Unhighlight));
    }

    public void Appear()
    {
        // Only the tweens identified by the block (the fade); its moves go on.
        Tweens.Kill(this);
        tile.ImageAlpha = 1;
        Node.Scale = Vector2.One;
        tile.TextAlpha = 1;
    }

    public void InitialMexicanWaveDelay(float delay)
    {
        mexicanWaveFeedback.InitialDelay = highestBlockFeedback.TotalDuration + delay;
        mexicanWaveFeedback.Initialization();
        mexicanWaveFeedback.Play();
    }

    public void InitialMexicanWaveDelayBasedOnIndex()
    {
        mexicanWaveFeedback.InitialDelay = (index.X + index.Y) * 0.05f;
        mexicanWaveFeedback.Initialization();
        mexicanWaveFeedback.Play();
    }

    public void SetShakePositionDirection(Vector2 center)
    {
        var (direction, range) = Components.GreatestBlockProgression.ShakeAround(index, center);
        shakeFeedback.Direction = new Vector2(direction.X, direction.Y);
        shakeFeedback.Range = range;
    }

    public void PlayHighestBlockFeedback() => highestBlockFeedback.Play();

    public void PlaySmashFeedback() => smashFeedback?.Play();

    public void ShowHint() => tile.Sprite = new BlockSprite(SKColors.Red);
}
