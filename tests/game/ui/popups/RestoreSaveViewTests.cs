/*
 * Opens the restore prompt with a made-up cloud copy and answers it by clicking its texts, waiting
 * after each click for the panel to change. Open hands the copy straight to the view, so no
 * restore is pending behind it and an answer that needs one fails.
 */
using Glintrow.Tests.Rig;
using Quillmoor.PlayerInfo.Scripts;
using Quillmoor.Utilities;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI.Popups;

/// <summary>The restore prompt by itself: what it shows, its two panels, and failures that leave it open.</summary>
public class RestoreSaveViewTests : GameTest
{
    static RestoreSaveView Open(GameDriver game)
    {
        var view = game.The<RestoreSaveView>();
        view.ShowPanel(new CloudPlayerInfo { TopLevel = 14, TopScore = new HugeNumber(1.5, 30), Currency = 12345 });
        game.Wait(0.6);
        Assert.True(view.View!.IsVisible);
        return view;
    }

    [Fact]
    public void The_prompt_shows_the_cloud_copys_level_score_and_gems_and_cancel_goes_back_without_an_answer() => Play(static game =>
    {
        var view = Open(game);
        var info = game.All<global::Engine.Label>().Single(l => l.Text.StartsWith("Your account", StringComparison.Ordinal)).Text;
        Assert.Contains("level 14", info);
        Assert.Contains("12,345 gems", info);
        // The score is far too long to spell out, so a run of its plain digits would mean it was
        // not shortened.
        Assert.DoesNotContain("1500000000", info);
        game.SavePng("restore-prompt");

        game.ClickText("Keep this game");
        game.Wait(2);
        game.SavePng("restore-confirm");
        // The first panel must be gone here, or finding its text again after Cancel would prove
        // nothing.
        Assert.Null(game.LabelShowing("Restore"));
        game.ClickText("Cancel");
        game.Wait(0.3);
        Assert.NotNull(game.LabelShowing("Restore"));
        Assert.True(view.View!.IsVisible);
        Assert.Equal(0, global::Engine.Log.ExceptionCount);
    });

    [Fact]
    public void A_failed_answer_says_something_went_wrong_and_leaves_the_prompt_open() => Play(static game =>
    {
        // No cloud copy is pending, so both answers fail.
        var view = Open(game);
        game.ClickText("Restore");
        game.Wait(0.5);
        Assert.NotNull(game.LabelShowing("Something went wrong"));
        Assert.True(view.View!.IsVisible);
        Assert.Null(game.LabelShowing("Close"));

        game.ClickText("Keep this game");
        game.Wait(2);
        game.ClickText("Yes, keep it");
        game.Wait(0.5);
        // The failed answer leaves the confirming panel up. That is why Cancel has to come before
        // Later, which belongs to the first panel.
        Assert.True(view.View!.IsVisible);

        game.ClickText("Cancel");
        game.Wait(0.3);
        game.ClickText("Later");
        game.Wait(0.6);
        Assert.True(view.View!.IsHidden);
    });
}
