namespace Quillmoor.RemoteConfig.Models.DifficultyConfig;

/// <summary>What the spawn schedule does past its last rule.</summary>
public enum TailMode
{
    Disabled = 0,
    ShiftFromLast = 1,
    RepeatLast = 2,
    ClampToLast = 3,
}
