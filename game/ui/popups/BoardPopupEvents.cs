// The decisions that the board's pop-ups hand back to the board. Each view's own file holds the rest of it.

/// <summary>The end-of-game confirmation after running out of moves.</summary>
public partial class OutOfMovesConfirmView
{
    public static event Action? onGameOverConfirmed;

    protected static void RaiseGameOverConfirmed() => onGameOverConfirmed?.Invoke();
}

/// <summary>The eliminated-block pop-up.</summary>
public partial class EliminationView
{
    public static event Action<long>? onEliminationAllowed;

    protected static void RaiseEliminationAllowed(long level) => onEliminationAllowed?.Invoke(level);
}

/// <summary>The new-block pop-up.</summary>
public partial class NewBlockView
{
    public static event Action<long>? onNewBlockAdded;

    protected static void RaiseNewBlockAdded(long pow) => onNewBlockAdded?.Invoke(pow);
}

/// <summary>The double-block offer.</summary>
public partial class DoubleBlockView
{
    public static event Action<bool, long, BlockController>? onDoubleBlockDoubleOffered;

    protected static void RaiseDoubleBlockDoubleOffered(bool isDoubled, long newLevel, BlockController block) =>
        onDoubleBlockDoubleOffered?.Invoke(isDoubled, newLevel, block);
}

/// <summary>The unlock pop-up of a new greatest block.</summary>
public partial class UnlockBlockView
{
    public static event Action<long>? onNewBlockUnlocked;

    protected static void RaiseNewBlockUnlocked(long level) => onNewBlockUnlocked?.Invoke(level);
}

/// <summary>The bonus-level offer.</summary>
public partial class StartBonusLevelView
{
    public static event Action? onRefuseToPlayBonus;

    protected static void RaiseRefuseToPlayBonus() => onRefuseToPlayBonus?.Invoke();
}
