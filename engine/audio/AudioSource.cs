namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time through <see cref="AudioMixer"/>. Set up on the main thread; the mixer reads it on the
/// audio thread. Without an audio device nothing is heard, but the source still plays for the clip's length, so a
/// pool of sources frees them as it would with sound.
/// </summary>
public sealed class AudioSource : Component
{
    internal double Cursor;     // position in clip samples, advanced by the mixer
    internal volatile bool MixerDone;
    double endsAt;
    bool playing;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1;

    /// <summary>Playback speed: 2 plays an octave up in half the time. 0 holds the sound still.</summary>
    public float Pitch { get; set; } = 1;

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>-1 is left, 1 right.</summary>
    public float StereoPan { get; set; }

    /// <summary>0 is the most important, 256 the least; when every voice is busy the least important gives way.</summary>
    public int Priority { get; set; } = 128;

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying
    {
        get
        {
            if (!playing) return false;
            if (MixerDone) return playing = false;
            if (Loop || Pitch <= 0 || AudioMixer.HasOutput) return true;
            if (Time.UnscaledNow < endsAt) return true;
            return playing = false;
        }
    }

    /// <summary>Copies every setting but the playing state.</summary>
    public void CopySettingsFrom(AudioSource other)
    {
        Clip = other.Clip;
        Volume = other.Volume;
        Pitch = other.Pitch;
        Loop = other.Loop;
        Mute = other.Mute;
        StereoPan = other.StereoPan;
        Priority = other.Priority;
        PlayOnAwake = other.PlayOnAwake;
    }

    /// <summary>Plays the clip from its start; a source already playing starts over.</summary>
    public void Play()
    {
        if (Clip == null || IsDestroyed) return;
        AudioMixer.Remove(this);
        Cursor = 0;
        MixerDone = false;
        endsAt = Time.UnscaledNow + (Pitch > 0 ? Clip.Length / Pitch : 0);
        playing = true;
        AudioMixer.Add(this);
    }

    /// <summary>Stops at once for the game; what is heard fades out over a few milliseconds.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = false;
        AudioMixer.Release(this);
    }

    protected override void OnStart()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnDestroy()
    {
        Stop();
        AudioMixer.Remove(this);
    }
}
