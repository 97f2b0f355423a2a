using Engine.Storage;

namespace Quillmoor.CloudSave;

/// <summary>The identity type whose cloud copy this device has reconciled with; anonymous (0) until one has.</summary>
public static class CloudSavePlayerPrefs
{
    public const string IdentityTypeKey = "QM_CloudSave_IdentityType";

    public static int SyncedIdentityType
    {
        get => Prefs.GetInt(IdentityTypeKey);
        set => Prefs.SetInt(IdentityTypeKey, value);
    }
}
