using System.Globalization;
using Components;
using Engine;
using Engine.Audio;
using Engine.Scheduling;
using Ottervale.SoundManager;
using Quillmoor.Analytics;
using Quillmoor.Analytics.Constants.ProgressionStatus;
using Quillmoor.Analytics.Services;
using Quillmoor.PlayerInfo;

/// <summary>
/// Decides what each created block means for the run's progress. A new greatest block raises the current level,
/// reports every level passed, plays the confetti sound and a second later either announces the level (from level
/// 10 on, which opens the unlock flow) or ends the turn. A block one level below a greatest block above level 10
/// offers the double-block upgrade. Anything else ends the turn at once. The current level lives in the player
/// record only; the recorder keeps no state of its own.
/// </summary>
public partial class PlayerMatchProgressRecorder : Component
{
    /// <summary>The progression stream that level events are reported under.</summary>
    public const string LevelType = "Main";

    const float ConfettiVolume = 0.5f;
    const float AnnouncementDelay = 1f;

    /// <summary>The clip played for a new greatest block.</summary>
    public AudioClip? confettiSfx = SoundSynth.Compliment;

    protected override void OnEnable()
    {
        GameMaster.onBlockCreated -= ObserveBlockCreation;
        GameMaster.onBlockCreated += ObserveBlockCreation;
    }

    protected override void OnDisable()
    {
        GameMaster.onBlockCreated -= ObserveBlockCreation;
        StopAllRoutines();
    }

    /// <summary>Runs inside the board's block-created notice, so an at-once decision ends the turn before the merge goes on.</summary>
    public void ObserveBlockCreation(long newBlockLevel, BlockController blockController, int blocksCount)
    {
        var current = PlayerInfoHandler.GetCurrentLevel();
        switch (GreatestBlockProgression.ObserveBlockCreation(current, newBlockLevel))
        {
            case BlockCreationOutcome.NewGreatestBlock:
                SendProgressionEvents(newBlockLevel - current, current);
                ChangeCurrentLevelData(newBlockLevel);
                break;
            case BlockCreationOutcome.GreatestBlockCreateAgain:
                OnGreatestBlockCreateAgain?.Invoke(newBlockLevel, blockController, null);
                break;
            default:
                onGreatestBlockDontChanged?.Invoke();
                break;
        }
    }

    /// <summary>Reports the <paramref name="diff"/> levels passed from <paramref name="newBlockLevel"/> (the old current level) on, ascending.</summary>
    public void SendProgressionEvents(long diff, long newBlockLevel)
    {
        var scoreExponent = PlayerInfoHandler.GetScore().Exponent;
        foreach (var (completed, started) in GreatestBlockProgression.LevelsPassed(newBlockLevel, newBlockLevel + diff))
        {
            ReportLevelCompleted(completed, (int)scoreExponent);
            ReportLevelStarted(started);
            ReportAttributionLevelStart(started);
        }
    }

    /// <summary>Records the new greatest level and starts its announcement.</summary>
    public void ChangeCurrentLevelData(long newBlockLevel)
    {
        PlayerInfoHandler.SetCurrentLevel(newBlockLevel);
        StartRoutine(Announce(newBlockLevel));
        MyDebug.Verbose($" New greatest block: {newBlockLevel}");
    }

    IEnumerator<object?> Announce(long level)
    {
        PlayConfettiSound();
        yield return Wait.Seconds(AnnouncementDelay);
        if (GreatestBlockProgression.AnnouncesGreatestBlock(level))
        {
            onGreatestBlockChanged?.Invoke(level);
        }
        else
        {
            onGreatestBlockDontChanged?.Invoke();
        }
    }

    static void ReportLevelCompleted(long level, int scoreExponent) =>
        AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.CompleteLevel, LevelType, level.ToString(CultureInfo.InvariantCulture), scoreExponent);

    static void ReportLevelStarted(long level) =>
        AnalyticsManager.ProgressionEvent(QuillmoorProgressionStatus.StartLevel, LevelType, level.ToString(CultureInfo.InvariantCulture));

    static void ReportAttributionLevelStart(long level) => AdTraceHelper.TrackLevelStart((int)Math.Min(level, int.MaxValue));

    void PlayConfettiSound()
    {
        if (confettiSfx is not null) SoundManager.Instance?.PlayClipOnce(confettiSfx, ConfettiVolume);
    }
}
