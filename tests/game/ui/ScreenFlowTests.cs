/*
 * Walks through the game's pop-ups as a player would: milestone, pause, restart, doubling offer,
 * warning toast and language choice. Clicks go through the game's own input, so a hidden or
 * closing view has to refuse them itself. Many tests repeat a click or a show on purpose and then
 * count events, since handling one answer twice is the main thing they guard against. The
 * half-second waits let a view finish opening or closing before its state is read.
 */
using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI;

public class ScreenFlowTests : GameTest
{
    static void ToGame(GameDriver game)
    {
        game.ClickTerm("Button/Play");
        game.Frames(3);
        Assert.Equal("Game", game.Scene.Name);
    }

    /// <summary>
    /// Goes from the label with the term up to its button. It searches only inside the given view,
    /// so the same term on another screen cannot be picked by mistake.
    /// </summary>
    static Node ButtonOf(ViewBase view, string term) =>
        view.Node.GetAllInChildren<TermLabel>().First(t => t.Term == term).Node.GetInParent<Button>()!.Node;

    [Fact]
    public void A_milestone_answer_reaches_the_board_once_even_on_a_double_click() => Play(game =>
    {
        ToGame(game);
        var added = 0;
        NewBlockView.onNewBlockAdded += _ => added++;
        var view = game.The<NewBlockView>();
        view.UpdateBlockNumber(11);
        game.Wait(0.5);
        var gotIt = ButtonOf(view, "Button/GotIt");
        game.Click(gotIt);
        // Clicked again at once, while the view is still closing; the answer must count only once.
        game.Click(gotIt);
        game.Wait(0.5);
        Assert.Equal(1, added);
        Assert.True(view.View!.IsHidden);
        // The view must also be off the list of open screens, not just out of sight.
        Assert.Equal(0, ViewBase.TimesOpen(view));
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void A_hidden_pop_up_takes_no_clicks_and_lets_them_through() => Play(game =>
    {
        ToGame(game);
        var allowed = 0;
        EliminationView.onEliminationAllowed += _ => allowed++;
        var view = game.The<EliminationView>();
        // The view was never shown, but its button exists in the scene and can be aimed at. The
        // click must raise nothing.
        game.Click(ButtonOf(view, "Button/GotIt"));
        game.Wait(0.3);
        Assert.Equal(0, allowed);

        // The pause button must still receive its click, which proves that the hidden view does
        // not block what lies below it.
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Pause"));
        game.Wait(0.5);
        Assert.True(game.The<PauseView>().View!.IsVisible);
    });

    [Fact]
    public void Pause_restart_asks_first_and_cancel_keeps_the_pause_open() => Play(game =>
    {
        ToGame(game);
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Pause"));
        game.Wait(0.5);
        game.ClickTerm("Button/Restart");
        game.Wait(0.5);
        var confirm = game.The<RestartConfirmView>();
        Assert.True(confirm.View!.IsVisible);
        game.SavePng("restart-confirm");
        game.ClickTerm("Button/Cancel");
        game.Wait(0.5);
        // Cancel closes only the question. The pause view beneath stays open and needs its own
        // Resume.
        Assert.True(confirm.View.IsHidden);
        Assert.True(game.The<PauseView>().View!.IsVisible);
        game.ClickTerm("Button/Resume");
        game.Wait(0.5);
        Assert.True(game.The<PauseView>().View!.IsHidden);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void A_second_show_adds_no_second_handler() => Play(game =>
    {
        ToGame(game);
        var refused = 0;
        // Counts refusals only, so an accepted offer would not be mistaken for one.
        DoubleBlockView.onDoubleBlockDoubleOffered += (doubled, _, _) => { if (!doubled) refused++; };
        var view = game.The<DoubleBlockView>();
        view.OfferDoubling(12, null!, null);
        // Offered twice without closing in between. If each show added its own click handler, the
        // single NoThanks below would be counted twice.
        view.OfferDoubling(12, null!, null);
        game.Wait(0.5);
        Assert.Equal(100, view.Price);
        game.ClickTerm("Button/NoThanks");
        game.Wait(0.5);
        Assert.Equal(1, refused);
    });

    [Fact]
    public void The_warning_toast_shows_a_term_in_either_language() => Play(game =>
    {
        WarningManager.Instance!.ShowWarning("Msg/NotEnoughGems");
        game.Wait(0.5);
        Assert.NotNull(game.LabelShowing("Not enough gems"));
        game.SavePng("toast-en");

        GameText.Localization.SetLanguage("Persian");
        WarningManager.Instance!.ShowWarning("Msg/NotEnoughGems");
        game.Wait(0.5);
        // Single also checks that the second warning did not leave a second toast object behind.
        var toast = game.All<WarningMessage>().Single();
        Assert.True(toast.messageText.IsRightToLeft);
        // The expected text goes through the same two steps as displayed text, first Fix and then
        // ReverseGlyphs, because the label holds the glyphs in display order and not the raw
        // string.
        Assert.Equal(global::Engine.Text.RtlFixer.ReverseGlyphs(global::Engine.Text.RtlFixer.Fix("الماس کافی نداری")), toast.messageText.Text);
        Assert.False(toast.TitleLine.ActiveSelf);
        game.SavePng("toast-fa");
    });

    [Fact]
    public void A_late_translation_does_not_overwrite_a_newer_warning() => Play(game =>
    {
        GameText.Localization.SetLanguage("Persian");
        game.Frames(2);
        WarningManager.Instance!.ShowWarning("Please check your internet connection");
        // Follows the first warning without a frame between them, so the first one's translation
        // can arrive only after this text is set.
        WarningManager.Instance!.ShowWarning("Msg/NotEnoughGems");
        game.Frames(3);
        var toast = game.All<WarningMessage>().Single();
        Assert.Equal(global::Engine.Text.RtlFixer.ReverseGlyphs(global::Engine.Text.RtlFixer.Fix("الماس کافی نداری")), toast.messageText.Text);
    });

    /// <summary>
    /// The cases fit one second plus 0.04 per character with a ceiling of 5: 60 characters give 1 +
    /// 2.4 = 3.4, while 200 would give 9 and are held at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(60, 3.4f)]
    [InlineData(200, 5f)]
    public void A_toast_stays_longer_for_longer_messages(int characters, float seconds) =>
        Assert.Equal(seconds, WarningManager.StayTime(characters), 3);

    [Fact]
    public void The_first_start_asks_for_a_language_and_a_new_one_reloads_the_scene() => Play(new GameSetup { Language = "" }, game =>
    {
        game.Wait(0.5);
        Assert.True(game.The<SelectLanguageView>().View!.IsVisible);
        var before = game.Scene;
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Button/English"));
        game.Frames(3);
        // Choosing English here must keep the very same scene object; only a change of language
        // reloads it.
        Assert.Same(before, game.Scene);

        game.The<SelectLanguageView>().Show();
        game.Wait(0.5);
        game.Click(game.Scene.Root.Descendants().First(n => n.Name == "Button/Persian"));
        game.Frames(3);
        // Compared by reference, because the reloaded scene is a menu again and its name alone
        // would not prove a reload.
        Assert.NotSame(before, game.Scene);
        Assert.Equal("Menu", game.Scene.Name);
        Assert.Equal("Persian", GameText.Localization.CurrentLanguage);
        Assert.Equal(1, global::Engine.Storage.Prefs.GetInt(SelectLanguageView.LanguageSelectedKey));
        game.Wait(0.5);
        // Looks the view up anew in the reloaded scene, where the stored choice must keep the
        // question from coming back.
        Assert.False(game.The<SelectLanguageView>().View!.IsVisible);
        game.SavePng("menu-fa");
    });
}
