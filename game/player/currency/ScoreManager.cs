using Engine;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;

/// <summary>Adds the value of every merge to the score. One instance serves the whole process.</summary>
public sealed class ScoreManager : Component
{
    static ScoreManager? instance;

    protected override void OnEnable()
    {
        if (instance.Exists() && instance != this)
        {
            Node.Destroy();
            return;
        }

        instance = this;
        SceneManager.DontDestroyOnLoad(Node);
    }

    /// <summary>Listener of the board's merge-start event, with the value of the new block.</summary>
    internal void IncreaseScore(HugeNumber mergeValue) => PlayerInfoHandler.IncreaseScore(mergeValue);
}
