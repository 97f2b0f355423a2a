using Abilities;
using Engine;
using Quillmoor.Analytics;

/// <summary>
/// The dimming overlay of the lessons: a screen-wide image that catches every touch, under which the whole game
/// waits, and above which the objects of the current step are lifted. It sits as a child of an overlay node: lifted
/// objects move under that overlay, after the shade image, and so draw above it.
/// </summary>
public sealed class TutorialShade : Component
{
    public const string MissingCanvasMessage = "Canvas component is missing on the parent object.";

    static Node? _parent;

    /// <summary>The shade that set the overlay; only it lets go of the overlay when it goes.</summary>
    static TutorialShade? _owner;

    /// <summary>The overlay node standing in for a canvas: shown and hidden with the shade.</summary>
    static Node? _canvas;

    public Node? _shadeImage;

    /// <summary>Where lifted objects go; none when the scene has no shade.</summary>
    public static Node? Parent => _parent is { IsDestroyed: false } ? _parent : null;

    protected override void OnCreate()
    {
        _parent = Node.Parent;
        _canvas = _parent;
        _owner = this;
        if (_canvas is null)
        {
            MyDebug.LogError(MissingCanvasMessage);
            return;
        }

        _shadeImage ??= Node;
        DisableShade();
    }

    protected override void OnDestroy()
    {
        // By the time a scene's nodes go, this one may already be off its parent: ownership decides.
        if (_owner != this) return;
        _owner = null;
        _parent = _canvas = null;
    }

    protected override void OnEnable()
    {
        AbilityHandler.onOnboardingStarted -= HandleOnboarding;
        AbilityHandler.onOnboardingStarted += HandleOnboarding;
        AbilityHandler.onOnboardingFinished -= OnboardingFinished;
        AbilityHandler.onOnboardingFinished += OnboardingFinished;
    }

    protected override void OnDisable()
    {
        AbilityHandler.onOnboardingStarted -= HandleOnboarding;
        AbilityHandler.onOnboardingFinished -= OnboardingFinished;
    }

    void HandleOnboarding(AbilityInfo info) => EnableShade();

    void OnboardingFinished(AbilityInfo info) => DisableShade();

    public bool IsShown => _canvas is { Alpha: > 0 };

    public void EnableShade()
    {
        if (_canvas is null) return;
        _canvas.Alpha = 1;
        _canvas.BlocksRaycasts = true;
        SetShadeImage(true);
    }

    public void DisableShade()
    {
        SetShadeImage(false);
        if (_canvas is null) return;
        _canvas.Alpha = 0;
        _canvas.BlocksRaycasts = false;
    }

    // The shade image is this node itself in the usual set-up: dimming it keeps this component (and its listeners) alive.
    void SetShadeImage(bool on)
    {
        if (_shadeImage is null) return;
        if (_shadeImage == Node)
        {
            Node.Alpha = on ? 1 : 0;
            Node.BlocksRaycasts = on;
        }
        else
        {
            _shadeImage.SetActive(on);
        }
    }

    /// <summary>Returns every lifted object to its home place; the objects are collected first, since each return changes the children.</summary>
    public void SetAllObjectsParentToOriginal()
    {
        if (Parent is not { } parent) return;
        var lifted = parent.Children.Select(static c => c.Get<TutorialShadeTarget>()).OfType<TutorialShadeTarget>().ToList();
        foreach (var target in lifted) target.SetParentToOriginal();
    }

    /// <summary>The first live shade of the scene.</summary>
    public static TutorialShade? Find() => Parent?.Children.Select(static c => c.Get<TutorialShade>()).FirstOrDefault(static s => s.Exists());
}
