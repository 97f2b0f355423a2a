/*
 * Builds the node tree of the settings pop-up and fills the fields that the behaviour half of
 * SettingView listens to and switches. BuildLayout creates every row once, including those that
 * may stay hidden; later refreshes only change which nodes are active and lay the window out
 * again. Create puts the gear and the view into the scene, and holds the view disabled until the
 * gear is known to it.
 */
using System.Numerics;
using Engine;
using Glintrow;
using Glintrow.UI;
using Glintrow.UI.Rewards;
using Glintrow.UI.Settings;
using static Glintrow.UI.Ui;

namespace UI.Scripts;

public partial class SettingView
{
    protected override Node BuildLayout()
    {
        var sound = IconToggle(Icons.Sound, Icons.SoundOff);
        soundButton = sound.Node.Add<SfxButton>();
        // OnEnable subscribes to the toggle through soundButton.button, so this must be set before
        // the view is enabled.
        soundButton.button = sound;
        var haptic = IconToggle(Icons.Haptic, Icons.HapticOff);
        hapticButton = haptic.Node.Add<HapticButton>();
        hapticButton.button = haptic;

        var languageList = DropdownList(320, Engine.Text.RtlFixer.Fix("فارسی"), "English");
        languageList.Node.Add<LanguageChanger>();
        var languageRow = ChoiceRow("Language", Icons.Language, "Settings/Language", languageList);
        languageText = languageRow.GetInChildren<TermLabel>(includeInactive: true)!;
        noAdsButton = WideButton(Icons.NoAds, "Button/RemoveAds", ButtonStyle.Buy);
        restorePurchaseButton = WideButton(Icons.Restart, "Button/RestorePurchases");
        privacyButton = WideButton(SettingIcons.Shield, "Button/Privacy");
        var support = WideButton(SettingIcons.Chat, "Button/Support");
        supportButton = support.Node.Add<SupportButton>();
        supportButton._button = support;

        var update = WideButton(SettingIcons.Update, "Button/Update");
        var badge = Badge(40);
        update.Node.AddChild(badge);
        PinInReading(badge, new Vector2(1, 1), new Vector2(0.5f), new Vector2(-16, -16));
        // Starts empty and is a row of its own under the update button;
        // NewVersionButton.UpdateData writes the version into it.
        var versionText = Text("", Metrics.TextSmall, new Vector2(640, 50), Palette.TextSoft);
        var policy = TextLink("Button/PrivacyPolicy");
        var policyLink = policy.Node.Add<LinkOpenerButton>();
        policyLink.url = PrivacyPolicyUrl;
        policyLink.button = policy;
        // The component reaches its button, badge and label only through these three fields, and
        // its OnCreate and UpdateData use them without a null check.
        newVersionButton = update.Node.Add<NewVersionButton>();
        newVersionButton.button = update;
        newVersionButton.warningLogo = badge;
        newVersionButton.version = versionText.Get<TermLabel>()!;

        debugException = IconButton(SettingIcons.Bug, ButtonStyle.Quiet, 110);
        showRatingButton = IconButton(Icons.Star, ButtonStyle.Quiet, 110);
        // The id and the backend's state are longer than the window is wide: they take two lines.
        var token = Paragraph("", 700, 2, Metrics.TextSmall);
        tokenString = token.Get<TermLabel>()!;
        // The line is plain text, so its label has to take part in hit testing for the button
        // added next to receive taps.
        token.Get<Label>()!.RaycastTarget = true;
        tokenButton = token.Add<Button>();
        // The ad networks' own test screen, for checking the adapters by hand.
        var adTestSuite = IconButton(Icons.Video, ButtonStyle.Quiet, 110);
        adTestSuite.Node.Name = "AdTestSuite";
        adTestSuite.Node.Add<Quillmoor.Ads.Tools.AdTestSuiteButton>();
        mediationChooser = DropdownList(320);
        var mediationRow = ChoiceRow("Mediation", Icons.Video, "Settings/AdNetwork", mediationChooser);
        // The sound switch in words, which shows the stored state plainly when checking sound by hand.
        var soundWords = Button(Icons.Sound, ToggleSoundButton.SoundOnTerm, ButtonStyle.Quiet);
        soundWords.Node.Name = "SoundWords";
        soundWords.Node.Add<ToggleSoundButton>()._button = soundWords;
        // Copies the player id, as the id line does.
        copyIdButton = IconButton(SettingIcons.Copy, ButtonStyle.Quiet, 110);
        copyIdButton.Node.Name = "CopyId";
        // One parent for all developer controls, so that a single SetActive with ISDebugMode shows
        // or hides them together.
        debugContainer = Stack(Row(debugException, showRatingButton, adTestSuite, copyIdButton), soundWords.Node, mediationRow, token);
        debugContainer.Name = "Developer";

        var popup = Popup("Title/Settings",
            Row(sound, haptic),
            languageRow,
            noAdsButton,
            restorePurchaseButton,
            privacyButton,
            support,
            update,
            versionText,
            policy.Node,
            debugContainer);
        // Relies on Popup placing the title as the first child of "Window/Body"; if that structure
        // changes, the tap counter loses its target or this line fails.
        var title = popup.Find("Window/Body")!.Children[0];
        title.Get<Label>()!.RaycastTarget = true;
        titleButton = title.Add<Button>();
        closeButton = RewardPieces.CloseCorner(popup);
        return popup;
    }
}

public partial class SettingView
{
    /// <summary>The settings pop-up over <paramref name="root"/>, opened by a gear in the column's upper corner.</summary>
    public static SettingView Create(Node root, Node column)
    {
        var gear = IconButton(Icons.Settings);
        gear.Node.Name = "Settings";
        column.AddChild(gear.Node);
        // Left to right the gear hangs from the right edge with a negative x offset, right to left
        // from the left edge with a positive one. With a TopBarCorner of (70, 60) the positions
        // are (-70, -60) and (70, -60).
        gear.Node.Anchor(new Vector2(GameText.IsRightToLeft ? 0 : 1, 1), new Vector2(0.5f));
        gear.Node.Position = new Vector2(GameText.IsRightToLeft ? TopBarCorner.X : -TopBarCorner.X, -TopBarCorner.Y);
        gear.Node.SortingOrder = ScreenLayers.Hud + 2;
        var node = new Node(nameof(SettingView));
        // Added while disabled, because OnEnable subscribes Show to the gear only if settingButton
        // is already set. Enabling it before that assignment would leave a gear that opens
        // nothing.
        var view = new SettingView { Enabled = false };
        root.AddChild(node.Fill());
        node.Add(view);
        view.settingButton = gear;
        view.Enabled = true;
        return view;
    }
}
