/*
 * Keeps one component across scene changes that starts KelpServices and reports the outcome to the
 * log and a status line. OnCreate claims the static Instance and subscribes to the service events;
 * OnStart or a button then calls Initialize, and the event handlers report the result.
 */
using Engine;
using Quillmoor.Kelp.Core.Data;

namespace Quillmoor.Kelp.Core.Demo;

/// <summary>Starts the backend client, or reports that it is ready, and says so on a status line. One lives for the run.</summary>
public sealed class Initializer : Component
{
    public bool initOnStart = true;
    public Label? statusText;

    public static Initializer? Instance { get; private set; }

    protected override void OnCreate()
    {
        // A second Initializer destroys its own node and leaves before subscribing, so one outcome
        // is not reported twice.
        if (Instance.Exists() && Instance != this)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        KelpServices.OnServicesReady += OnKelpServicesReady;
        KelpServices.OnInitializationFailed += OnKelpServicesInitializationFailed;
    }

    protected override void OnStart()
    {
        // The Instance check keeps a rejected duplicate from starting the services.
        if (initOnStart && Instance == this) Initialize();
    }

    public static void Initialize()
    {
        var instance = Instance.Exists() ? Instance! : throw new InvalidOperationException("Initializer instance is null");
        Log.Info("[Kelp SDK] Starting initialization...");
        // When the services are already up, the handler is called directly, so a press still
        // refreshes the status line.
        if (KelpServices.Ready) instance.OnKelpServicesReady();
        else KelpServices.InitializeAsync();
    }

    void OnKelpServicesReady()
    {
        var uuid = KelpServices.UserInfo?.uuid;
        Log.Info("[Kelp SDK] Services are ready! User: " + (string.IsNullOrEmpty(uuid) ? "Unknown" : uuid));
        if (statusText.Exists()) statusText!.Text = "Kelp SDK ready";
    }

    void OnKelpServicesInitializationFailed(KelpException e)
    {
        var text = "[Kelp SDK] Initialization failed: " + e.Message;
        Log.Error(text);
        if (statusText.Exists()) statusText!.Text = text;
    }

    protected override void OnDestroy()
    {
        // A duplicate never subscribed, and clearing Instance here would drop the claim of the one
        // that lives on.
        if (Instance != this) return;
        Instance = null;
        KelpServices.OnServicesReady -= OnKelpServicesReady;
        KelpServices.OnInitializationFailed -= OnKelpServicesInitializationFailed;
    }
}
