using Engine;

namespace Glintrow.Standins.AdNetworks;

/// <summary>The clock of the local services: a component kept across scene loads that runs their delayed answers.</summary>
public sealed class StandinHost : Component
{
    static StandinHost? _instance;

    public static StandinHost Instance
    {
        get
        {
            if (_instance.Exists()) return _instance!;
            var node = new Node("LocalServices", SceneManager.Persistent.Root);
            _instance = node.Add<StandinHost>();
            return _instance;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time; never in the calling frame.</summary>
    public static void Later(double seconds, Action action) => Instance.Invoke(action, (float)seconds, unscaled: true);
}
