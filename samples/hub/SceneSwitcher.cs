using System.Numerics;
using Engine;
using Glintrow.Samples;
using Glintrow.UI;

namespace Quillmoor.Kelp.Demo;

/// <summary>
/// The hub: a strip of buttons along the top of the window, one per demo, that survives every scene load. A button
/// opens its demo in place of the scene shown; the button of the scene already shown does nothing.
/// </summary>
public sealed class SceneSwitcher : Component
{
    const int PerLine = 4;

    /// <summary>The height the strip takes at the top of every demo screen.</summary>
    public static float Height
    {
        get
        {
            var lines = (DemoScenes.Features.Count() + PerLine - 1) / PerLine;
            return lines * (Ui.ToolHeight + Metrics.Space2) - Metrics.Space2 + 2 * Metrics.Space3;
        }
    }

    readonly List<FeatureButton> _featureButtons = [];

    public static SceneSwitcher? Instance { get; private set; }

    public IReadOnlyList<FeatureButton> FeatureButtons => _featureButtons;

    /// <summary>Builds the hub unless it is already on screen.</summary>
    public static SceneSwitcher Ensure()
    {
        if (Instance.Exists()) return Instance!;
        var strip = new Node("Hub", SceneManager.Persistent.Root);
        strip.AnchorMin = new Vector2(0.5f, 1);
        strip.AnchorMax = new Vector2(0.5f, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.Size = new Vector2(Display.ReferenceSize.X, Height);
        var backdrop = strip.Add<Image>();
        backdrop.Color = Palette.PanelLow.WithAlpha(230);
        var lines = new Node("Buttons", strip).Fill();
        var g = lines.Add<LayoutGroup>();
        g.Axis = LayoutAxis.Vertical;
        g.Spacing = Metrics.Space2;
        g.Padding = Metrics.Space3;
        g.Align = 0;
        var features = DemoScenes.Features.ToList();
        for (var i = 0; i < features.Count; i += PerLine)
        {
            var line = Ui.ToolLine([.. features.Skip(i).Take(PerLine).Select(f => Feature(f.caption, f.scene).Node)]);
            lines.AddChild(line);
        }
        return strip.Add<SceneSwitcher>();
    }

    static Button Feature(string caption, string scene)
    {
        var button = Ui.ToolButton(caption, 246);
        var feature = button.Node.Add<FeatureButton>();
        feature.button = button;
        feature.sceneName = scene;
        return button;
    }

    protected override void OnCreate()
    {
        if (Instance.Exists() && Instance != this)
        {
            Node.Destroy();
            return;
        }
        Instance = this;
        SceneManager.DontDestroyOnLoad(Node);
        _featureButtons.Clear();
        _featureButtons.AddRange(Node.GetAllInChildren<FeatureButton>());
    }

    protected override void OnStart()
    {
        foreach (var feature in _featureButtons)
        {
            var scene = feature.sceneName;
            feature.button.onClick += () => SwitchScene(scene);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    static void SwitchScene(string sceneName)
    {
        if (SceneManager.ActiveScene?.Name == sceneName) return;
        SceneManager.LoadScene(sceneName);
    }
}
