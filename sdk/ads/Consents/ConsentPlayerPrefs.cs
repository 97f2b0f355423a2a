using Engine.Storage;

namespace Quillmoor.Consents;

public static class ConsentPlayerPrefs
{
    public const string Prefix = "QM_Consent_";

    /// <summary>The tracking status last answered on a development machine.</summary>
    public static int EditorATTStatus
    {
        get => Prefs.GetInt(Prefix + "EditorATTStatus", 0);
        set => Prefs.SetInt(Prefix + "EditorATTStatus", value);
    }
}
