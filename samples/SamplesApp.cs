using Glintrow.Scenes;

namespace Glintrow.Samples;

/// <summary>Starts the game's services with the demo scenes added beside the game's own; the hub opens first.</summary>
public static class SamplesApp
{
    public static void Boot(GameOptions options)
    {
        SceneCatalog.Registered -= DemoScenes.RegisterAll;
        SceneCatalog.Registered += DemoScenes.RegisterAll;
        GameApp.Boot(options with { Scene = options.Scene ?? DemoScenes.Hub });
    }
}
