/*
 * Works the settings screen as a player does: Open clicks the menu's settings button, Tap repeats
 * clicks on one node, and the tests check the view, the stored preferences and what reached the
 * platform. Much of the state is static, such as SettingView.ISDebugMode, ForceRestoreData,
 * Platform and the preferences, and a test sets what it needs before opening the screen unless the
 * change while it is open is the point. Hidden gestures are counted against the thresholds in
 * SettingView, so the tests follow when those numbers change.
 */
using Engine;
using Engine.Device;
using Engine.Storage;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Quillmoor.Ads;
using Quillmoor.Analytics;
using UI.Scripts;
using Zorv.RateGame;

namespace Glintrow.Tests.Game.UI.Settings;

public class SettingViewTests : GameTest
{
    /// <summary>
    /// Needs a scene with a node named "Settings" and the screen closed. The half second lets the
    /// opening finish before visibility is checked.
    /// </summary>
    static SettingView Open(GameDriver game)
    {
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Settings"));
        game.Wait(0.5);
        var view = game.The<SettingView>();
        Assert.True(view.View!.IsVisible);
        return view;
    }

    static Node Title(SettingView view) => view.Node.GetAllInChildren<TermLabel>().First(t => t.Term == "Title/Settings").Node;

    static Node Sound(SettingView view) => view.Node.GetInChildren<SfxButton>()!.Node;

    /// <summary>
    /// The two frames after the last tap let the view's answer reach the screen before the caller
    /// looks for it.
    /// </summary>
    static void Tap(GameDriver game, Node node, int times)
    {
        for (var i = 0; i < times; i++) game.Click(node);
        game.Frames(2);
    }

    [Fact]
    public void Tapping_title_and_sound_enough_turns_debug_mode_on_and_the_title_alone_turns_it_off() => Play(game =>
    {
        var view = Open(game);
        Assert.False(view.DeveloperSectionShown);
        // Taps on the title go one past the threshold and still change nothing: turning debug mode
        // on also takes the taps on the sound button.
        Tap(game, Title(view), SettingView.ToggleThreshold + 1);
        Assert.False(SettingView.ISDebugMode);
        Tap(game, Sound(view), SettingView.ToggleThreshold + 1);
        Assert.True(SettingView.ISDebugMode);
        Assert.Equal(1, Prefs.GetInt("DebugMode", 0));
        Assert.True(AnalyticsPlayerPrefs.UserDebugMode);
        // Zero is only the fallback for a missing key. Reading 1 here and 2 after switching off
        // shows that a level was written both times, not that the key was removed.
        Assert.Equal(1, Prefs.GetInt("QM_Analytics_SavedLogLevel", 0));
        Assert.True(view.DeveloperSectionShown);
        Assert.NotNull(game.LabelShowing("Debug mode True set. Will apply after next opening"));
        game.SavePng("settings-debug");

        // Turning it off again needs the title alone.
        Tap(game, Title(view), SettingView.ToggleThreshold + 1);
        Assert.False(SettingView.ISDebugMode);
        Assert.Equal(2, Prefs.GetInt("QM_Analytics_SavedLogLevel", 0));
        Assert.False(view.DeveloperSectionShown);
    });

    [Fact]
    public void The_mediation_chooser_forces_the_network_picked_until_the_automatic_choice_is_picked_again() => Play(game =>
    {
        // Set before opening, so that the screen comes up with the developer rows and their
        // chooser.
        SettingView.ISDebugMode = true;
        // A stored network that is no longer among the options must fall back to entry 0, the
        // automatic choice.
        AdsPlayerPrefs.DebugMediation = "Gone";
        var view = Open(game);
        var chooser = view.Node.Descendants().First(n => n.Name == "Mediation").GetInChildren<Dropdown>()!;
        Assert.StartsWith("Auto", chooser.options[0]);
        Assert.Equal(["CAS", "Kelp", "TapsellPlus"], chooser.options.Skip(1));
        Assert.Equal(0, chooser.Value);
        Assert.Equal(chooser.options[0], chooser.captionText!.Text);

        game.Click(chooser.Node);
        game.Frames(2);
        game.SavePng("settings-mediation-list");
        game.ClickText("Kelp");
        game.Frames(2);
        Assert.Equal("Kelp", AdsPlayerPrefs.DebugMediation);
        Assert.Equal("Kelp", chooser.captionText.Text);

        game.Click(view.Node.Descendants().First(n => n.Name == "Close"));
        game.Wait(0.5);
        Open(game);
        // The stored name is turned back into a position on reopening: automatic is 0, CAS 1 and
        // Kelp 2.
        Assert.Equal(2, chooser.Value);
        // Assigning the value has to act like a pick by hand and drop the stored "Kelp".
        chooser.Value = 0;
        Assert.Equal("", AdsPlayerPrefs.DebugMediation);
    });

    /// <summary>
    /// Inactive labels are searched too, because the restore button is still hidden when its test
    /// first looks for it.
    /// </summary>
    static Button WideButton(SettingView view, string term) =>
        view.Node.GetAllInChildren<TermLabel>(includeInactive: true).First(t => t.Term == term).Node.GetInParent<Button>()!;

    [Fact]
    public void On_the_app_store_purchases_are_restored_once_and_the_button_then_stays_without_effect() => Play(game =>
    {
        Platform.Current = global::Engine.Device.RuntimePlatform.IPhonePlayer;
        var view = Open(game);
        var restore = WideButton(view, "Button/RestorePurchases");
        Assert.False(restore.Node.ActiveSelf);

        // The store starts while the screen is open: the button comes with it.
        Quillmoor.Analytics.BuildData.BuildDataUtils.Loader = () => new Quillmoor.Analytics.BuildData.BuildData { StoreName = Quillmoor.Analytics.BuildData.Constants.Store.AppStore };
        // The build data is read again before the stores are installed, so the shop starts with
        // the App Store as its store.
        Quillmoor.Analytics.BuildData.BuildDataUtils.Reload();
        Glintrow.Standins.Stores.StoreStandins.Install();
        Assert.True(game.WaitUntil(Components.ShopHandler.IsInitialized, 15));
        game.Frames(2);
        Assert.True(restore.Node.ActiveInHierarchy);
        Assert.True(restore.Interactable);

        game.Click(restore.Node);
        // The button goes dead at the click itself, before the result arrives, so a second tap
        // cannot start another restore. It stays visible but dead after success.
        Assert.False(restore.Interactable);
        game.Wait(1);
        Assert.True(SettingView.PurchaseRestoreComplete);
        Assert.NotNull(game.LabelShowing(GameText.Get("Msg/SuccessfullyCompleted")));
        Assert.True(restore.Node.ActiveInHierarchy);
        Assert.False(restore.Interactable);
    });

    [Fact]
    public void The_privacy_options_ask_the_consent_form_again_and_hide_when_the_service_fails() => Play(game =>
    {
        // Installed before the screen opens. The returned object lets the test read the player's
        // answer and later make the service fail.
        var consent = Glintrow.Standins.Consent.ConsentStandins.Install(null);
        var view = Open(game);
        var privacy = WideButton(view, "Button/Privacy");
        Assert.True(privacy.Node.ActiveInHierarchy);
        game.Click(privacy.Node);
        game.Frames(2);
        game.ClickText("Do not consent");
        game.Frames(2);
        Assert.False(consent.CanShowAds());

        consent.Fails = true;
        // The failure begins while the screen is open, so the buttons' visibility has to be worked
        // out again by this call.
        view.ToggleButtons();
        Assert.False(privacy.Node.ActiveSelf);
        game.Click(view.Node.Descendants().First(n => n.Name == "Close"));
        game.Wait(0.5);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void Many_sound_taps_alone_copy_nothing_without_a_player_id_and_keep_debug_mode_off() => Play(game =>
    {
        var view = Open(game);
        var before = SoundManagerState();
        Tap(game, Sound(view), SettingView.CopyThreshold + 1);
        Assert.False(SettingView.ISDebugMode);
        Assert.Equal("", Platform.ClipboardText);
        Assert.NotNull(game.LabelShowing(GameText.Get("Msg/SomeThingWentWrong")));
        // Each tap also turns the sound over, so the state differs at the end only after an odd
        // number of taps. CopyThreshold must therefore be even: 10 would give 11 taps and pass, 11
        // would give 12 and fail.
        Assert.NotEqual(before, SoundManagerState());
    });

    static bool SoundManagerState() => Ottervale.SoundManager.SoundManager.IsSfxEnabled;

    [Fact]
    public void Many_title_taps_alone_start_the_forced_restore_once() => Play(game =>
    {
        var restores = new int[1];
        // Takes the place of the real restore and counts its calls, so no player data is touched.
        SettingView.ForceRestoreData = () => { restores[0]++; return Task.CompletedTask; };
        var view = Open(game);
        // Exactly the threshold, without the extra tap used elsewhere: the last of these taps must
        // start the restore, and none before it may.
        Tap(game, Title(view), SettingView.RestoreThreshold);
        Assert.Equal(1, restores[0]);
        Assert.False(SettingView.ISDebugMode);
    });

    [Fact]
    public void The_close_button_closes_settings_and_the_sound_switch_turns_sound_over() => Play(game =>
    {
        var view = Open(game);
        var on = Ottervale.SoundManager.SoundManager.IsSfxEnabled;
        game.Click(Sound(view));
        Assert.NotEqual(on, Ottervale.SoundManager.SoundManager.IsSfxEnabled);
        game.Click(Sound(view));
        Assert.Equal(on, Ottervale.SoundManager.SoundManager.IsSfxEnabled);
        game.Click(view.Node.Descendants().First(n => n.Name == "Close"));
        game.Wait(0.5);
        Assert.True(view.View!.IsHidden);
    });

    [Fact]
    public void The_update_button_says_the_version_is_current_and_opens_the_announced_update() => Play(game =>
    {
        var view = Open(game);
        var update = view.Node.GetAllInChildren<TermLabel>().First(t => t.Term == "Button/Update").Node.GetInParent<Button>()!.Node;
        game.Click(update);
        game.Frames(2);
        Assert.NotNull(game.LabelShowing(GameText.Get("Msg/YouHaveTheLatestVersion")));

        // Saved while the screen is open: the next click on the same button must already act on
        // it.
        Quillmoor.RemoteConfig.Models.NewVersionConfig.NewVersionPlayerPrefs.Save(new() { version = "1.10", url = "https://example.org/update", canNotify = true, message = "New!" });
        Assert.True(NewVersionButton.IsNewVersionAvailable());
        game.Click(update);
        Assert.Contains(((MemoryPlatform)Platform.Services).Opened, u => u.AbsoluteUri == "https://example.org/update");
        // Reading this property empties it: the first read returns the notice and the second null.
        // Another read in between would break the pair.
        Assert.NotNull(NewVersionButton.PopNotification);
        Assert.Null(NewVersionButton.PopNotification);
    });

    [Fact]
    public void The_rating_prompt_waits_for_its_levels_and_a_never_answer_holds_except_for_the_forced_show() => Play(game =>
    {
        // The range covers 10 to 29, so this also proves that 10 to 13 don't qualify and that from
        // 14 on only each fourth level does.
        Assert.Equal([14L, 18, 22, 26], Enumerable.Range(10, 20).Select(i => (long)i).Where(RatingManager.Qualifies));
        // With 2 stored the ordinary request must not even create the pop-up, while the forced
        // show ignores the value.
        SaveValues.FirstShow = 2;
        API.ShowRatePopup(null);
        game.Wait(0.5);
        Assert.Empty(game.All<StarsPopup>());
        SettingView.ShowRatingView();
        game.Wait(0.5);
        var popup = game.The<StarsPopup>();
        Assert.True(popup.View!.IsVisible);
        // This click leaves the star count at 0 and openUrl false, so sending closes the matter
        // without opening a page, and the stored 2 is kept.
        game.Click(popup.starsHolder.Children[1]);
        Assert.Equal(0, popup.StarCount);
        Assert.False(popup.openUrl);
        game.SavePng("rating");
        game.Click(popup.send.Node);
        game.Wait(1);
        Assert.Equal(2, SaveValues.FirstShow);
        Assert.Empty(((MemoryPlatform)Platform.Services).Opened);
    });

    [Fact]
    public void The_language_list_shows_the_current_language_and_picking_the_other_one_reloads_the_menu_in_it() => Play(game =>
    {
        var view = Open(game);
        var list = view.Node.GetInChildren<Dropdown>()!;
        // Persian is entry 0 and English entry 1, so this game starts in English.
        Assert.Equal(1, list.Value);
        game.Click(list.Node);
        game.Frames(2);
        game.SavePng("settings-language-list");
        game.ClickText("English");
        game.Frames(2);
        Assert.Equal("English", GameText.Localization.CurrentLanguage);
        Assert.True(view.View!.IsVisible, "choosing the current language reloads nothing");

        game.Click(list.Node);
        game.Frames(2);
        // The open list hangs under the scene's root and not under the view, so its entry is
        // reached from there, by position.
        game.Click(game.Scene.Root.Find("Dropdown List/Options")!.Children[0]);
        game.Wait(1);
        Assert.Equal("Persian", GameText.Localization.CurrentLanguage);
        Assert.True(view.IsDestroyed, "the menu was built anew");
        // The old view is destroyed with its menu, so the new one has to be looked up before its
        // list is read.
        Assert.Equal(0, game.The<SettingView>().Node.GetInChildren<Dropdown>()!.Value);
    });
    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_developer_row_s_copy_glyph_copies_the_player_id(string language) =>
        Play(new GameSetup { Language = language, Desktop = true, ClockFollowsFrames = true }, static game =>
        {
            // Signing in provides the player id; without one there is nothing to copy.
            Glintrow.Tests.Journeys.Arrival.SignedInWithConsent(game);
            var view = Open(game);
            Tap(game, Title(view), SettingView.ToggleThreshold + 1);
            Tap(game, Sound(view), SettingView.ToggleThreshold + 1);
            game.Click(view.Node.Descendants().First(n => n.Name == "Close"));
            game.Wait(0.5);
            // Reopening shows the same view object, which is why the variable from the first
            // opening is still used below.
            Open(game);
            Assert.True(view.DeveloperSectionShown);
            game.Wait(2.5);
            game.SavePng("settings-developer-" + GameText.Localization.CurrentLanguage);

            // The glyph has no text to search for, so it is recognised by its picture, and only
            // inside the developer row.
            var copy = view.Node.Descendants().First(n => n.Name == "Developer").Descendants()
                .First(n => n.Get<Image>()?.Picture == Icons.Picture(Glintrow.UI.Settings.SettingIcons.Copy));
            game.Click(copy);
            game.Frames(2);
            Assert.Equal(Quillmoor.Kelp.Core.KelpServices.UserInfo.uuid, Platform.ClipboardText);
            Assert.NotNull(game.LabelShowing("Token copied"));
        });
}
