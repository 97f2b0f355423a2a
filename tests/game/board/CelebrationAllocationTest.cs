using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Game.Board;

public sealed class CelebrationAllocationTest : GameTest
{
    // Every label of the running game listens to the language: a bubble that rebinds its text, or a listener list
    // copied on each show and hide, costs kilobytes on every merge that is celebrated.
    [Fact]
    public void A_compliment_shown_again_with_a_new_word_copies_none_of_the_labels_listening_to_the_language() => Play(new GameSetup { Scene = "Game" }, static game =>
    {
        game.Wait(1);
        var compliments = game.The<ComplimentManager>();
        var bubble = compliments.complimentBg!.Node;
        var word = compliments.complimentLocalize!;
        void ShowAndHide(int i)
        {
            bubble.SetActive(true);
            word.Term = ComplimentManager.Compliments[i];
            bubble.SetActive(false);
        }
        ShowAndHide(0);
        ShowAndHide(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        ShowAndHide(2);
        // Its own binding and text take about a kilobyte; copying the listeners took sixteen.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4096);
    });
}
