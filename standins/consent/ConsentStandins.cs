using Quillmoor.Analytics.Services;
using Quillmoor.Consents;
using UI.Scripts;

namespace Glintrow.Standins.Consent;

/// <summary>
/// Wires the local consent form (also behind the settings' privacy options) and tracking prompt; the form's answers
/// also reach Firebase's consent.
/// </summary>
public static class ConsentStandins
{
    public static ConsentFormStandin Install(string? dataFolder)
    {
        var form = new ConsentFormStandin(dataFolder);
        ConsentsHandler.Platform = form;
        SettingView.Privacy = form;
        FirebaseEvents.ConsentAnswers = form;
        ContextScreenManager.TrackingService = new TrackingPromptStandin();
        return form;
    }
}
