using Engine;

namespace Ottervale.Utils;

/// <summary>The pattern of the managers that serve the whole run.</summary>
public static class Singleton
{
    /// <summary>
    /// Makes <paramref name="self"/> the live instance in <paramref name="slot"/> and keeps its object across scene
    /// loads. When another instance is alive, destroys this one's object instead and returns false.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot.Exists() && slot != self)
        {
            self.Node.Destroy();
            return false;
        }
        slot = self;
        SceneManager.DontDestroyOnLoad(self.Node);
        return true;
    }
}
