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

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2 && int.TryParse(parts[0], out width) && int.TryParse(parts[1], out height)
            && width is >= 200 and <= 8000 && height is >= 200 and <= 8000;
    }
}
