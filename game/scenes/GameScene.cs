using System.Numerics;
using Engine;
using Glintrow.UI;

namespace Glintrow.Scenes;

/// <summary>What the game scene holds.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);
        var pause = Ui.Popup("Title/Paused",
            Ui.Row(Ui.IconToggle(Icons.Sound, Icons.SoundOff), Ui.IconToggle(Icons.Haptic, Icons.HapticOff)),
            Ui.PrimaryButton("Button/Resume"),
            Ui.Row(Ui.Button(Icons.Restart, "Button/Restart"), Ui.Button(Icons.Home, "Button/Home")));
        column.AddChild(pause);
        pause.Find("Window/Body/Button/Home")?.Get<Button>();
    }
}
