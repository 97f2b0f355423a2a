using System.Numerics;
using Engine;
using Glintrow.UI;

namespace Glintrow.Scenes;

/// <summary>What the menu scene holds.</summary>
public static class MenuScene
{
    public static void Build(Scene scene)
    {
        Managers.AddTo(scene);
        var root = scene.Root;
        root.AddChild(Ui.Sky());
        var column = Ui.Column();
        root.AddChild(column);
        var title = Ui.Text("Glintrow", Metrics.TextHuge, new Vector2(900, 160));
        title.Anchor(new Vector2(0.5f, 0.75f));
        column.AddChild(title);
        var play = Ui.PrimaryButton("Button/Play", Icons.Play);
        play.Node.Anchor(new Vector2(0.5f, 0.3f));
        column.AddChild(play);
        play.onClick += () => SceneManager.LoadScene(SceneCatalog.Game);
    }
}
