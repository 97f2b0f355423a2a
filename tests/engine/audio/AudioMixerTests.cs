/*
 * Checks the mixer by pulling buffers from it directly, with no sound device involved. Each test
 * attaches the static AudioMixer, starts sources on one shared node, calls Mix and examines the
 * samples. Buffers are interleaved stereo, so frame f has its left sample at 2 * f, and a buffer
 * holds half as many frames as values. The last tests check the limiter's curve and the edges and
 * level of the synthesized game sounds.
 */
using Engine;
using Engine.Audio;
using Ottervale.SoundManager;

namespace Glintrow.Tests.Runtime.Audio;

/// <summary>
/// The mixer and the persistent scene are static, and xUnit does not run tests of one collection in
/// parallel with each other.
/// </summary>
[Collection(Sdk.Diagnostics.SharedStateCollection.Name)]
public sealed class AudioMixerTests : IDisposable
{
    readonly Node host = new("Speakers", SceneManager.Persistent.Root);

    public AudioMixerTests() => AudioMixer.Attach(48000, 2);

    public void Dispose()
    {
        host.Destroy();
        AudioMixer.Detach();
    }

    /// <summary>
    /// Forty samples up and forty down make a period of 80, which is 600 Hz at 48 kHz. It stays at
    /// full scale throughout, so overlapping copies add up to far more than the output may hold.
    /// </summary>
    static AudioClip Square(int seconds = 1)
    {
        var data = new float[48000 * seconds];
        for (var i = 0; i < data.Length; i++) data[i] = (i / 40 % 2 == 0) ? 1f : -1f;
        return AudioClip.Create("square", data);
    }

    AudioSource Play(AudioClip clip, float volume = 1, float pitch = 1, float pan = 0)
    {
        var source = host.Add<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.StereoPan = pan;
        source.Play();
        return source;
    }

    [Fact]
    public void Many_loud_overlapping_clips_never_leave_full_scale()
    {
        var clip = Square();
        // Pitches run from 0.5 to 2.45 and pans cycle through left, centre and right, so the
        // copies drift against each other and load the channels unevenly.
        for (var i = 0; i < 40; i++) Play(clip, pitch: 0.5f + i * 0.05f, pan: i % 3 - 1);
        var output = new float[4096];
        for (var pull = 0; pull < 10; pull++)
        {
            AudioMixer.Mix(output);
            Assert.All(output, s => Assert.InRange(s, -1f, 1f));
        }
        Assert.InRange(AudioMixer.PlayingCount, 1, AudioMixer.MaxVoices);
    }

    [Fact]
    public void Quiet_sound_passes_unchanged_and_a_finished_clip_frees_its_source()
    {
        var clip = AudioClip.Create("dc", Enumerable.Repeat(0.5f, 100).ToArray());
        var source = Play(clip, volume: 0.5f);
        var output = new float[400];

        AudioMixer.Mix(output);

        // A sample of 0.5 at volume 0.5 gives 0.25 in both channels, so neither the centre pan nor
        // the limiter alters it. The 100 frames fill the first 200 values, and index 300 lies
        // after the end.
        Assert.Equal(0.25f, output[0], 5);
        Assert.Equal(0.25f, output[1], 5);
        Assert.Equal(0f, output[300]);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(44100, 1f, 4800)]
    [InlineData(48000, 2f, 2205)]
    public void A_clip_lasts_as_long_at_any_rate_and_pitch_shortens_it(int clipRate, float pitch, int lengthAtOutput)
    {
        // 4410 samples: a tenth of a second at 44.1 kHz, and at 48 kHz played at double speed, 2205 output frames.
        var clip = AudioClip.Create("tone", Enumerable.Repeat(0.5f, 4410).ToArray(), clipRate);
        Play(clip, pitch: pitch);
        var output = new float[2 * 6000];

        AudioMixer.Mix(output);

        // Counts the left samples that are not silent. The clip is constant, so each frame it
        // covers counts, and two frames are allowed for rounding at its ends.
        var sounding = Enumerable.Range(0, 6000).Count(f => output[2 * f] != 0);
        Assert.InRange(sounding, lengthAtOutput - 2, lengthAtOutput + 2);
    }

    [Fact]
    public void A_sound_stopped_midway_fades_out_instead_of_clicking()
    {
        var source = Play(AudioClip.Create("long", Enumerable.Repeat(0.5f, 48000).ToArray()));
        var output = new float[2 * 1000];
        AudioMixer.Mix(output);

        source.Stop();
        // The source reports that it has stopped at once, although its voice still has a fade to
        // play in the next mix.
        Assert.False(source.IsPlaying);
        AudioMixer.Mix(output);

        var left = Enumerable.Range(0, 1000).Select(f => output[2 * f]).ToArray();
        Assert.InRange(left[0], 0.45f, 0.5f);
        Assert.All(left.Zip(left.Skip(1)), p => Assert.True(p.Second <= p.First));
        // The fade must be over within 240 frames, 5 milliseconds at 48 kHz, and its voice
        // released.
        Assert.All(left.Skip(240), v => Assert.Equal(0f, v));
        Assert.Equal(0, AudioMixer.PlayingCount);
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var clip = Square();
        for (var i = 0; i < 8; i++) Play(clip, volume: 0.3f, pitch: 1 + i * 0.1f);
        var output = new float[2048];
        // A first mix outside the measurement, so that anything set up once is not counted. The
        // counter covers this thread only, which is the one that mixes.
        AudioMixer.Mix(output);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) AudioMixer.Mix(output);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Without_an_audio_device_a_source_ends_when_its_clip_would()
    {
        // Undoes the constructor's attach, so no mix pulls samples and only the tick can end the
        // source. Dispose then detaches once more.
        AudioMixer.Detach();
        var source = Play(SoundSynth.ButtonClick);
        Assert.True(source.IsPlaying);
        Loop.Tick(0.1);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_limiter_is_smooth_odd_and_bounded()
    {
        // Exact equality: a sample at this level passes through untouched. Louder ones are bent
        // but keep their order and stay below 1, and NaN becomes silence.
        Assert.Equal(0.5f, AudioMixer.Limit(0.5f));
        Assert.Equal(-AudioMixer.Limit(3f), AudioMixer.Limit(-3f));
        Assert.True(AudioMixer.Limit(1000f) < 1f);
        Assert.True(AudioMixer.Limit(0.9f) < AudioMixer.Limit(1.2f));
        Assert.Equal(0f, AudioMixer.Limit(float.NaN));
    }

    static IEnumerable<AudioClip> AllClips => SoundSynth.Effects.Concat(SoundSynth.PianoNotes).Concat(SoundSynth.ReversedPianoNotes);

    /// <summary>
    /// Rows carry names, and the test finds the clip by the first match, so two clips sharing a
    /// name would leave the second unchecked.
    /// </summary>
    public static TheoryData<string> Clips() => new(AllClips.Select(c => c.Name));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_game_sound_starts_and_ends_in_silence_and_stays_below_full_scale(string name)
    {
        var clip = AllClips.First(c => c.Name == name);
        var s = clip.Samples;

        Assert.InRange(clip.Length, 0.03, 0.8);
        Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3, $"{name} starts at {s[0]} and ends at {s[^1]}");
        // No jump at the edges: the first and last millisecond rise and fall gently.
        for (var i = 1; i < 48; i++) Assert.True(Math.Abs(s[i] - s[i - 1]) < 0.05f && Math.Abs(s[^i] - s[^(i + 1)]) < 0.05f);
        Assert.All(s, v => Assert.InRange(v, -0.96f, 0.96f));
    }
}
