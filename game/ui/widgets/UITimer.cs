using System.Globalization;
using Engine;
using Glintrow.UI;

namespace UI.UIV2.Scripts.Components;

/// <summary>The countdown of a time-limited offer: hours, minutes and seconds, with the days in front when there are any.</summary>
public sealed class UITimer : Component
{
    public TermLabel? timerText;
    public Node? timerParent;
    TimeSpan _timeSpan;
    bool _isTimerActive;

    public bool IsCounting => _isTimerActive;

    public void EnableTimer(TimeSpan timeSpan)
    {
        _timeSpan = timeSpan;
        timerParent?.SetActive(true);
        _isTimerActive = true;
    }

    public void DisableTimer()
    {
        timerParent?.SetActive(false);
        _isTimerActive = false;
    }

    protected override void OnUpdate()
    {
        if (_isTimerActive) UpdateTimer();
    }

    public void UpdateTimer()
    {
        _timeSpan -= TimeSpan.FromSeconds(Time.DeltaTime);
        timerText?.SetLiteral(Format(_timeSpan));
        if (_timeSpan.TotalSeconds <= 0) DisableTimer();
    }

    /// <summary>"05:03:09", or "2:05:03:09" with two days left.</summary>
    public static string Format(TimeSpan left) =>
        left.Days <= 0
            ? left.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture)
            : left.ToString(@"d\:hh\:mm\:ss", CultureInfo.InvariantCulture);
}
