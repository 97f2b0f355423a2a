/*
 * Small, independent components that each adjust the node they sit on through the engine's
 * callbacks. ButtonFeedback reacts to taps and ReverseLayoutGroup to a change of language.
 * ImageFitter and ForceUpdateChildWidth set a size when enabled, then compare the node's size with
 * the one they last stored in OnLateUpdate and work again when it differs.
 */
using System.Numerics;
using Engine;
using Engine.Scheduling;
using Glintrow.UI;
using Quillmoor.Haptic;

namespace UI.Scripts;

/// <summary>A soft haptic and a little press of the button on every tap.</summary>
public sealed class ButtonFeedback : Component
{
    public Button? button;
    public bool playHapticFeedback = true;
    public bool hasAnimation = true;
    public Node? transformToAnimate;

    /// <summary>
    /// A button assigned beforehand is kept; otherwise the one on this node is used, and with
    /// neither no tap is heard.
    /// </summary>
    protected override void OnCreate() => button ??= Node.Get<Button>();

    protected override void OnEnable()
    {
        if (button != null) button.onClick += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        if (button != null) button.onClick -= OnButtonClicked;
    }

    void OnButtonClicked()
    {
        if (playHapticFeedback) HapticManager.Instance?.PlaySoftHaptic();
        if (hasAnimation) DoSizeAnimation();
    }

    public void DoSizeAnimation()
    {
        var target = transformToAnimate ?? Node;
        // Stops a press that is still running, found by the id set below, so quick taps do not
        // have two sequences writing one scale. The press ends at scale 1, whatever scale the
        // target had before.
        Tweens.Kill(this);
        Tween.Sequence().SetId(this).SetUpdate(true)
            .Append(Tween.To(() => target.Scale, s => target.Scale = s, new Vector2(0.9f), 0.15f).SetEase(Ease.OutBack))
            .Append(Tween.To(() => target.Scale, s => target.Scale = s, Vector2.One, 0.07f).SetEase(Ease.OutBack));
    }
}

/// <summary>Makes a picture cover the whole canvas, keeping its shape and cropping it on one axis.</summary>
public sealed class ImageFitter : Component
{
    public Node? targetCanvas;
    public Image? imageComponent;
    public float oversizeFactor = 0.01f;
    public float pixelsPerUnit = 100;
    /// <summary>
    /// False after each enable, which forces one more fit in the next late update even if the size
    /// has not changed, so a picture or canvas size set in between is taken in.
    /// </summary>
    bool _lateFitDone;
    Vector2 lastSize;

    protected override void OnEnable()
    {
        _lateFitDone = false;
        FitBackground();
    }

    protected override void OnLateUpdate()
    {
        var size = Node.RectSize;
        if (!_lateFitDone || size != lastSize)
        {
            _lateFitDone = true;
            FitBackground();
        }
    }

    public void FitBackground()
    {
        imageComponent ??= Node.Get<Image>();
        if (imageComponent?.Bitmap is not { } bitmap) return;
        var area = (targetCanvas ?? Node.Scene?.Root)?.RectSize ?? Display.ReferenceSize;
        var sprite = new Vector2(bitmap.Width, bitmap.Height) / pixelsPerUnit;
        // A zero side would make the ratios below infinite or leave the picture without a size.
        if (area.X <= 0 || area.Y <= 0 || sprite.X <= 0 || sprite.Y <= 0) return;
        Node.Anchor(new Vector2(0.5f));
        Node.Position = Vector2.Zero;
        // The larger ratio covers both axes. A 200x100 picture on a 1080x1920 area is 2x1 units
        // with ratios 540 and 1920, so it becomes 3840x1920 and loses width; the default oversize
        // then adds 1%. The units cancel out of the result.
        var m = MathF.Max(area.X / sprite.X, area.Y / sprite.Y);
        var size = sprite * m;
        if (oversizeFactor > 0) size *= 1 + oversizeFactor;
        Node.Size = size;
        // Stored after the resize, so the component's own change does not trigger another fit.
        lastSize = Node.RectSize;
    }
}

/// <summary>Keeps a child of a vertical list as wide as the list inside its padding.</summary>
public sealed class ForceUpdateChildWidth : Component
{
    LayoutGroup? verticalLayoutGroup;
    Node? _parentRectTransform;
    Vector2 lastSize;

    protected override void OnEnable() => UpdateWidth();

    protected override void OnLateUpdate()
    {
        if (Node.RectSize != lastSize) UpdateWidth();
    }

    public void UpdateWidth()
    {
        if (verticalLayoutGroup == null)
        {
            verticalLayoutGroup = Node.Parent?.GetInParent<LayoutGroup>();
            // Nothing is stored when no list is found, so a later update can look again.
            if (verticalLayoutGroup == null) return;
            _parentRectTransform = verticalLayoutGroup.Node;
            Node.Pivot = new Vector2(0, 1);
        }

        // A list 600 wide with padding 20 gives a child 560 wide; the height is kept.
        Node.Size = new Vector2(_parentRectTransform!.RectSize.X - 2 * verticalLayoutGroup.Padding, Node.Size.Y);
        lastSize = Node.RectSize;
    }
}

/// <summary>Gives an image its picture's own size when it starts.</summary>
public sealed class ImageNativeSizeSetter : Component
{
    protected override void OnStart()
    {
        // An image that has no picture yet leaves the size alone without a message; only a missing
        // image is logged.
        if (Node.Get<Image>() is { Bitmap: { } bitmap }) Node.Size = new Vector2(bitmap.Width, bitmap.Height);
        else if (Node.Get<Image>() == null) Log.Error($"{nameof(ImageNativeSizeSetter)}: neither an image nor a raw image was found on {Node.Name}.");
    }
}

/// <summary>Lays a horizontal row out from the right exactly while the language reads from the right.</summary>
public sealed class ReverseLayoutGroup : Component
{
    LayoutGroup? _layoutGroup;

    protected override void OnStart()
    {
        _layoutGroup = Node.Get<LayoutGroup>();
        GameText.Localization.LanguageChanged += ReverseLayout;
        // The event reports changes only, so the current language is applied once here.
        ReverseLayout();
    }

    protected override void OnDestroy()
    {
        if (_layoutGroup != null || IsCreated) GameText.Localization.LanguageChanged -= ReverseLayout;
    }

    public void ReverseLayout()
    {
        if (_layoutGroup != null) _layoutGroup.Reverse = GameText.IsRightToLeft;
    }
}

/// <summary>Marks the node under which pop-ups made from code are placed.</summary>
public sealed class PopUpParent : Component
{
}
