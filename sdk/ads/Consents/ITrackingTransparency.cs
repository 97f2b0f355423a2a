namespace Quillmoor.Consents;

/// <summary>What the context screen asks of the tracking-authorization service (iOS only).</summary>
public interface ITrackingTransparency
{
    bool IsSupported { get; }

    /// <summary>Asks the player for permission to track; the chosen status comes on a later frame.</summary>
    void RequestAuthorization(Action<int> onStatus);

    /// <summary>The service's work of one frame.</summary>
    void Update();
}
