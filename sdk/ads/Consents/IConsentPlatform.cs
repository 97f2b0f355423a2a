namespace Quillmoor.Consents;

/// <summary>What the consent flow asks of the user-messaging consent service. Any call may throw; the flow guards each.</summary>
public interface IConsentPlatform
{
    void SetDebugLogging(bool enabled);

    void SetDebugMode(string deviceId, bool forceReset, bool debugGeography);

    /// <summary>Asks the service for the consent state; the answer (a status code) may come on a later frame, or never.</summary>
    void Initialize(Action<int> onComplete);

    bool IsFormRequired();

    /// <summary>Shows the consent form; <paramref name="onClosed"/> runs when the player has answered it.</summary>
    void ShowForm(Action onClosed);

    bool IsGdprRequired();

    bool CanShowAds();

    void SetTargetChildren(bool childDirected);
}
