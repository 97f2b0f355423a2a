using Engine;

namespace UI.Scripts;

/// <summary>A button that another menu screen carries to open one of the tabs; a tap raises the tab's shortcut event.</summary>
public abstract class TabShortcutButton : Component
{
    public Button? _button;

    protected override void OnCreate() => _button ??= Node.Get<Button>() ?? Node.GetInChildren<Button>();

    protected override void OnEnable()
    {
        if (_button != null) _button.onClick += Raise;
    }

    protected override void OnDisable()
    {
        if (_button != null) _button.onClick -= Raise;
    }

    protected abstract void Raise();
}

/// <summary>Opens the leaderboard tab.</summary>
public sealed class LeaderboardButton : TabShortcutButton
{
    public static event Action? onLeaderboardButtonClicked;

    protected override void Raise() => onLeaderboardButtonClicked?.Invoke();
}

/// <summary>Opens the profile tab.</summary>
public sealed class ProfileButton : TabShortcutButton
{
    public static event Action? onProfileButtonClicked;

    protected override void Raise() => onProfileButtonClicked?.Invoke();
}
