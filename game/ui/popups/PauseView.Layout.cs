/*
 * Builds the pause window from top to bottom and fills the toggle and button fields, which
 * OnEnable uses without null checks, so the layout must come first.
 */
using Engine;
using Glintrow.UI;
using static Glintrow.UI.Ui;

public partial class PauseView
{
    protected override Node BuildLayout() => Popup("Title/Paused",
        Row(soundButton = IconToggle(Icons.Sound, Icons.SoundOff), hapticButton = IconToggle(Icons.Haptic, Icons.HapticOff)),
        resumeButton = PrimaryButton("Button/Resume", Icons.Play),
        Row(restartButton = Button(Icons.Restart, "Button/Restart"), homeButton = Button(Icons.Home, "Button/Home")),
        noAdsButton = WideButton(Icons.NoAds, "Button/RemoveAds", ButtonStyle.Buy));
}
