using Glintrow.Tests.Rig;
using Ottervale.InGameCurrency.Scripts.Models;

namespace Glintrow.Tests.Game.UI.Theme;

public sealed class TopCornerTest : GameTest
{
    // The pause button and the gems open the reading line and the best score closes it; the board between them is the same in both.
    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void The_game_top_bar_follows_the_reading_direction(string language) =>
        Play(new GameSetup { Scene = "Game", Language = language }, game =>
        {
            game.Wait(1);
            var pauseOnRight = game.Setup.Language == "Persian";
            var bar = game.Scene.Root.Descendants().Single(n => n.Name == "TopBar");
            float X(string name) => bar.Descendants().Single(n => n.Name == name).WorldPosition.X;
            var gems = bar.GetInChildren<CurrencyDisplay>()!.Node.WorldPosition.X;
            Assert.Equal(pauseOnRight, X("Pause") > X("TopHud"));
            Assert.Equal(pauseOnRight, gems > X("TopHud"));
        });
}
