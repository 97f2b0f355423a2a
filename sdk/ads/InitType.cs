namespace Quillmoor.Ads;

/// <summary>How the ad manager starts the ads: by its owner, on its first frame, or once consent is decided.</summary>
public enum InitType
{
    Manual = 0,
    Start = 1,
    AfterConsent = 2,
}
