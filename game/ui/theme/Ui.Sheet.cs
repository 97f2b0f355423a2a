using Engine;

namespace Glintrow.UI;

public static partial class Ui
{
    /// <summary>
    /// A sheet over everything, in every scene: a shaded layer that swallows taps, replacing an earlier sheet of
    /// the same name. The platform stand-ins show their sheets with it.
    /// </summary>
    public static Node TopSheet(string name)
    {
        foreach (var old in SceneManager.Persistent.Root.Children.Where(c => c.Name == name).ToArray()) old.Destroy();
        var root = Layer(name);
        root.SortingOrder = 2000;
        SceneManager.Persistent.Root.AddChild(root);
        var shade = new Node("Shade", root).Fill();
        shade.Add<Image>().Color = Palette.Shade;
        shade.Add<Button>();
        return root;
    }
}
