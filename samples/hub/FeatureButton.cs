using Engine;

namespace Quillmoor.Kelp.Demo;

/// <summary>A hub button: it opens the scene named <see cref="sceneName"/>.</summary>
public sealed class FeatureButton : Component
{
    public Button button = null!;
    public string sceneName = "";
}
