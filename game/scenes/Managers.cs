using Engine;
using Ottervale.SoundManager;
using Quillmoor.Haptic;
using Quillmoor.PlayerInfo;

namespace Glintrow.Scenes;

/// <summary>
/// The managers that serve the whole run. The first scene holds them; any scene opened first (with --scene)
/// creates them too, and a second copy in a later scene destroys itself.
/// </summary>
public static class Managers
{
    public static void AddTo(Scene scene)
    {
        PlayerInfoHandler.Load();
        var root = new Node("Managers", scene.Root);
        new Node("Analytics", root).Add<Scripts.Analytics.Analytics>();
        new Node("SoundManager", root).Add<SoundManager>();
        new Node("HapticManager", root).Add<HapticManager>();
        new Node("CurrencyManager", root).Add<CurrencyManager>();
        new Node("ScoreManager", root).Add<ScoreManager>();
        new Node("NotificationController", root).Add<NotificationController>();
        new Node("RatingManager", root).Add<RatingManager>();
    }
}
