using Engine;

/// <summary>The global game state that the whole game consults before showing pop-ups. It outlives the scene.</summary>
public sealed class GameStateObserver : Component
{
    static GameState _currentState = GameState.None;

    public static GameState CurrentState => _currentState;

    public static event Action<GameState>? OnStateChanged;

    /// <summary>Actions to run once at the next change to <see cref="GameState.Idle"/>.</summary>
    public static Action? IdleOneTimeAction;

    /// <summary>Ignored while onboarding shows; a change to Idle then runs and clears the one-shot actions.</summary>
    public static void ChangeState(GameState newState)
    {
        if (_currentState == GameState.ShowingOnboarding) return;
        Set(newState);
        if (newState != GameState.Idle) return;
        var actions = IdleOneTimeAction;
        IdleOneTimeAction = null;
        actions?.Invoke();
    }

    /// <summary>Leaves onboarding for Idle without running the one-shot actions.</summary>
    public static void ExitOnboardingState() => Set(GameState.Idle);

    /// <summary>The board going away always leaves the state at None, also during onboarding.</summary>
    internal static void ResetToNone() => Set(GameState.None);

    static void Set(GameState s)
    {
        _currentState = s;
        OnStateChanged?.Invoke(s);
    }
}

public enum GameState
{
    None = 0,
    GameStart = 1,
    Merging = 2,
    Idle = 3,
    ShowingOnboarding = 4,
    GameOver = 5,
    Swapping = 6,
}
