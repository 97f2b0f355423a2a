using System.Numerics;
using Components;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Utilities;
using SkiaSharp;

/// <summary>
/// Shows the best chain that can be drawn now (longest, then greatest sum, then first found) as a glowing line that
/// grows from block to block while the blocks light up. The line stays until the next merge starts. Also answers the
/// bonus level's end test: whether two touching active blocks show the same colour.
/// </summary>
/// <remarks>
/// On boards of few levels the search takes a good part of a second, so it runs on a worker and the line is drawn on
/// the frame after it is found. Meanwhile the board is busy (<see cref="IsSearching"/>): it takes no chain and no
/// ability, so the chain found is still on the board when it is drawn. A paid hint is charged when its chain is found
/// (<see cref="onHintFound"/>), so that a hint given up before (a restart, a game over, a quit) costs nothing.
/// </remarks>
public sealed class HintController : Component
{
    const float StepSeconds = 0.1f;
    const float LineThickness = 26;
    const float GlowThickness = 72;

    static HintController? _instance;

    /// <summary>The first hint of the scene; the hint lesson lifts its line above the shade.</summary>
    public static HintController? Instance => _instance.Alive();

    /// <summary>Raised when a search has found the chain it will draw, before the line starts.</summary>
    public static event Action? onHintFound;

    public Polyline? hintLineRenderer;

    /// <summary>A wider, fainter copy of the line drawn under it: the glow.</summary>
    public Polyline? hintGlowRenderer;

    BlockController[] _blocks = [];
    Task<int[]>? _search;
    static HintController? _searching;
    BlockController[,] _blocksMatrix = new BlockController[0, 0];
    bool _hasBlocks;
    Node? lineRendererRect;
    LineNumbers? _numbers;
    List<Vector2> _bestChain = [];
    Routine? _hintCoroutine;

    public Polyline? HintLineRenderer => hintLineRenderer;

    /// <summary>Whether the scene's hint is still looking for its chain.</summary>
    public static bool IsSearching => _searching.Alive() is { _search: not null };

    /// <summary>The chain of the last hint, as (column, row) cells.</summary>
    public IReadOnlyList<Vector2> BestChain => _bestChain;

    protected override void OnCreate()
    {
        if (!_instance.Exists()) _instance = this;
        if (hintLineRenderer is null) BuildLine();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (_instance == this) _instance = null;
        if (_searching == this) _searching = null;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        AbilityHandler.onHintUsed += ShowHint;
        GameMaster.onMergeStart += ClearHint;
        lineRendererRect = hintLineRenderer?.Node;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        StopAnimation();
    }

    void Unsubscribe()
    {
        AbilityHandler.onHintUsed -= ShowHint;
        GameMaster.onMergeStart -= ClearHint;
    }

    /// <summary>
    /// The line over the whole of this node, with its glow beneath and the chain's numbers above; it can be lifted above
    /// the tutorial shade.
    /// </summary>
    void BuildLine()
    {
        var lineNode = new Node("HintLine", Node);
        lineNode.Fill();
        lineNode.Add<TutorialShadeTarget>();
        var glowNode = new Node("Glow", lineNode);
        glowNode.Fill();
        hintGlowRenderer = glowNode.Add<Polyline>();
        hintGlowRenderer.Thickness = GlowThickness;
        var coreNode = new Node("Core", lineNode);
        coreNode.Fill();
        hintLineRenderer = coreNode.Add<Polyline>();
        hintLineRenderer.Thickness = LineThickness;
        _numbers = LineNumbers.Over(lineNode, hintLineRenderer);
    }

    public void SetBlocks(BlockController[] blocks, BlockController[,] blocksMatrix)
    {
        _blocks = blocks;
        _blocksMatrix = blocksMatrix;
        _hasBlocks = true;
    }

    // ----- search -----

    /// <summary>The best chain on the board now, first cell first.</summary>
    public List<Vector2> FindLongestChain()
    {
        var shape = Shape;
        if (_blocks.Length != shape.Count || _blocks.Length == 0) return [];
        var levels = _blocks.Select(static b => b.level).ToArray();
        return HintSearch.FindLongestChain(levels, shape)
            .Select(i => new Vector2(shape.Column(i), shape.Row(i)))
            .ToList();
    }

    BoardShape Shape => new(_blocksMatrix.GetLength(0), _blocksMatrix.GetLength(1));

    BlockController BlockAt(Vector2 cell) => _blocksMatrix[(int)cell.X, (int)cell.Y];

    // ----- showing -----

    public void ShowHint()
    {
        if (!_hasBlocks || hintLineRenderer is null) return;
        StopAnimation();
        var shape = Shape;
        if (_blocks.Length != shape.Count || _blocks.Length == 0) return;
        var levels = _blocks.Select(static b => b.level).ToArray();
        var search = Task.Run(() => HintSearch.FindLongestChain(levels, shape));
        _search = search;
        _searching = this;
        _hintCoroutine = StartRoutine(ShowWhenFound(search, shape));
    }

    IEnumerator<object?> ShowWhenFound(Task<int[]> search, BoardShape shape)
    {
        yield return Wait.For(search);
        _search = null;
        var chain = search.Result.Select(i => new Vector2(shape.Column(i), shape.Row(i))).ToList();
        if (chain.Count == 0 || hintLineRenderer is null) yield break;
        onHintFound?.Invoke();
        var rect = lineRendererRect ?? hintLineRenderer.Node;
        // The line runs through the cells' resting places: blocks still dropping in land there while it is drawn.
        var points = chain.Select(c => rect.WorldToLocal(BlockAt(c).RestingWorldPosition())).ToList();
        _bestChain = chain;
        _numbers?.Show(chain.Select(BlockAt).ToList());
        var animation = AnimateHint(points, chain);
        while (animation.MoveNext()) yield return animation.Current;
    }

    IEnumerator<object?> AnimateHint(List<Vector2> points, List<Vector2> chain)
    {
        var working = new List<Vector2> { points[0] };
        BlockAt(chain[0]).Highlight();
        for (var i = 1; i < chain.Count; i++)
        {
            working.Add(points[i - 1]);
            SetLinePoints(working, chain);
            working[^1] = points[i];
            MoveLastPointTo(points[i], StepSeconds - 0.01f);
            yield return Wait.Seconds(StepSeconds);
            var reached = BlockAt(chain[i]);
            reached.Click();
        }

        for (var i = 0; i < chain.Count; i++)
        {
            BlockAt(chain[i]).Unhighlight();
            yield return Wait.Seconds(StepSeconds);
        }
    }

    /// <summary>A near-white core tinted by the block each segment starts from, in a warm golden glow.</summary>
    void SetLinePoints(List<Vector2> points, List<Vector2> chain)
    {
        hintLineRenderer?.Clear();
        hintGlowRenderer?.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            var color = BlockAt(chain[Math.Min(i, chain.Count - 1)]).GetColor().Color;
            hintLineRenderer?.Add(points[i], Palette.Mix(color, SKColors.White, 0.8f));
            hintGlowRenderer?.Add(points[i], Palette.Mix(Palette.Gold, color, 0.25f).WithAlpha(0x80));
        }
    }

    /// <summary>Moves the line's last point to <paramref name="point"/> in <paramref name="duration"/> seconds.</summary>
    public void MoveLastPointTo(Vector2 point, float duration)
    {
        if (hintLineRenderer is not { Count: > 0 } line) return;
        Tween.To(() => line.Points[^1], LastPointSetter, point, duration).SetEase(Ease.Linear).SetTarget(this);
    }

    public void LastPointSetter(Vector2 point)
    {
        if (hintLineRenderer is { Count: > 0 } line) line.SetPoint(line.Count - 1, point);
        if (hintGlowRenderer is { Count: > 0 } glow) glow.SetPoint(glow.Count - 1, point);
    }

    /// <summary>
    /// At every merge start, and when the board's run is given up: stops the search and the animation, turns the
    /// chain's lights off and empties the line.
    /// </summary>
    public void ClearHint(HugeNumber value) => ClearHint();

    public void ClearHint()
    {
        StopAnimation();
        hintLineRenderer?.Clear();
        hintGlowRenderer?.Clear();
        Tweens.KillTarget(this);
    }

    void StopAnimation()
    {
        // A search still running is left to finish on its worker; its chain is never drawn.
        _search = null;
        if (_hintCoroutine is null) return;
        _hintCoroutine.Stop();
        _hintCoroutine = null;
        foreach (var cell in _bestChain)
        {
            if (IsInside(cell) && BlockAt(cell).Exists()) BlockAt(cell).Unhighlight();
        }
    }

    bool IsInside(Vector2 cell) =>
        cell.X >= 0 && cell.Y >= 0 && cell.X < _blocksMatrix.GetLength(0) && cell.Y < _blocksMatrix.GetLength(1);

    // ----- colour test -----

    /// <summary>Whether two touching blocks, both active, show the same colour.</summary>
    public bool IsAnyColorMatchExists()
    {
        foreach (var b in _blocks)
        {
            if (!b.Node.ActiveSelf) continue;
            foreach (var n in BlockMatchController.GetNeighbors(b.index))
            {
                if (!IsInside(n)) continue;
                var neighbour = BlockAt(n);
                if (neighbour.Node.ActiveSelf && neighbour.GetColor() == b.GetColor()) return true;
            }
        }

        return false;
    }
}
