/*
 * Checks the sound switch, the stored sound theme, the click of theme buttons and the link
 * buttons, each on a control that OnTop puts into the running scene. Sounds are judged by the
 * clips that SoundManager's one-shot sources are playing at that moment, and links by the list the
 * in-memory platform keeps of what was opened. Each test runs three frames first, so that the
 * scene and its SoundManager are up before they are used.
 */
using Engine;
using Engine.Device;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using Ottervale.SoundManager;
using Ottervale.SoundManager.Utils;

namespace Glintrow.Tests.Game.UI.Settings;

public class SoundAndLinkButtonsTests : GameTest
{
    /// <summary>A button of the theme over everything else in the scene, where a click reaches it.</summary>
    static Button OnTop(GameDriver game, Button button)
    {
        var layer = new Node("OnTop", game.Scene.Root) { SortingOrder = global::UI.Scripts.ScreenLayers.Confirmation + 50 };
        layer.AddChild(button.Node);
        // The new layer needs a frame in the scene before a click can be aimed at the button.
        game.Frames(1);
        return button;
    }

    /// <summary>
    /// Counts only sources still playing, so a click that has faded out is no longer included.
    /// </summary>
    static int Clicks() => SoundManager.Instance!.OneShotSources.Count(s => s.Clip == SoundSynth.ButtonClick && s.IsPlaying);

    [Fact]
    public void The_worded_sound_switch_says_what_it_does_and_two_taps_bring_back_the_first_state() => Play(game =>
    {
        game.Frames(3);
        var button = OnTop(game, Ui.WideButton(Icons.Sound, "Button/Play"));
        // The component takes over the button's label: "Button/Play" gives way to the term for the
        // current sound state.
        var toggle = button.Node.Add<ToggleSoundButton>();
        Assert.Equal(ToggleSoundButton.SoundOnTerm, toggle._buttonLabel!.Term);
        Assert.NotNull(game.LabelShowing("Sound: On"));

        game.Click(button.Node);
        Assert.False(SoundManager.IsSfxEnabled);
        // The choice must be stored as well as applied, or it would be lost at the next start.
        Assert.False(SoundManagerPlayerPrefs.IsSfxEnabled);
        Assert.NotNull(game.LabelShowing("Sound: Off"));

        game.Click(button.Node);
        Assert.True(SoundManager.IsSfxEnabled);
        Assert.NotNull(game.LabelShowing("Sound: On"));
    });

    [Fact]
    public void A_stored_remote_sound_theme_is_what_the_sounds_play_and_a_new_one_is_heard_at_once() => Play(game =>
    {
        game.Frames(3);
        var sound = SoundManager.Instance!;
        Quillmoor.RemoteConfig.Models.SoundConfig.SoundConfigPlayerPrefs.Save(new() { soundType = "bubble" });
        // Nothing is reloaded between saving and playing: the saved theme must be picked up by the
        // time the sound is played.
        sound.PlaySelectSound();
        Assert.Contains(sound.OneShotSources, s => s.Clip == sound.bubbleSound && s.IsPlaying);

        Quillmoor.RemoteConfig.Models.SoundConfig.SoundConfigPlayerPrefs.Save(new() { soundType = "default" });
        game.Wait(1);
        sound.PlaySelectSound();
        Assert.Contains(sound.OneShotSources, s => sound.pianoNotes.Contains(s.Clip!) && s.IsPlaying);
    });

    [Fact]
    public void Theme_buttons_click_when_tapped_unless_sound_is_off() => Play(game =>
    {
        game.Frames(3);
        var button = OnTop(game, Ui.PrimaryButton("Button/Play"));
        button.onClick += static () => { };
        Assert.Equal(0, Clicks());

        game.Click(button.Node);
        Assert.Equal(1, Clicks());
        Assert.Equal(0.5f, SoundManager.Instance!.OneShotSources.First(s => s.Clip == SoundSynth.ButtonClick).Volume);

        // Lets the first click die away. If it were still playing, it would be counted below as a
        // sound made with sound off.
        game.Wait(1);
        SoundManager.Instance!.DisableSound();
        game.Click(button.Node);
        Assert.Equal(0, Clicks());

        // A switch is not a button: it gives no second sound of its own.
        Assert.Null(Ui.IconToggle(Icons.Sound, Icons.SoundOff).Node.Get<ButtonSfx>());
    });

    [Fact]
    public void A_link_button_opens_its_link_and_a_link_of_an_unexpected_kind_opens_nothing() => Play(game =>
    {
        game.Frames(3);
        // The list is fetched once and read after both clicks, so it must be the live one and not
        // a snapshot.
        var opened = ((MemoryPlatform)Platform.Services).Opened;
        var button = OnTop(game, Ui.WideButton(Icons.Share, "Button/Play"));
        var link = button.Node.Add<LinkOpenerButton>();
        link.url = "https://glintrow.example/help";

        game.Click(button.Node);
        Assert.Equal(["https://glintrow.example/help"], opened.Select(u => u.AbsoluteUri));

        // A file address is not a web link, so the click must be dropped and the list must still
        // hold just the first entry.
        link.url = "file:///etc/passwd";
        game.Click(button.Node);
        Assert.Single(opened);
    });
}
