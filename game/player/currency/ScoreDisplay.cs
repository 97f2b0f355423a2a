using Engine;
using Engine.Scheduling;
using Quillmoor.PlayerInfo;
using Quillmoor.Utilities;
using Quillmoor.Utilities.ScientificAlphabeticNotation;

/// <summary>Shows the current score on a label and counts it up over half a second of game time when it rises.</summary>
public class ScoreDisplay : Component
{
    const double CountUpSeconds = 0.5;

    Routine? countUp;

    public Label? scoreText;

    protected override void OnEnable()
    {
        PlayerInfoHandler.OnScoreChange += ChangeScore;
        SetScoreText(PlayerInfoHandler.GetScore());
    }

    protected override void OnDisable()
    {
        PlayerInfoHandler.OnScoreChange -= ChangeScore;
        StopCountUp();
    }

    /// <summary>A fall shows the new score at once; a rise counts from the old score to the new one.</summary>
    public void ChangeScore(HugeNumber oldScore, HugeNumber newScore)
    {
        StopCountUp();
        if (oldScore >= newScore)
        {
            SetScoreText(newScore);
            return;
        }

        countUp = StartRoutine(CountUp(oldScore, newScore));
    }

    protected void StopCountUp()
    {
        StopRoutine(countUp);
        countUp = null;
    }

    IEnumerator<object?> CountUp(HugeNumber from, HugeNumber to)
    {
        var shown = from;
        var step = to - from;
        var mark = Engine.Time.Now;
        while (shown < to)
        {
            yield return null;
            shown += step * new HugeNumber((Engine.Time.Now - mark) / CountUpSeconds);
            if (shown > to) shown = to;
            SetScoreText(shown);
            mark = Engine.Time.Now;
        }
    }

    public virtual void SetScoreText(HugeNumber score)
    {
        if (scoreText != null) scoreText.Text = Glintrow.UI.GameText.Digits(NumberFormatting.ToScientificFormat(score));
    }
}
