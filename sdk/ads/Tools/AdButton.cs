using Engine;

namespace Quillmoor.Ads.Tools;

/// <summary>A button of the ad module's tools: a press runs <see cref="OnClick"/>.</summary>
public abstract class AdButton : Component
{
    protected Button button = null!;

    protected override void OnCreate()
    {
        button = Get<Button>() ?? throw new InvalidOperationException("Button component not found");
        button.onClick += OnClick;
    }

    protected override void OnEnable() { }

    protected override void OnDisable() { }

    protected override void OnDestroy()
    {
        if (button != null) button.onClick -= OnClick;
    }

    protected abstract void OnClick();
}
