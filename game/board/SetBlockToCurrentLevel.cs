using Engine;
using Quillmoor.PlayerInfo;

/// <summary>Keeps an interface tile showing the player's current level while it is enabled.</summary>
public sealed class SetBlockToCurrentLevel : Component
{
    public BlockInUI? blockInUI;

    protected override void OnEnable()
    {
        ShowCurrentLevel();
        PlayerInfoHandler.OnCurrentLevelChanged += OnLevelChanged;
    }

    protected override void OnDisable() => PlayerInfoHandler.OnCurrentLevelChanged -= OnLevelChanged;

    void OnLevelChanged(long previous, long current) => ShowCurrentLevel();

    void ShowCurrentLevel()
    {
        if (blockInUI.Exists()) blockInUI!.SetLevel(PlayerInfoHandler.GetCurrentLevel());
    }
}
