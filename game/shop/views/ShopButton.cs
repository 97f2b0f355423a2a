/*
 * Reports each press with the seconds since the button was enabled or last pressed, then raises a
 * static event, through which listeners learn that the shop is wanted.
 */
using Engine;
using Quillmoor.Analytics;
using AnalyticsFacade = Scripts.Analytics.Analytics;

namespace UI.Scripts;

/// <summary>A button that opens the shop and reports the press.</summary>
public sealed class ShopButton : Component
{
    public static event Action? onShopButtonClicked;

    Button button = null!;
    /// <summary>
    /// Reset at enabling and at each press: enabled at 0 s and pressed at 3 s and 8 s, the button
    /// reports 3 and then 5.
    /// </summary>
    long _seenTimeInTicks;

    /// <summary>Makes <paramref name="button"/> open the shop.</summary>
    public static ShopButton On(Button button) => button.Node.Get<ShopButton>() ?? button.Node.Add<ShopButton>();

    protected override void OnCreate() => button = Node.Get<Button>()!;

    protected override void OnEnable()
    {
        button.onClick += OnClick;
        _seenTimeInTicks = Clock.UtcNow.Ticks;
    }

    protected override void OnDisable() => button.onClick -= OnClick;

    public void OnClick()
    {
        AnalyticsFacade.SendButtonInteractionDesignEvent("shopButton", (float)TimeSpan.FromTicks(Clock.UtcNow.Ticks - _seenTimeInTicks).TotalSeconds);
        _seenTimeInTicks = Clock.UtcNow.Ticks;
        onShopButtonClicked?.Invoke();
    }
}
