using System.Numerics;
using Engine;
using Quillmoor.Analytics;
using Quillmoor.Kelp.Advertisement.Models.AdPlacements;

namespace Quillmoor.Kelp.Advertisement;

/// <summary>
/// The house ads' scene host: it holds the three placements, lives for the run when it is a root object, releases
/// a forgotten input block (once a frame) and runs the timed work of the rewarded placement and the mediation
/// adapter. A second manager in a later scene removes itself.
/// </summary>
public sealed class KelpAdManager : Component
{
    public static KelpAdManager? Instance { get; private set; }

    public BannerAdPlacement? bannerAdPlacement;
    public InterstitialAdPlacement? interstitialAdPlacement;
    public RewardedAdPlacement? rewardedAdPlacement;

    /// <summary>A node of the game's interface whose layer the ad canvas takes.</summary>
    public Node? canvasReference;

    public CanvasReferences? canvasReferences;

    /// <summary>The settings the ad canvas copies from <see cref="canvasReference"/>.</summary>
    public sealed class CanvasReferences
    {
        public Vector2 ReferenceResolution;
        public float MatchWidthOrHeight;
        public float ReferencePixelsPerUnit = 100;
        public int Layer;
    }

    /// <summary>Builds the manager with its three placements (inactive) as one root object of <paramref name="sceneRoot"/>.</summary>
    public static KelpAdManager AddTo(Node sceneRoot, Node? canvasReference = null)
    {
        var root = new Node("KelpAdManager", sceneRoot);
        var manager = new KelpAdManager { canvasReference = canvasReference };
        manager.bannerAdPlacement = AdLayouts.Banner(root);
        manager.interstitialAdPlacement = AdLayouts.FullScreen<InterstitialAdPlacement>(root, "InterstitialAdPlacement");
        manager.rewardedAdPlacement = AdLayouts.FullScreen<RewardedAdPlacement>(root, "RewardedAdPlacement");
        return root.Add(manager);
    }

    protected override void OnCreate()
    {
        if (Instance.Exists() && Instance != this)
        {
            Node.Destroy();
            return;
        }
        if (!Instance.Exists()) KelpAdInputBlocker.InitializeOnLoad();
        Instance = this;
        if (Node.Parent == null || Node.Parent == Node.Scene?.Root) SceneManager.DontDestroyOnLoad(Node);
        else MyDebug.Info("KelpAdManager is not a root object; its lifetime is left to the game.");
        if (canvasReference != null)
        {
            canvasReferences = new CanvasReferences
            {
                ReferenceResolution = Display.ReferenceSize,
                Layer = canvasReference.Layer,
            };
        }
        else MyDebug.Info("Canvas reference is not set. Please assign a Canvas to the KelpAdManager.");
    }

    protected override void OnUpdate() => KelpAdInputBlocker.FailsafeTick();

    protected override void OnDisable() => Engine.Scheduling.Routines.StopAll(this);
}
