using Engine;
using Quillmoor.PlayerInfo;
using Quillmoor.RemoteConfig.Models.DifficultyConfig;

namespace Components;

/// <summary>
/// Decides which levels new blocks get: the spawn range, drawn from for every new or refilled block, and moved
/// up when the player unlocks a new greatest block (the levels below it then leave the board).
/// </summary>
public sealed class BlockHandler : Component
{
    readonly SpawnRange range = new();
    Random rand = new();

    /// <summary>Block backgrounds offered to the bonus level.</summary>
    public List<BlockSprite> backgrounds = [.. Glintrow.UI.Palette.Blocks.Select(c => new BlockSprite(c))];

    public static event Action<long>? onNewBlockAllowed;
    public static event Action<long>? onEliminationAllowed;
    public static event Action<long>? onBlockEliminated;

    /// <summary>A new greatest block did not move the range.</summary>
    public event Action<long>? onBlockChangeDecided;

    public long powerToEliminate => range.powerToEliminate;
    public long maxPowerToGenerate => range.maxPowerToGenerate;
    public long powerToAllowElimination => range.powerToAllowElimination;
    public long PowerToEliminate => range.PowerToEliminate;

    public static DifficultyConfig difficultyData => DifficultyConfigPlayerPrefs.CurrentInstance;

    protected override void OnCreate() => rand = new Random(Rng.Range(0, int.MaxValue));

    // Always listen while enabled: the schedule flag can change in the middle of a scene.
    protected override void OnEnable()
    {
        UnlockBlockView.onNewBlockUnlocked += ObserverGreatestBlock;
        NewBlockView.onNewBlockAdded += RaiseBlockEleminated;
    }

    protected override void OnDisable()
    {
        UnlockBlockView.onNewBlockUnlocked -= ObserverGreatestBlock;
        NewBlockView.onNewBlockAdded -= RaiseBlockEleminated;
    }

    public void CalculateParameters(long level) =>
        range.CalculateParameters(level == -1 ? PlayerInfoHandler.GetCurrentLevel() : level, difficultyData);

    public void CalculateGenerateAndEliminatePower(long level) => range.CalculateGenerateAndEliminatePower(level, difficultyData);

    public void OldLogic(long currentLevel) => range.OldLogic(currentLevel, difficultyData);

    public void ApplySpawnScheduleLogic(long currentLevel) => range.ApplySpawnScheduleLogic(currentLevel, difficultyData);

    public long Rand() => range.Rand(rand);

    public void ObserverGreatestBlock(long powOfTwo)
    {
        var change = range.ObserverGreatestBlock(powOfTwo, difficultyData);
        switch (change.Kind)
        {
            case SpawnRangeChangeKind.BlockChangeDecided: onBlockChangeDecided?.Invoke(change.Argument); break;
            case SpawnRangeChangeKind.NewBlockAllowed: onNewBlockAllowed?.Invoke(change.Argument); break;
            case SpawnRangeChangeKind.BlockEliminated: onBlockEliminated?.Invoke(change.Argument); break;
        }
    }

    public void RaiseBlockEleminated(long obj) => onEliminationAllowed?.Invoke(range.powerToEliminate);

    /// <summary>Two different backgrounds, drawn with the shared random source.</summary>
    public List<BlockSprite> GetTwoRandomColor()
    {
        var i = Rng.Range(0, backgrounds.Count);
        int j;
        do j = Rng.Range(0, backgrounds.Count);
        while (j == i && backgrounds.Count > 1);
        return [backgrounds[i], backgrounds[j]];
    }
}
