using Engine.Audio;

namespace Ottervale.SoundManager;

/// <summary>
/// The game's sounds, made in code: soft and short, all in C major. Every clip rises from silence and falls back to it
/// over a few milliseconds, so no clip clicks where it starts or ends.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 48000;

    // C major pentatonic over two octaves: any run of it sounds consonant, however fast the chain grows.
    static readonly double[] scale = [523.25, 587.33, 659.25, 783.99, 880.00, 1046.50, 1174.66, 1318.51, 1567.98, 1760.00];

    static readonly Lazy<AudioClip[]> rising = new(() => scale.Select((f, i) => Bell($"Note{i}", f, 0.45, 0.9)).ToArray());

    static readonly Lazy<AudioClip[]> falling = new(() => scale.Reverse().Select((f, i) => Chime($"MergeNote{i}", f / 2, 0.6)).ToArray());

    /// <summary>Makes every clip now rather than on first use: a host does it on a worker thread while it starts.</summary>
    public static void Prepare()
    {
        _ = rising.Value;
        _ = falling.Value;
    }

    /// <summary>One note per chained block, rising.</summary>
    public static IReadOnlyList<AudioClip> PianoNotes => rising.Value;

    /// <summary>The merge notes: a softer, lower chime per merge, walking down the scale.</summary>
    public static IReadOnlyList<AudioClip> ReversedPianoNotes => falling.Value;

    public static AudioClip Bubble { get; } = Sweep("Bubble", 380, 980, 0.09, 0.8);

    public static AudioClip BubbleMerge { get; } = Sweep("BubbleMerge", 240, 620, 0.16, 0.85);

    public static AudioClip ButtonClick { get; } = Click();

    public static AudioClip GemCollect { get; } = Arpeggio("GemCollect", [1567.98, 2093.00], 0.05, 0.25, 0.55);

    public static AudioClip Compliment { get; } = Arpeggio("Compliment", [523.25, 659.25, 783.99, 1046.50], 0.07, 0.5, 0.6);

    /// <summary>Blocks blown away at the end of the moves, and a lost bonus round: air rushing past.</summary>
    public static AudioClip Whoosh { get; } = Noise("Whoosh", 0.35, 0.35);

    /// <summary>A rocket crossing a row or a column: rushing air under a glide up an octave, from C to C.</summary>
    public static AudioClip Rocket { get; } = Rush("Rocket", 523.25, 1046.50, 0.55, 0.42);

    /// <summary>The hammer landing on a block, and two blocks trading places: a soft low knock on C with a bright tap.</summary>
    public static AudioClip Smash { get; } = Knock("Smash", 130.81, 0.3, 0.55);

    /// <summary>Every one-shot clip the game plays beside the chain notes.</summary>
    public static IReadOnlyList<AudioClip> Effects => [Bubble, BubbleMerge, ButtonClick, GemCollect, Compliment, Whoosh, Rocket, Smash];

    /// <summary>A struck note: a few harmonics that die away, brighter at the start.</summary>
    public static AudioClip Bell(string name, double frequency, double seconds, double level)
    {
        var data = new float[(int)(seconds * SampleRate)];
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / SampleRate;
            var body = Math.Sin(2 * Math.PI * frequency * t) * Math.Exp(-t * 7)
                       + 0.35 * Math.Sin(2 * Math.PI * 2 * frequency * t) * Math.Exp(-t * 12)
                       + 0.12 * Math.Sin(2 * Math.PI * 3 * frequency * t) * Math.Exp(-t * 20);
            data[i] = (float)(body / 1.47 * level);
        }
        return Finish(name, data);
    }

    /// <summary>A root and its fifth, struck together: rounder than a single note.</summary>
    public static AudioClip Chime(string name, double frequency, double seconds)
    {
        var root = Bell(name, frequency, seconds, 0.6).Samples;
        var fifth = Bell(name, frequency * 1.5, seconds, 0.3).Samples;
        var data = new float[root.Length];
        for (var i = 0; i < data.Length; i++) data[i] = root[i] + fifth[i];
        return Finish(name, data);
    }

    static AudioClip Sweep(string name, double from, double to, double seconds, double level)
    {
        var data = new float[(int)(seconds * SampleRate)];
        double phase = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var x = (double)i / data.Length;
            var f = from * Math.Pow(to / from, x);
            phase += 2 * Math.PI * f / SampleRate;
            data[i] = (float)(Math.Sin(phase) * Math.Sin(Math.PI * x) * level);
        }
        return Finish(name, data);
    }

    static AudioClip Click()
    {
        var data = new float[(int)(0.045 * SampleRate)];
        var noise = new Random(7);
        float smooth = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / SampleRate;
            smooth += 0.2f * ((float)(noise.NextDouble() * 2 - 1) - smooth);
            data[i] = (float)((0.7 * Math.Sin(2 * Math.PI * 1318.51 * t) + 0.3 * smooth) * Math.Exp(-t * 90) * 0.6);
        }
        return Finish("ButtonClick", data);
    }

    static AudioClip Arpeggio(string name, double[] notes, double spacing, double tail, double level)
    {
        var total = (int)((spacing * (notes.Length - 1) + tail) * SampleRate);
        var data = new float[total];
        for (var n = 0; n < notes.Length; n++)
        {
            var note = Bell(name, notes[n], tail, level / Math.Sqrt(notes.Length)).Samples;
            var start = (int)(n * spacing * SampleRate);
            for (var i = 0; i < note.Length && start + i < total; i++) data[start + i] += note[i];
        }
        return Finish(name, data);
    }

    static AudioClip Noise(string name, double seconds, double level)
    {
        var data = new float[(int)(seconds * SampleRate)];
        var noise = new Random(11);
        float low = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var x = (double)i / data.Length;
            // A low-pass whose opening follows the swell: the air rushes past and fades.
            var k = (float)(0.02 + 0.25 * Math.Sin(Math.PI * x));
            low += k * ((float)(noise.NextDouble() * 2 - 1) - low);
            data[i] = (float)(low * Math.Sin(Math.PI * x) * level * 2);
        }
        return Finish(name, data);
    }

    static AudioClip Rush(string name, double from, double to, double seconds, double level)
    {
        var data = new float[(int)(seconds * SampleRate)];
        var noise = new Random(13);
        double phase = 0, low = 0, band = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var x = (double)i / data.Length;
            var f = from * Math.Pow(to / from, x);
            phase += 2 * Math.PI * f / SampleRate;
            // The air is noise through a band that climbs an octave above the tone, so both rise together.
            var w = 2 * Math.Sin(Math.PI * 2 * f / SampleRate);
            var high = (noise.NextDouble() * 2 - 1) - low - 0.3 * band;
            band += w * high;
            low += w * band;
            // Swells quickly and trails off, as something passing by does.
            var swell = x < 0.3 ? Math.Sin(Math.PI / 2 * x / 0.3) : Math.Cos(Math.PI / 2 * (x - 0.3) / 0.7);
            data[i] = (float)((0.6 * band + 0.4 * Math.Sin(phase)) * swell * swell);
        }
        return Finish(name, Scale(data, level));
    }

    static AudioClip Knock(string name, double frequency, double seconds, double level)
    {
        var data = new float[(int)(seconds * SampleRate)];
        var noise = new Random(17);
        double phase = 0, smooth = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var t = (double)i / SampleRate;
            // The pitch starts a fifth high and settles at once, which the ear hears as weight.
            var f = frequency * (1 + 0.5 * Math.Exp(-t * 45));
            phase += 2 * Math.PI * f / SampleRate;
            var body = (Math.Sin(phase) + 0.5 * Math.Sin(2 * phase)) * Math.Exp(-t * 13);
            smooth += 0.08 * ((noise.NextDouble() * 2 - 1) - smooth);
            var thump = smooth * Math.Exp(-t * 90);
            var tap = Math.Sin(2 * Math.PI * 8 * frequency * t) * Math.Exp(-t * 35);
            data[i] = (float)(body + 1.5 * thump + 0.2 * tap);
        }
        return Finish(name, Scale(data, level));
    }

    /// <summary>Scales a clip so that its loudest sample is <paramref name="peak"/>.</summary>
    static float[] Scale(float[] data, double peak)
    {
        var max = 0f;
        foreach (var s in data) max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (var i = 0; i < data.Length; i++) data[i] = (float)(data[i] / max * peak);
        return data;
    }

    /// <summary>Fades the edges (3 ms in, 8 ms out, raised cosine) and keeps the peak below full scale.</summary>
    static AudioClip Finish(string name, float[] data)
    {
        var peak = 0f;
        foreach (var s in data) peak = Math.Max(peak, Math.Abs(s));
        if (peak > 0.95f)
            for (var i = 0; i < data.Length; i++) data[i] *= 0.95f / peak;
        Fade(data, (int)(0.003 * SampleRate), rising: true);
        Fade(data, (int)(0.008 * SampleRate), rising: false);
        return AudioClip.Create(name, data, SampleRate);
    }

    static void Fade(float[] data, int length, bool rising)
    {
        length = Math.Min(length, data.Length);
        for (var i = 0; i < length; i++)
        {
            var gain = (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / length));
            var at = rising ? i : data.Length - 1 - i;
            data[at] *= gain;
        }
    }
}
