using System.Numerics;
using Engine;
using Quillmoor.Analytics;

/// <summary>
/// Makes an object liftable above the tutorial shade and brings it back to exactly where it was. Its home place (parent,
/// the parent's automatic layout, its place among the siblings, its scale) is taken once, at the first lift or return.
/// </summary>
public sealed class TutorialShadeTarget : Component
{
    public const string ShadeMissingMessage = "TutorialShade not found in scene.";

    Node? _originalParent;
    LayoutGroup? _parentLayoutGroup;
    Vector2 _originalScale = Vector2.One;
    int _originalSiblingIndex;
    bool _isInitialized;

    public bool IsLifted => TutorialShade.Parent is { } shade && Node.Parent == shade;

    public void Initialize()
    {
        if (_isInitialized) return;
        _isInitialized = true;
        _originalParent = Node.Parent;
        _parentLayoutGroup = _originalParent?.Get<LayoutGroup>();
        _originalSiblingIndex = Node.SiblingIndex;
        _originalScale = Node.Scale;
    }

    public void SetParentToTutorialShade()
    {
        Initialize();
        if (TutorialShade.Parent is not { } shade)
        {
            MyDebug.LogError(ShadeMissingMessage);
            return;
        }

        if (_parentLayoutGroup is not null)
        {
            MyDebug.Verbose(Node.Name + " Moved To Tutorial Shade with LayoutGroup " + _parentLayoutGroup.GetType().Name);
            _parentLayoutGroup.Enabled = false;
        }

        SetParent(shade);
    }

    public void SetParentToOriginal()
    {
        Initialize();
        if (_parentLayoutGroup is not null) _parentLayoutGroup.Enabled = true;
        if (_originalParent is null || _originalParent.IsDestroyed) return;
        SetParent(_originalParent);
        Node.SiblingIndex = _originalSiblingIndex;
        Node.Scale = _originalScale;
    }

    /// <summary>Moves the object under <paramref name="parent"/>, keeping where it stands on screen.</summary>
    public void SetParent(Node parent) => Node.SetParent(parent, keepWorldPosition: true);
}
