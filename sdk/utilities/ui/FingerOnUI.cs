using System.Numerics;
using Engine;
using SkiaSharp;

namespace Quillmoor.Utilities.UI;

public enum PointerStyle { CartoonHand, WhiteGlove, WhiteGloveWithOutLine }

/// <summary>The two pictures of one pointer style: hovering, and while the button is held.</summary>
public sealed record PointerSet(PointerStyle PointerStyle, SKPicture? HoveringSprite, SKPicture? OnMouseDownSprite);

/// <summary>
/// Draws a pointer picture that follows the mouse, read straight from the pointer rather than through the board's
/// input. Pressing can swap to a second picture and shrinks both a little; releasing grows them back at the same speed.
/// </summary>
public sealed class FingerOnUI : Component
{
    public PointerStyle pointerStyle;
    public Node movingUI = null!;
    public Image hoveringImage = null!;
    public Image onMouseDownImage = null!;
    public bool onlyShowOnMouseDown;
    public bool differentImageOnClickDown = true;
    public bool scaleDownOnClickDown = true;
    public float scalingDownAmount = 0.1f;
    public float scalingSpeed = 1f;
    public List<PointerSet> pointerSets = [];

    float _currentScaleChanges;

    /// <summary>The shrink applied to the pictures so far, never more than <see cref="scalingDownAmount"/>.</summary>
    public float CurrentScaleChanges => _currentScaleChanges;

    protected override void OnStart()
    {
        var set = pointerSets.FirstOrDefault(s => s.PointerStyle == pointerStyle);
        if (set != null)
        {
            hoveringImage.Picture = set.HoveringSprite;
            onMouseDownImage.Picture = set.OnMouseDownSprite;
        }

        hoveringImage.Node.SetActive(!onlyShowOnMouseDown);
        onMouseDownImage.Node.SetActive(false);
    }

    protected override void OnUpdate()
    {
        movingUI.WorldPosition = Renderer.ScreenToWorld(Pointer.Position);

        if (Pointer.WasPressedThisFrame)
        {
            hoveringImage.Node.SetActive(!differentImageOnClickDown);
            onMouseDownImage.Node.SetActive(differentImageOnClickDown);
        }

        if (Pointer.WasReleasedThisFrame)
        {
            hoveringImage.Node.SetActive(!onlyShowOnMouseDown);
            onMouseDownImage.Node.SetActive(false);
        }

        if (scaleDownOnClickDown) Rescale();
    }

    void Rescale()
    {
        var step = scalingSpeed * Time.DeltaTime;
        float change;
        if (Pointer.IsPressed)
        {
            change = -Math.Min(step, scalingDownAmount - _currentScaleChanges);
            _currentScaleChanges -= change;
        }
        else
        {
            change = Math.Min(step, _currentScaleChanges);
            _currentScaleChanges -= change;
        }

        if (change == 0) return;
        hoveringImage.Node.Scale += new Vector2(change);
        onMouseDownImage.Node.Scale += new Vector2(change);
    }
}
