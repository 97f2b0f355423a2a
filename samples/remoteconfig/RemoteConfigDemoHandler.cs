using Engine;
using Engine.Storage;
using Glintrow.Samples.Frame;
using Glintrow.UI;
using Newtonsoft.Json;

namespace Quillmoor.Kelp.RemoteConfig.Demo;

/// <summary>
/// Fetches the remote configuration and shows its user-defined section as indented JSON. A developer flag kept on
/// the device goes with every fetch as the player property "devmode", so the backend can answer developer devices
/// with another configuration.
/// </summary>
public sealed class RemoteConfigDemoHandler : ServiceDemo
{
    public Button? setDevButton;
    public Label? setDevText;
    public Label? fetchedDataText;
    public Button? fetchButton;

    public static string DevModeKey => RemoteConfigPlayerPrefs.PrefsPrefix + "_demo_dev_mode";

    public static bool DevMode
    {
        get => Prefs.GetInt(DevModeKey, 0) == 1;
        set => Prefs.SetInt(DevModeKey, value ? 1 : 0);
    }

    protected override Label? Status => fetchedDataText;

    protected override string ReadyText => "Ready. Press Fetch.";

    protected override void OnStart()
    {
        SetDevButton();
        SetStatus(InitializingText);
        Quillmoor.Analytics.AnalyticsManager.Initialize([]);
        base.OnStart();
    }

    protected override void WireButtons()
    {
        Listen(setDevButton, SetDevMode);
        Listen(fetchButton, InitializeAndFetchTest);
    }

    public void SetDevButton()
    {
        var text = "Devmode=" + (DevMode ? 1 : 0);
        if (setDevText.Exists()) setDevText!.Text = text;
        else if (setDevButton.Exists()) Ui.Caption(setDevButton!, text);
    }

    public void SetDevMode()
    {
        DevMode = !DevMode;
        SetDevButton();
    }

    public void InitializeAndFetchTest()
    {
        SetStatus("Working...");
        RemoteConfig.OnServerAnswer -= HandleReceivedConfigs;
        RemoteConfig.OnServerAnswer += HandleReceivedConfigs;
        RemoteConfig.FetchConfig(new Dictionary<string, object?> { ["devmode"] = DevMode ? "1" : "0" });
    }

    public void HandleReceivedConfigs(bool success)
    {
        if (!success)
        {
            SetStatus("Failed to fetch remote config");
            return;
        }
        // An answer without a user-defined section shows as an empty object.
        SetStatus(RemoteConfig.UserDefinedConfigs?.ToString(Formatting.Indented) ?? "{}");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RemoteConfig.OnServerAnswer -= HandleReceivedConfigs;
    }
}
