namespace Engine.Audio;

/// <summary>A mono sound held in memory: float samples in [-1, 1] at 44.1 or 48 kHz.</summary>
public sealed class AudioClip
{
    AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples; the mixer reads them on its own thread, so they are not to be changed after creation.</summary>
    public float[] Samples { get; }

    public int SampleCount => Samples.Length;
    public double Length => (double)Samples.Length / SampleRate;

    public static AudioClip Create(string name, float[] samples, int sampleRate = 48000)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is not (44100 or 48000))
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip is sampled at 44100 or 48000 Hz.");
        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => Name;
}
