using Ads;
using Components;
using Engine;
using Ottervale.SoundManager;
using Quillmoor.Ads;
using Quillmoor.Consents;
using Quillmoor.Haptic;
using Quillmoor.IAP;
using Quillmoor.PlayerInfo;
using UI.UIV2.Scripts;

namespace Glintrow.Scenes;

/// <summary>
/// The managers that serve the whole run. The first scene holds them; any scene of the run opened first (with --scene)
/// creates them too, and a second copy in a later scene destroys itself. A scene that runs on its own holds only the
/// board's sounds and haptics (<see cref="AddBoardFeedback"/>).
/// </summary>
public static class Managers
{
    public static void AddTo(Scene scene)
    {
        // After a scene that ran on its own, the run and its backend client start here.
        Backend.StartOnce();
        AdLinks.Join();
        PlayerInfoHandler.Load();
        Quillmoor.CloudSave.CloudLinks.Join();
        Quillmoor.Authentication.SignInLinksJoin.Join();
        Scripts.Analytics.AnalyticsLinksJoin.Join();
        var root = new Node("Managers", scene.Root);
        // Analytics with the attribution service's settings and app secrets, which it reads when it starts attribution.
        var analytics = new Node("Analytics", root);
        analytics.Add(new Quillmoor.Analytics.Services.AdTraceSettings { AppToken = "glntr1" });
        Quillmoor.Analytics.Services.AdTraceHelper.Tokens.secretInfos = Scripts.Analytics.AttributionSecrets.Load();
        analytics.Add<Scripts.Analytics.Analytics>();
        // Sign-in starts the backend client, so an offline run (no backend) leaves it out.
        if (GameApp.Options.UseBackend) new Node("AuthenticationManager", root).Add<Quillmoor.Authentication.AuthenticationManager>();
        AddFeedback(root);
        new Node("CurrencyManager", root).Add<CurrencyManager>();
        new Node("ScoreManager", root).Add<ScoreManager>();
        new Node("ConsentsHandler", root).Add(new ConsentsHandler { askOnStart = true });
        new Node("ContextScreenManager", root).Add<ContextScreenManager>();
        Quillmoor.Kelp.Advertisement.KelpAdManager.AddTo(scene.Root);
        new Node("AdManager", root).Add(new GlintrowAdManager { initType = InitType.Manual, availableMediations = GlintrowAdManager.DefaultMediations() });
        new Node("IAPManager", root).Add<IAPManager>();
        new Node("ShopHandler", root).Add<ShopHandler>();
        // One completion view for the run: it credits the gems of a purchase consumed in any scene.
        PurchaseCompleteView.Ensure(scene.Root);
        Glintrow.Social.SocialServices.AddTo(root);
        new Node("NotificationController", root).Add<NotificationController>();
        new Node("RatingManager", root).Add<RatingManager>();
        new Node("TimeScaler", root).Add<Ottervale.Utils.TimeScaler>();
        new Node("FirebaseMessaging", root).Add<Quillmoor.Messaging.FirebaseMessaging>();
    }

    /// <summary>
    /// What a scene that runs on its own holds (<see cref="SceneCatalog.RunsOnItsOwn"/>): the sounds and haptics that
    /// the chain input and the merges play, and nothing of the player's run, so that it keeps nothing and reports
    /// nothing. The run's managers come with the first later scene that holds them.
    /// </summary>
    public static void AddBoardFeedback(Scene scene) => AddFeedback(new Node("Managers", scene.Root));

    static void AddFeedback(Node root)
    {
        // The sound theme is the stored remote one, read at every sound, so a new configuration is heard at once.
        SoundManager.Config = static () => Quillmoor.RemoteConfig.Models.SoundConfig.SoundConfigPlayerPrefs.CurrentInstance;
        new Node("SoundManager", root).Add<SoundManager>();
        // Haptics obey the stored remote switch, read at every play, and take its clip level when they start.
        HapticManager.Config = static () => Quillmoor.RemoteConfig.Models.HapticConfig.HapticConfigPlayerPrefs.CurrentInstance;
        new Node("HapticManager", root).Add<HapticManager>();
    }
}
