using Engine;
using Glintrow.Tests.Rig;
using Glintrow.UI;
using UI.Scripts;

namespace Glintrow.Tests.Game.UI.Theme;

public sealed class TabStripTest : GameTest
{
    [Fact]
    public void The_open_tab_of_a_strip_stays_lit_when_its_screen_is_shown_again() =>
        Play(game =>
        {
            game.Wait(1);
            // A lit tab's face runs down to the deep accent, hovered or not.
            bool Lit(string term) => game.All<Button>().Single(b => b.Node.GetInChildren<TermLabel>()?.Term == term)
                .Node.Find("Face")!.Get<Image>()!.GradientBottom == Palette.AccentDeep;

            game.ClickTerm("Tab/Profile");
            game.Wait(0.6);
            game.DeclineNamePrompt();
            Assert.True(Lit("Profile/Stats"));
            Assert.False(Lit("Profile/Friends"));

            game.ClickTerm("Profile/Friends");
            game.Wait(0.3);
            Assert.True(Lit("Profile/Friends"));
            Assert.False(Lit("Profile/Stats"));

            // Away and back: the tab strip is enabled anew, and the tab that was open is still the lit one.
            game.ClickTerm("Tab/Journey");
            game.Wait(0.6);
            game.ClickTerm("Tab/Profile");
            game.Wait(0.6);
            Assert.True(Lit("Profile/Friends"));
            Assert.False(Lit("Profile/Stats"));
        });
}
