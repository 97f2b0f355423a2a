namespace Quillmoor.Analytics;

public enum RuntimePlatform
{
    Desktop,
    Android,
    IPhonePlayer,
    OSXEditor,
}

/// <summary>The platform the game runs on, as the maker's modules branch on it. The host sets it at start.</summary>
public static class AppPlatform
{
    public static RuntimePlatform Current { get; set; } = RuntimePlatform.Desktop;
}
