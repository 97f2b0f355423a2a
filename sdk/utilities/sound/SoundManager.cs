using Engine;
using Engine.Audio;
using Ottervale.SoundManager.Utils;
using Ottervale.Utils;
using Quillmoor.RemoteConfig.Models.SoundConfig;

namespace Ottervale.SoundManager;

/// <summary>
/// Plays the game's short sound effects through a pool of sources that grows whenever every source is busy: the
/// rising note of each chained block, the merge sound and one-shot clips handed in by others. Owns the player's
/// effects switch. One per process, kept across scene loads; a second one removes its object.
/// </summary>
public sealed class SoundManager : Component
{
    const float ThemeVolume = 0.25f;

    static SoundManager? _instance;

    /// <summary>The stored remote sound theme; the game joins it up as it makes its managers. Read at every select and merge sound.</summary>
    public static Func<SoundConfig> Config { get; set; } = static () => new SoundConfig();

    public static event Action<bool>? OnSoundStateChange;

    public List<AudioClip> pianoNotes = [];
    public List<AudioClip> reversedPianoNotes = [];
    public AudioSource? referenceSource;
    public AudioClip? bubbleSound;
    public AudioClip? bubbleMergeSound;
    public List<AudioSource> activeSources = [];
    internal readonly List<AudioSource> _oneShotSource = [];
    public int noteStrike;
    public int reverseNoteStrike;

    public static SoundManager? Instance => _instance.Alive();

    public static bool IsSfxEnabled => SoundManagerPlayerPrefs.IsSfxEnabled;

    public IReadOnlyList<AudioSource> OneShotSources => _oneShotSource;

    protected override void OnCreate()
    {
        if (!Singleton.Claim(ref _instance, this)) return;
        // Sounds not supplied by the scene are the synthesised set.
        if (pianoNotes.Count == 0) pianoNotes.AddRange(SoundSynth.PianoNotes);
        if (reversedPianoNotes.Count == 0) reversedPianoNotes.AddRange(SoundSynth.ReversedPianoNotes);
        bubbleSound ??= SoundSynth.Bubble;
        bubbleMergeSound ??= SoundSynth.BubbleMerge;
        referenceSource ??= Node.Add<AudioSource>();
    }

    public void ToggleSound()
    {
        if (IsSfxEnabled) DisableSound();
        else EnableSound();
    }

    public void EnableSound()
    {
        OnSoundStateChange?.Invoke(true);
        SoundManagerPlayerPrefs.IsSfxEnabled = true;
    }

    /// <summary>Stops the long-lived sources; one-shot sounds already playing play to their end.</summary>
    public void DisableSound()
    {
        OnSoundStateChange?.Invoke(false);
        SoundManagerPlayerPrefs.IsSfxEnabled = false;
        PlayActiveSounds(false);
    }

    /// <summary>Plays a clip once on an idle pooled source. A volume or pitch of 0 or less means 1.</summary>
    public void PlayClipOnce(AudioClip? clip, float volume = 1, float pitch = -1)
    {
        if (!IsSfxEnabled) return;
        var source = _oneShotSource.Find(static s => !s.IsPlaying);
        if (source == null)
        {
            source = Node.Add<AudioSource>();
            if (referenceSource != null) source.CopySettingsFrom(referenceSource);
            _oneShotSource.Add(source);
        }
        source.Clip = clip;
        source.Volume = volume > 0 ? volume : 1;
        source.Pitch = pitch > 0 ? pitch : 1;
        source.Play();
    }

    /// <summary>The sound of a block joining the chain.</summary>
    public void PlaySelectSound()
    {
        if (IsBubbleTheme()) PlayClipOnce(bubbleSound, ThemeVolume, -1);
        else PlayNext(pianoNotes, ref noteStrike);
    }

    /// <summary>The sound of a merge.</summary>
    public void PlayMergeSound()
    {
        if (IsBubbleTheme()) PlayClipOnce(bubbleMergeSound, ThemeVolume, -1);
        else PlayNext(reversedPianoNotes, ref reverseNoteStrike);
    }

    static bool IsBubbleTheme() => Config().soundType == "bubble";

    // The melody carries on from one chain to the next and wraps after the last note.
    void PlayNext(List<AudioClip> notes, ref int strike)
    {
        if (notes.Count == 0) return;
        var index = strike % notes.Count;
        strike = index;
        PlayClipOnce(notes[index], ThemeVolume, -1);
        strike++;
    }

    /// <summary>Plays or stops a long-lived source and keeps <see cref="activeSources"/> up to date. A pitch of 0 holds.</summary>
    public void PlaySource(AudioSource source, float volume, float pitch, bool state)
    {
        if (!state || !IsSfxEnabled)
        {
            source.Stop();
            activeSources.Remove(source);
            return;
        }
        source.Volume = volume > 0 ? volume : 1;
        source.Pitch = pitch >= 0 ? pitch : 1;
        source.Play();
        if (!activeSources.Contains(source)) activeSources.Add(source);
    }

    public void PlayActiveSounds(bool state)
    {
        activeSources.RemoveAll(static s => !s.Exists());
        foreach (var source in activeSources.ToArray()) PlaySource(source, 1, 1, state);
    }
}
