using Quillmoor.Haptic;

namespace Glintrow.Standins.Device;

/// <summary>Haptics on a machine that cannot vibrate: remembers the last patterns it was asked to play, and obeys its master switch.</summary>
public sealed class HapticsStandin : IHapticsService
{
    const int Remembered = 64;
    readonly Queue<string> played = new();

    public bool GlobalEnabled { get; private set; }
    public bool Initialized { get; private set; }
    public float OutputLevel { get; private set; }

    /// <summary>Makes the set-up fail, as a device without haptics would.</summary>
    public bool Failing { get; set; }

    /// <summary>The names of the presets and clips played, oldest first.</summary>
    public IReadOnlyCollection<string> Played => played;

    public static HapticsStandin Install()
    {
        var standin = new HapticsStandin();
        HapticManager.DefaultService = standin;
        return standin;
    }

    public void SetGlobalEnabled(bool enabled) => GlobalEnabled = enabled;

    public void Initialize()
    {
        if (Failing) throw new InvalidOperationException("haptics stand-in is set to fail");
        Initialized = true;
    }

    public void Load(HapticClip clip) { }

    public void SetOutputLevel(float level) => OutputLevel = level;

    public void Play(HapticPreset preset) => Remember(preset.ToString());

    public void Play(HapticClip clip) => Remember(clip.name);

    void Remember(string name)
    {
        if (!GlobalEnabled) return;
        if (played.Count == Remembered) played.Dequeue();
        played.Enqueue(name);
    }
}
