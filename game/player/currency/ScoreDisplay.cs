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

    // What the label shows, so that the count-up, which asks every frame, makes a text only when it changes.
    (double Shown, string Suffix, string Language, string Text)? shown;

    // The last text any display made: the score and the best score count up together while a run sets a new best,
    // and the second display takes the first one's text instead of making the same one again.
    static (double Shown, string Suffix, string Language, string Text)? lastMade;

    public void SetScoreText(HugeNumber score)
    {
        if (scoreText == null) return;
        var parts = NumberFormatting.ScoreParts(score);
        var language = Glintrow.UI.GameText.Localization.CurrentLanguage;
        if (shown is { } s && Shows(s, parts, language) && ReferenceEquals(s.Text, scoreText.Text)) return;
        var text = lastMade is { } made && Shows(made, parts, language)
            ? made.Text
            : Glintrow.UI.GameText.Figures(NumberFormatting.ScoreText(parts));
        scoreText.Text = text;
        shown = lastMade = (parts.Shown, parts.Suffix, language, text);
        OnScoreTextChanged();
    }

    static bool Shows((double Shown, string Suffix, string Language, string Text) made, (double Shown, string Suffix) parts, string language) =>
        made.Shown == parts.Shown && made.Suffix == parts.Suffix && made.Language == language;

    /// <summary>Called after the label has been given a new text.</summary>
    protected virtual void OnScoreTextChanged() { }
}
