/*
 * Plays the game from its menu in two runs, one going on through Play into the game scene with the
 * tutorial marked passed, the other checking that a start finds the menu and no logged exception.
 */
using Engine;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Journeys;

public class FirstLookTest : GameTest
{
    [Fact]
    public void The_menu_opens_and_play_leads_to_the_game_once_the_tutorial_is_passed() => Play(game =>
    {
        Assert.Equal("Menu", game.Scene.Name);
        Quillmoor.PlayerInfo.PlayerInfoHandler.SetTutorialPassingState(true);
        game.SavePng("menu");
        game.ClickText("Play");
        game.Frames(2);
        Assert.Equal("Game", game.Scene.Name);
        Assert.Equal(0, Log.ExceptionCount);
    });

    [Fact]
    public void Each_game_starts_with_fresh_static_state() => Play(game =>
    {
        Assert.Equal(0, Log.ExceptionCount);
        Assert.Equal("Menu", game.Scene.Name);
    });
}
