using Engine.Storage;

namespace Ottervale.SoundManager.Utils;

/// <summary>The player's sound switches; on exactly when the stored value is 1 (the default).</summary>
public static class SoundManagerPlayerPrefs
{
    public const string SfxKey = "Ottervale_IsSfxEnabled";
    public const string MusicKey = "Ottervale_IsMusicEnabled";

    public static bool IsSfxEnabled
    {
        get => Prefs.GetInt(SfxKey, 1) == 1;
        set => Prefs.SetInt(SfxKey, value ? 1 : 0);
    }

    public static bool IsMusicEnabled
    {
        get => Prefs.GetInt(MusicKey, 1) == 1;
        set => Prefs.SetInt(MusicKey, value ? 1 : 0);
    }
}
