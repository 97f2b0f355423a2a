using Engine;
using Ottervale.Utils;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

/// <summary>Adds the value of every merge to the score. One instance serves the whole process.</summary>
public sealed class ScoreManager : Component
{
    static ScoreManager? instance;

    protected override void OnEnable()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        GameMaster.onMergeStart -= IncreaseScore;
        GameMaster.onMergeStart += IncreaseScore;
    }

    protected override void OnDisable()
    {
        if (instance == this) GameMaster.onMergeStart -= IncreaseScore;
    }

    /// <summary>Listener of the board's merge-start event, with the value of the new block.</summary>
    internal void IncreaseScore(HugeNumber mergeValue) => PlayerInfoHandler.IncreaseScore(mergeValue);
}
