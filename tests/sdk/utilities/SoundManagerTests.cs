/*
 * Checks how SoundManager pools its one-shot sources, steps through the piano notes, follows the
 * configured theme and obeys the effects switch. xUnit builds a new instance for each test, so the
 * constructor attaches the mixer, clears the stored switch and adds a manager, and Dispose undoes
 * this. Where a test needs earlier sounds to have ended, it calls PlayOut before it inspects or
 * reuses the pool.
 */
using Engine;
using Engine.Audio;
using Engine.Storage;
using Ottervale.SoundManager;
using Ottervale.SoundManager.Utils;
using Quillmoor.RemoteConfig.Models.SoundConfig;

namespace Glintrow.Tests.Sdk.Utilities;

/// <summary>
/// The mixer, the preferences and SoundManager.Config are static, so the class joins a shared
/// collection: xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(Diagnostics.SharedStateCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    readonly Node node = new("Sound");
    readonly SoundManager sound;

    public SoundManagerTests()
    {
        AudioMixer.Attach(48000, 2);
        // Cleared before the manager is added, so that a switch stored earlier cannot decide how a
        // test starts.
        Prefs.DeleteKey(SoundManagerPlayerPrefs.SfxKey);
        node.SetParent(SceneManager.Persistent.Root, keepWorldPosition: false);
        sound = node.Add<SoundManager>();
    }

    public void Dispose()
    {
        node.Destroy();
        // Config outlives the instance; without this reset the bubble theme would carry over into
        // later tests.
        SoundManager.Config = static () => new SoundConfig();
        Prefs.DeleteKey(SoundManagerPlayerPrefs.SfxKey);
        AudioMixer.Detach();
    }

    /// <summary>
    /// Pulls 4 × 48000 = 192000 samples through the mixer, which moves playback on without waiting
    /// in real time.
    /// </summary>
    static void PlayOut()
    {
        var buffer = new float[48000];
        for (var i = 0; i < 4; i++) AudioMixer.Mix(buffer);
    }

    [Fact]
    public void Overlapping_sounds_grow_the_pool_and_a_later_sound_reuses_the_first_idle_source()
    {
        for (var i = 0; i < 3; i++) sound.PlayClipOnce(SoundSynth.ButtonClick, 1, 1);
        Assert.Equal(3, sound.OneShotSources.Count);
        Assert.All(sound.OneShotSources, s => Assert.True(s.IsPlaying));

        PlayOut();
        // Volume and pitch are passed as 0, and the source ends up with 1 for both: zero counts as
        // "not given".
        sound.PlayClipOnce(SoundSynth.GemCollect, 0, 0);

        Assert.Equal(3, sound.OneShotSources.Count);
        var first = sound.OneShotSources[0];
        Assert.Same(SoundSynth.GemCollect, first.Clip);
        Assert.Equal((1f, 1f), (first.Volume, first.Pitch));
    }

    [Fact]
    public void Chained_blocks_walk_up_the_notes_and_wrap_after_the_last()
    {
        sound.pianoNotes.Clear();
        for (var i = 0; i < 5; i++) sound.pianoNotes.Add(SoundSynth.Bell($"n{i}", 440 + i * 50, 0.05, 0.5));
        var heard = new List<string>();

        // Seven plays over five notes give indices 0 to 4, then 0 and 1. PlayOut after each play
        // leaves a single source sounding, so the lookup finds the newest note.
        for (var i = 0; i < 7; i++)
        {
            sound.PlaySelectSound();
            heard.Add(sound.OneShotSources.Last(s => s.IsPlaying).Clip!.Name);
            PlayOut();
        }

        Assert.Equal(["n0", "n1", "n2", "n3", "n4", "n0", "n1"], heard);
        Assert.All(sound.OneShotSources, s => Assert.Equal(0.25f, s.Volume));
    }

    [Fact]
    public void The_bubble_theme_plays_its_own_sound_and_leaves_the_melody_where_it_was()
    {
        SoundManager.Config = static () => new SoundConfig { soundType = "bubble" };
        sound.PlaySelectSound();
        sound.PlayMergeSound();

        // Nothing is played out between the two calls, so each sound takes its own source, in call
        // order.
        Assert.Equal([sound.bubbleSound, sound.bubbleMergeSound], sound.OneShotSources.Select(s => s.Clip));
        Assert.Equal((0, 0), (sound.noteStrike, sound.reverseNoteStrike));
    }

    [Fact]
    public void With_effects_off_nothing_plays_and_the_pool_stays_as_it_was()
    {
        var events = new List<bool>();
        void Listen(bool on) => events.Add(on);
        SoundManager.OnSoundStateChange += Listen;
        try
        {
            sound.ToggleSound();
            // The fallback is the opposite of the expected value, so a key that was never written
            // fails the check.
            Assert.Equal(0, Prefs.GetInt(SoundManagerPlayerPrefs.SfxKey, 1));
            sound.PlaySelectSound();
            sound.PlayMergeSound();
            sound.PlayClipOnce(SoundSynth.ButtonClick, 1, 1);
            Assert.Empty(sound.OneShotSources);
            sound.ToggleSound();
        }
        finally
        {
            SoundManager.OnSoundStateChange -= Listen;
        }
        Assert.Equal([false, true], events);
        Assert.Equal(1, Prefs.GetInt(SoundManagerPlayerPrefs.SfxKey, 0));
    }

    [Fact]
    public void Switching_effects_off_stops_every_long_lived_source()
    {
        // The sources loop, so they cannot fall silent by ending on their own before the check.
        var sources = Enumerable.Range(0, 3).Select(_ =>
        {
            var s = node.Add<AudioSource>();
            s.Clip = SoundSynth.Whoosh;
            s.Loop = true;
            sound.PlaySource(s, 1, 1, true);
            return s;
        }).ToList();

        sound.DisableSound();

        Assert.Empty(sound.activeSources);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void A_second_manager_removes_its_object()
    {
        var other = new Node("Sound again", SceneManager.Persistent.Root);
        other.Add<SoundManager>();
        Assert.True(other.IsDestroyed);
        Assert.Same(sound, SoundManager.Instance);
    }
}
