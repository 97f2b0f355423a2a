using System.Numerics;
using Components;
using Engine;
using Input;
using Ottervale.SoundManager;

/// <summary>
/// The colour twin of the board's input: the finger draws a chain of touching blocks (diagonals count) that all show
/// the first block's colour, sliding back onto the previous block takes the last one off, and a released chain of two
/// or more goes to the bonus board. It has only the chain mode and its own input-action set, so turning it off
/// leaves the main board's input alone.
/// </summary>
public sealed class BonusInputHandler : Component, GlintrowInputActions.IGamePlayActions
{
    readonly List<BlockController> selection = [];
    readonly List<Graphic> hits = [];
    bool pressed;
    Vector2? lastPoint;
    GlintrowInputActions? inputActions;

    public int layers = 1 << InputHandler.BlockLayer;
    public int uiLayer = 1 << InputHandler.UiLayer;

    public Action<List<BlockController>>? onSelected;
    public Action? OnFingerUp;
    public Action<List<BlockController>, Vector2>? OnSelectionUpdate;

    public IReadOnlyList<BlockController> Selection => selection;

    protected override void OnCreate()
    {
        inputActions ??= new GlintrowInputActions();
        inputActions.Enable();
    }

    protected override void OnEnable()
    {
        if (inputActions == null) OnCreate();
        EnableMatchMode();
    }

    protected override void OnDisable()
    {
        DisableMatchMode();
        inputActions?.GamePlay.Disable();
        inputActions?.Dispose();
        inputActions = null;
    }

    public void EnableMatchMode() => inputActions?.GamePlay.AddCallbacks(this);

    public void DisableMatchMode() => inputActions?.GamePlay.RemoveCallbacks(this);

    // ----- picking -----

    public BlockController? GetBlockControllerByRaycast(Vector2 pos)
    {
        Renderer.Raycast(pos, hits);
        if (hits.Count == 0) return null;
        var top = hits[0].Node;
        if ((uiLayer & (1 << top.Layer)) != 0 || (layers & (1 << top.Layer)) == 0) return null;
        return top.GetInParent<BlockController>();
    }

    public Vector3 ConvertTouchPosToCameraOverlay(Vector2 pos) => new(Renderer.ScreenToWorld(pos), 0);

    public bool IsAlreadyAdded(BlockController block) => selection.Exists(b => b.index == block.index);

    public bool IsLastBlock(BlockController block) => selection.Count >= 2 && selection[^2].index == block.index;

    public bool IsAvailableMatch(BlockController newBlock) => selection.Count == 0 || newBlock.GetColor() == selection[0].GetColor();

    // ----- pointer -----

    public void OnClick(CallbackContext context)
    {
        if (!context.performed || pressed) return;
        pressed = true;
        lastPoint = Pointer.Position;
        var b = GetBlockControllerByRaycast(Pointer.Position);
        if (b != null && selection.Count == 0) Add(b);
    }

    public void OnPoint(CallbackContext context)
    {
        if (!context.performed || !pressed) return;
        var pos = context.ReadValue<Vector2>();
        // A fast finger can jump over a cell between two reported positions: walk the way in short steps.
        var from = lastPoint ?? pos;
        var steps = Math.Max(1, (int)(Vector2.Distance(from, pos) / 10));
        BlockController? under = null;
        for (var s = 1; s <= steps; s++) under = Track(Vector2.Lerp(from, pos, s / (float)steps));
        lastPoint = pos;
        if (under == null) return;
        var p = ConvertTouchPosToCameraOverlay(pos);
        OnSelectionUpdate?.Invoke(selection, new Vector2(p.X, p.Y));
    }

    BlockController? Track(Vector2 pos)
    {
        var b = GetBlockControllerByRaycast(pos);
        if (b == null) return null;
        if (IsAlreadyAdded(b))
        {
            if (selection.Count > 1 && IsLastBlock(b))
            {
                selection[^1].Unclick();
                selection.RemoveAt(selection.Count - 1);
                SoundManager.Instance?.PlaySelectSound();
            }
        }
        else if (selection.Count == 0 || (BlockMatchController.CheckAdject(selection[^1].index, b.index, out _) && IsAvailableMatch(b)))
        {
            Add(b);
        }
        return b;
    }

    void Add(BlockController b)
    {
        b.Click();
        selection.Add(b);
        SoundManager.Instance?.PlaySelectSound();
    }

    public void OnUnClck(CallbackContext context)
    {
        if (!context.performed) return;
        pressed = false;
        lastPoint = null;
        OnFingerUp?.Invoke();
        if (selection.Count == 0) return;
        var chain = new List<BlockController>(selection);
        selection.Clear();
        if (chain.Count == 1) chain[0].Unclick();
        else onSelected?.Invoke(chain);
    }
}
