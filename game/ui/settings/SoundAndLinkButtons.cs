using Engine;
using Engine.Audio;
using Engine.Device;
using Glintrow.UI;
using Ottervale.SoundManager;

/// <summary>A component that answers the taps of one button, and listens to it only while enabled.</summary>
public abstract class TapListener : Component
{
    Button? listened;

    /// <summary>The button whose taps this answers; the one on the same object when none was set.</summary>
    protected abstract Button? Tapped { get; set; }

    protected abstract void OnTap();

    protected override void OnEnable()
    {
        Tapped ??= Node.Get<Button>();
        listened = Tapped;
        if (listened == null) return;
        listened.onClick -= OnTap;
        listened.onClick += OnTap;
    }

    protected override void OnDisable()
    {
        if (listened != null) listened.onClick -= OnTap;
    }
}

/// <summary>
/// A sound switch written out in words: "Sound: On" or "Sound: Off", turned over on a tap. It follows the sound
/// turned over by any other switch while it is enabled.
/// </summary>
public sealed class ToggleSoundButton : TapListener
{
    public const string SoundOnTerm = "Sound: On";
    public const string SoundOffTerm = "Sound: Off";

    public Button? _button;
    public TermLabel? _buttonLabel;

    protected override Button? Tapped { get => _button; set => _button = value; }

    protected override void OnCreate()
    {
        _button ??= Node.Get<Button>() ?? Node.GetInChildren<Button>(includeInactive: true);
        _buttonLabel ??= Node.GetInChildren<TermLabel>(includeInactive: true);
        SetText();
    }

    protected override void OnTap() => ToggleSound();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetText();
        SoundManager.OnSoundStateChange -= ShowState;
        SoundManager.OnSoundStateChange += ShowState;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SoundManager.OnSoundStateChange -= ShowState;
    }

    public void SetText() => ShowState(SoundManager.IsSfxEnabled);

    // The change is announced before it is stored: the announced state is the one to show.
    void ShowState(bool on)
    {
        if (_buttonLabel != null) _buttonLabel.Term = on ? SoundOnTerm : SoundOffTerm;
    }

    public void ToggleSound()
    {
        SoundManager.Instance?.ToggleSound();
        SetText();
    }
}

/// <summary>Plays a short sound when its button is tapped.</summary>
public sealed class ButtonSfx : TapListener
{
    public Button? button;
    public AudioClip? audioClip;
    public float volume = 1;

    protected override Button? Tapped { get => button; set => button = value; }

    protected override void OnTap() => PlaySfx();

    public void PlaySfx() => SoundManager.Instance?.PlayClipOnce(audioClip, volume, -1);
}

/// <summary>Opens a fixed link with the system's handler when its button is tapped.</summary>
public sealed class LinkOpenerButton : TapListener
{
    public string url = "";
    public Button? button;

    protected override Button? Tapped { get => button; set => button = value; }

    protected override void OnTap() => OpenLink();

    public void OpenLink()
    {
        if (!Platform.OpenUrl(url)) Log.Warning("The link could not be opened: " + url);
    }
}
