using Abilities;
using Quillmoor.PlayerInfo;

// The ability handler's events, which the board and the screens listen to. AbilityHandler.cs holds the rest.
public partial class AbilityHandler
{
    public static event Action? onUndo;
    public static event Action? onHint;
    public static event Action? onInsufficienGem;
    public static event Action? onHintUsed;
    public static event Action? onInitializebtns;
    public static event Action<GameSnapshot>? onUndoConfirmed;
    public static event Action? onSwapEnabled;
    public static event Action? onSmashEnabled;

    /// <summary>True for the column rocket (RocketV), false for the row rocket.</summary>
    public static event Action<bool>? onRocketEnabled;

    public static event Action? onAbilityCanceled;
}

/// <summary>The in-game button of one ability.</summary>
public partial class AbilityButton
{
    public static event Action<AbilityName, bool>? onAbilityButtonClicked;

    protected static void RaiseAbilityButtonClicked(AbilityName name, bool canAfford) => onAbilityButtonClicked?.Invoke(name, canAfford);
}

/// <summary>The button that cancels an armed ability.</summary>
public partial class AbilityCancelButton
{
    public static event Action? onAbilityCanceled;

    protected static void RaiseAbilityCanceled() => onAbilityCanceled?.Invoke();
}
