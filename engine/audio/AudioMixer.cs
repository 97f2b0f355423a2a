namespace Engine.Audio;

/// <summary>
/// Sums the playing sources into the output stream. The host pulls samples with <see cref="Mix"/> from its audio
/// thread; sources are started and stopped on the main thread. A soft limiter keeps the sum inside [-1, 1] however
/// many sounds overlap. Mixing allocates nothing.
/// </summary>
public static class AudioMixer
{
    /// <summary>At most this many sources sound at once; a new one replaces the least important.</summary>
    public const int MaxVoices = 32;

    // The limiter passes the signal unchanged up to the knee and bends it smoothly towards full scale above.
    const float Knee = 0.7f;

    static readonly object gate = new();
    static readonly AudioSource?[] voices = new AudioSource?[MaxVoices];

    // Frames left of a stopped voice's fade-out; -1 while it plays on. A stop never cuts a sound mid-wave.
    static readonly int[] releasing = new int[MaxVoices];

    public static int SampleRate { get; private set; } = 48000;
    public static int Channels { get; private set; } = 2;

    /// <summary>Whether a host pulls samples; without one, sources end by the clock.</summary>
    public static bool HasOutput { get; private set; }

    /// <summary>Scales the whole mix, before the limiter.</summary>
    public static float MasterVolume { get; set; } = 1;

    public static int PlayingCount
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (var v in voices) if (v != null) n++;
                return n;
            }
        }
    }

    /// <summary>Called by the host once its device is open: the output format it will pull.</summary>
    public static void Attach(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "Mono or stereo.");
        lock (gate)
        {
            SampleRate = sampleRate;
            Channels = channels;
            HasOutput = true;
        }
    }

    /// <summary>The device went away: sources end by the clock again.</summary>
    public static void Detach()
    {
        lock (gate) HasOutput = false;
    }

    internal static void Add(AudioSource source)
    {
        lock (gate)
        {
            var slot = -1;
            for (var i = 0; i < MaxVoices; i++)
            {
                if (voices[i] == source) return;
                if (voices[i] == null && slot < 0) slot = i;
            }
            if (slot < 0)
            {
                // Every voice is busy: the least important (and among equals the furthest along) gives way.
                slot = 0;
                for (var i = 1; i < MaxVoices; i++)
                {
                    var a = voices[i]!;
                    var b = voices[slot]!;
                    if (a.Priority > b.Priority || (a.Priority == b.Priority && a.Cursor > b.Cursor)) slot = i;
                }
                voices[slot]!.MixerDone = true;
            }
            voices[slot] = source;
            releasing[slot] = -1;
        }
    }

    internal static void Remove(AudioSource source)
    {
        lock (gate)
        {
            for (var i = 0; i < MaxVoices; i++)
                if (voices[i] == source) voices[i] = null;
        }
    }

    /// <summary>Lets a stopped source fade out over a few milliseconds instead of ending on a click.</summary>
    internal static void Release(AudioSource source)
    {
        lock (gate)
        {
            for (var i = 0; i < MaxVoices; i++)
            {
                if (voices[i] != source) continue;
                if (HasOutput && releasing[i] < 0) releasing[i] = ReleaseFrames;
                else if (!HasOutput) voices[i] = null;
            }
        }
    }

    static int ReleaseFrames => SampleRate / 200;

    /// <summary>Fills <paramref name="output"/> (interleaved when stereo) with the next samples of the mix.</summary>
    public static void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            var channels = Channels;
            var frames = output.Length / channels;
            for (var i = 0; i < MaxVoices; i++)
            {
                var source = voices[i];
                if (source == null) continue;
                if (source.MixerDone || MixVoice(source, new VoiceSettings(source), output, frames, channels, ref releasing[i]))
                {
                    source.MixerDone = true;
                    voices[i] = null;
                }
            }
            var master = float.IsFinite(MasterVolume) ? Math.Max(0, MasterVolume) : 0;
            for (var i = 0; i < output.Length; i++) output[i] = Limit(output[i] * master);
        }
    }

    /// <summary>Adds one voice into the output; true when its clip ran out.</summary>
    static bool MixVoice(AudioSource source, in VoiceSettings s, Span<float> output, int frames, int channels, ref int release)
    {
        var clip = s.Clip;
        if (clip == null || clip.SampleCount == 0) return true;
        var data = clip.Samples;
        var step = (double)clip.SampleRate / SampleRate * s.Pitch;
        var cursor = source.Cursor;
        var last = data.Length - 1;
        for (var f = 0; f < frames; f++)
        {
            if (cursor > last)
            {
                if (!s.Loop) { source.Cursor = cursor; return true; }
                cursor -= data.Length;
            }
            var at = (int)cursor;
            var frac = (float)(cursor - at);
            var next = at < last ? data[at + 1] : s.Loop ? data[0] : 0f;
            var gain = s.Gain;
            if (release >= 0)
            {
                if (release == 0) { source.Cursor = cursor; return true; }
                gain *= (float)release-- / ReleaseFrames;
            }
            var sample = (data[at] + (next - data[at]) * frac) * gain;
            if (channels == 1) output[f] += sample;
            else
            {
                output[2 * f] += sample * s.Left;
                output[2 * f + 1] += sample * s.Right;
            }
            cursor += step;
        }
        source.Cursor = cursor;
        return false;
    }

    /// <summary>Identity below the knee, then a smooth curve that approaches but never reaches full scale.</summary>
    public static float Limit(float x)
    {
        if (!float.IsFinite(x)) return float.IsNaN(x) ? 0 : Math.Sign(x) * 1f;
        var a = Math.Abs(x);
        if (a <= Knee) return x;
        var over = (a - Knee) / (1 - Knee);
        var bent = Knee + (1 - Knee) * (over / (1 + over));
        return x < 0 ? -bent : bent;
    }

    /// <summary>What the mixer reads of a source for one pull, so that a change on the main thread lands between pulls.</summary>
    readonly struct VoiceSettings
    {
        public VoiceSettings(AudioSource s)
        {
            Clip = s.Clip;
            Pitch = float.IsFinite(s.Pitch) ? Math.Max(0, s.Pitch) : 1;
            Loop = s.Loop;
            Gain = s.Mute || !float.IsFinite(s.Volume) ? 0 : Math.Clamp(s.Volume, 0, 1);
            var pan = float.IsFinite(s.StereoPan) ? Math.Clamp(s.StereoPan, -1, 1) : 0;
            // A balance control: the centre keeps both sides at full level, so mono and stereo output sound alike.
            Left = pan <= 0 ? 1 : MathF.Cos(pan * MathF.PI / 2);
            Right = pan >= 0 ? 1 : MathF.Cos(-pan * MathF.PI / 2);
        }

        public AudioClip? Clip { get; }
        public float Pitch { get; }
        public bool Loop { get; }
        public float Gain { get; }
        public float Left { get; }
        public float Right { get; }
    }
}
