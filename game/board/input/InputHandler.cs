/*
 * Turns press, move and release callbacks into picks of board blocks. Match mode registers this
 * component as the receiver of the GamePlay actions: OnClick opens a chain, OnPoint lengthens or
 * shortens it through Track, and OnUnClck reports it. The tap modes subscribe to the press and
 * release actions instead and pick through TappedBlock. The chain and the swap picks share one
 * list, and enabling a mode first disables the other three. The input actions object is static, so
 * turning it on or off affects every handler.
 */
using System.Numerics;
using Components;
using Engine;
using Ottervale.SoundManager;
using Quillmoor.Haptic;
using Quillmoor.Utilities;

namespace Input;

/// <summary>
/// Turns the finger into board actions. In match mode the player drags a chain of touching blocks under the
/// chain rule and the finished chain is reported on release; in the swap, smash and rocket modes the tapped blocks
/// are reported. At most one mode receives input at a time.
/// </summary>
public sealed class InputHandler : Component, GlintrowInputActions.IGamePlayActions
{
    /// <summary>The board's layer for blocks; interface elements sit on <see cref="UiLayer"/>.</summary>
    public const int BlockLayer = 8;
    public const int UiLayer = 5;

    /// <summary>
    /// Blocks picked so far, in pick order. Listeners of onSelected and OnSelectionUpdate receive
    /// this very list, which is cleared after a release, so one that needs the blocks later must
    /// copy it.
    /// </summary>
    readonly List<BlockController> _selectables = [];
    bool _isClick;
    public bool isMatchModeEnabled;
    bool swapMode, smashMode, rocketMode;

    // A tap mode picks a block only on the release of a press it saw land on the board while it was armed: neither the
    // press that armed it nor a press on a pop-up still closing over the board picks what lies under the finger.
    bool tapPressed;
    /// <summary>
    /// Bit masks, one bit per layer: layer 5 gives 32 and layer 8 gives 256. A hit is tested with 1
    /// shifted by its node's layer.
    /// </summary>
    public int uiLayer = 1 << UiLayer;
    public int layers = 1 << BlockLayer;

    /// <summary>The board's canvas; pointer positions are converted into its plane.</summary>
    public Node? canvas;

    static GlintrowInputActions? gameInputActions;
    /// <summary>
    /// Buffer shared by the raycasts and handed out by TryGetGraphicRaycastResults, so its contents
    /// hold only until the next raycast.
    /// </summary>
    readonly List<Graphic> hits = [];
    Vector2 lastPoint;
    bool hasLastPoint;

    public Action<List<BlockController>>? onSelected;
    public Action<List<BlockController>, Vector2>? OnSelectionUpdate;
    public Action? OnFingerUp;
    public Action<BlockController>? onFirstSwapBlockSelected;
    public Action<BlockController>? onSecondSwapBlockSelected;
    public Action<List<BlockController>>? onSwap;
    public Action<BlockController>? onSmash;
    public Action<BlockController>? onRocket;

    public static event Action? OnMatchModeEnabled;

    public IReadOnlyList<BlockController> Selectables => _selectables;

    protected override void OnCreate() => CreateInputInstance();

    protected override void OnDisable() => TearDown();

    protected override void OnDestroy() => TearDown();

    void TearDown()
    {
        gameInputActions?.GamePlay.RemoveCallbacks(this);
        gameInputActions?.Disable();
        DisableSmashMode();
        DisableSwapMode();
        DisableRocketMode();
        DisableMatchMode();
    }

    public static void CreateInputInstance()
    {
        gameInputActions ??= new GlintrowInputActions();
        gameInputActions.Enable();
    }

    public static void EnableGameplayInput()
    {
        CreateInputInstance();
        gameInputActions!.GamePlay.Enable();
    }

    public static void DisableGameplayInput()
    {
        // Creating first guarantees an instance to act on. Mode flags and subscriptions stay as
        // they are, so EnableGameplayInput resumes the mode that was active.
        CreateInputInstance();
        gameInputActions!.GamePlay.Disable();
    }

    // ----- modes -----

    public void EnableMatchMode()
    {
        if (isMatchModeEnabled) return;
        CreateInputInstance();
        DisableSmashMode();
        DisableSwapMode();
        DisableRocketMode();
        gameInputActions!.GamePlay.AddCallbacks(this);
        isMatchModeEnabled = true;
        OnMatchModeEnabled?.Invoke();
    }

    public void DisableMatchMode()
    {
        gameInputActions?.GamePlay.RemoveCallbacks(this);
        isMatchModeEnabled = false;
    }

    public void EnableSwapMode()
    {
        DisableMatchMode();
        DisableSmashMode();
        DisableRocketMode();
        // The other modes are off by now even if swap mode was already on. Returning here keeps
        // the release handler subscribed once, so the single removal in DisableSwapMode is enough.
        if (swapMode) return;
        swapMode = true;
        ListenForTapPress(true);
        gameInputActions!.GamePlay.UnClck.performed += SelectBlockForSwap;
    }

    /// <summary>Leaving swap mode drops the picks and their highlight, so none leaks into the next chain.</summary>
    public void DisableSwapMode()
    {
        if (!swapMode) return;
        swapMode = false;
        ListenForTapPress(false);
        gameInputActions!.GamePlay.UnClck.performed -= SelectBlockForSwap;
        foreach (var b in _selectables) if (b.Exists()) b.Unhighlight();
        _selectables.Clear();
    }

    public void EnableSmashMode()
    {
        DisableMatchMode();
        DisableSwapMode();
        DisableRocketMode();
        if (smashMode) return;
        smashMode = true;
        ListenForTapPress(true);
        gameInputActions!.GamePlay.UnClck.performed += SelectBlockForSmash;
    }

    public void DisableSmashMode()
    {
        if (!smashMode) return;
        smashMode = false;
        ListenForTapPress(false);
        gameInputActions!.GamePlay.UnClck.performed -= SelectBlockForSmash;
    }

    public void EnableRocketMode()
    {
        DisableMatchMode();
        DisableSwapMode();
        DisableSmashMode();
        if (rocketMode) return;
        rocketMode = true;
        ListenForTapPress(true);
        gameInputActions!.GamePlay.UnClck.performed += SelectBlockForRocket;
    }

    public void DisableRocketMode()
    {
        if (!rocketMode) return;
        rocketMode = false;
        ListenForTapPress(false);
        gameInputActions!.GamePlay.UnClck.performed -= SelectBlockForRocket;
    }

    void ListenForTapPress(bool on)
    {
        // A press made before arming must not count, so the note is cleared on every switch.
        // Removing before adding keeps at most one subscription.
        tapPressed = false;
        gameInputActions!.GamePlay.Click.performed -= NoteTapPress;
        if (on) gameInputActions.GamePlay.Click.performed += NoteTapPress;
    }

    void NoteTapPress(CallbackContext context) => tapPressed = GetBlockControllerByRaycast(Pointer.Position) != null;

    /// <summary>The block a tap mode's release picks: the one under the finger, when the press was the board's.</summary>
    BlockController? TappedBlock()
    {
        // The note is used up by the release, whether or not a block is found. The press only
        // decides that a pick is allowed; the block under the finger at release decides which one,
        // so sliding from one block to another picks the second.
        var pressed = tapPressed;
        tapPressed = false;
        return pressed ? GetBlockControllerByRaycast(Pointer.Position) : null;
    }

    public bool IsSwapMode => swapMode;
    public bool IsSmashMode => smashMode;
    public bool IsRocketMode => rocketMode;

    // ----- raycasts -----

    public BlockController? GetBlockControllerByRaycast(Vector2 pos)
    {
        if (!TryGetGraphicRaycastResults(pos, out var results)) return null;
        // Only the first hit counts, so an interface graphic listed before a block hides it. With
        // the default masks a hit on layer 8 goes on to the block that owns the graphic, and a hit
        // on another layer gives null.
        var top = results[0].Node;
        if ((uiLayer & (1 << top.Layer)) != 0) return null;
        if ((layers & (1 << top.Layer)) == 0) return null;
        return top.GetInParent<BlockController>();
    }

    public bool TryGetGraphicRaycastResults(Vector2 pos, out List<Graphic> results)
    {
        Renderer.Raycast(pos, hits);
        results = hits;
        return hits.Count > 0;
    }

    public Vector3 ConvertTouchPosToCameraOverlay(Vector2 pos)
    {
        var world = Renderer.ScreenToWorld(pos);
        return new Vector3(world, 0);
    }

    public bool IsAlreadyAdded(BlockController b) => _selectables.Exists(x => x.index == b.index);

    /// <summary>
    /// True for the block before the end of the chain, not for the end itself: in A, B, C it is B.
    /// Track uses this to undo C when the finger goes back to B.
    /// </summary>
    public bool IsLastBlock(BlockController b) => _selectables.Count >= 2 && _selectables[^2].index == b.index;

    public bool IsAvailableMatch(BlockController newBlock)
    {
        var n = _selectables.Count;
        // Chain rule: any first block, a second of the same level, then each one equal to the last
        // or one level above. Levels 3, 3, 4, 5 pass; 3, 4 fails at the second block and 3, 3, 5
        // at the third.
        if (n == 0) return true;
        if (n == 1) return newBlock.level == _selectables[0].level;
        var last = _selectables[^1].level;
        return newBlock.level == last || newBlock.level == last + 1;
    }

    // ----- match mode -----

    public void OnClick(CallbackContext context)
    {
        if (!context.performed || _isClick) return;
        // The hint's chain is being found on this board: no chain starts until it is drawn.
        if (HintController.IsSearching) return;
        // Set even when the press misses the blocks, so a drag that starts beside them can still
        // begin a chain in Track.
        _isClick = true;
        var pos = Pointer.Position;
        lastPoint = pos;
        hasLastPoint = true;
        var b = GetBlockControllerByRaycast(pos);
        if (b != null && _selectables.Count == 0) Select(b);
    }

    public void OnPoint(CallbackContext context)
    {
        if (!context.performed || !_isClick) return;
        var pos = context.ReadValue<Vector2>();
        // A fast finger can jump over a cell between two reported positions: walk the way in short steps.
        var from = hasLastPoint ? lastPoint : pos;
        // A move of 35 gives 3 steps of about 11.7, and one under 10 gives a single step. Only the
        // last step reports, so one move raises OnSelectionUpdate at most once.
        var steps = Math.Max(1, (int)(Vector2.Distance(from, pos) / 10));
        for (var s = 1; s <= steps; s++) Track(Vector2.Lerp(from, pos, s / (float)steps), report: s == steps);
        lastPoint = pos;
        hasLastPoint = true;
    }

    void Track(Vector2 pos, bool report)
    {
        var b = GetBlockControllerByRaycast(pos);
        if (b != null)
        {
            // Going back to the block before the end removes the end; other blocks already in the
            // chain are ignored, so no cell is added twice.
            if (IsAlreadyAdded(b))
            {
                if (_selectables.Count >= 2 && IsLastBlock(b))
                {
                    _selectables[^1].Unclick();
                    _selectables.RemoveAt(_selectables.Count - 1);
                    Feedback();
                }
            }
            else if (_selectables.Count == 0
                || (BlockMatchController.CheckAdject(_selectables[^1].index, b.index, out _) && IsAvailableMatch(b)))
            {
                Select(b);
            }
        }
        if (!report) return;
        var p = ConvertTouchPosToCameraOverlay(pos);
        OnSelectionUpdate?.Invoke(_selectables, new Vector2(p.X, p.Y));
    }

    void Select(BlockController b)
    {
        b.Click();
        _selectables.Add(b);
        Feedback();
    }

    static void Feedback()
    {
        SoundManager.Instance?.PlaySelectSound();
        HapticManager.Instance?.PlaySoftHaptic();
    }

    public void OnUnClck(CallbackContext context)
    {
        if (!context.performed) return;
        OnFingerUp?.Invoke();
        _isClick = false;
        hasLastPoint = false;
        if (_selectables.Count == 0) return;
        // One block is no chain: it is released without a report. Two or more are reported before
        // the list is cleared.
        if (_selectables.Count == 1) _selectables[0].Unclick();
        else onSelected?.Invoke(_selectables);
        _selectables.Clear();
    }

    // ----- tap modes -----

    void SelectBlockForSwap(CallbackContext context)
    {
        var b = TappedBlock();
        if (b == null) return;
        var picked = _selectables.FindIndex(x => x.index == b.index);
        if (picked >= 0)
        {
            // Tapping a picked block again takes it back, and the next pick then counts as the
            // first.
            _selectables.RemoveAt(picked);
            b.Unhighlight();
            return;
        }
        _selectables.Add(b);
        b.Highlight();
        if (_selectables.Count == 1) onFirstSwapBlockSelected?.Invoke(b);
        if (_selectables.Count < 2) return;
        onSecondSwapBlockSelected?.Invoke(b);
        // The pair is copied because the working list is emptied before onSwap. DisableSwapMode
        // then finds no picks and leaves the highlights of the pair untouched.
        var pair = new List<BlockController>(_selectables);
        _selectables.Clear();
        onSwap?.Invoke(pair);
        DisableSwapMode();
        Invoke(EnableMatchMode, 0.5f);
    }

    void SelectBlockForSmash(CallbackContext context)
    {
        if (TappedBlock() is { } b) onSmash?.Invoke(b);
    }

    void SelectBlockForRocket(CallbackContext context)
    {
        if (TappedBlock() is { } b) onRocket?.Invoke(b);
    }
}
