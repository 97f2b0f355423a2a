using Abilities;
using Engine;
using Engine.Text;
using Glintrow.Tests.Rig;

namespace Glintrow.Tests.Journeys;

/// <summary>In the smallest window, the words of every button shown stay inside it, in either language.</summary>
public class ButtonWordsTest : GameTest
{
    [Theory]
    [InlineData("English")]
    [InlineData("Persian")]
    public void A_button_s_words_stay_inside_it_in_a_small_window(string language) =>
        Play(new GameSetup { Language = language, Scene = "Game", Desktop = true, Width = 360, Height = 640 }, static game =>
        {
            Assert.True(game.AnswerConsent(20), "The consent form never came up.");
            // The hint's pop-up over the board, and then the hint's guide, whose button stands beside its words.
            game.Click(game.All<AbilityButton>().Single(b => b.abilityName == AbilityName.Hint).Node);
            game.Wait(0.6);
            var faults = Overruns(game);
            game.ClickTerm("Button/Cancel");
            game.Wait(0.8);
            Assert.True(game.The<InGameAbilityView>().hintGuide.IsShown, "The hint guide did not come up.");
            faults.AddRange(Overruns(game));
            Assert.Empty(faults);
        });

    // Each picture or label of a shown button whose box, or whose text, runs past the button, in window pixels.
    static List<string> Overruns(GameDriver game)
    {
        var faults = new List<string>();
        foreach (var button in game.All<Button>().Where(b => b.Node.ActiveInHierarchy && b.Node.Scale.X > 0.9f))
        {
            var (left, right) = ReadingDirectionTest.Span(button.Node);
            foreach (var part in button.Node.Find("Face/Content")?.Children.Where(c => c.ActiveSelf) ?? [])
            {
                var (boxLeft, boxRight) = ReadingDirectionTest.Span(part);
                var label = part.Get<Label>();
                var ink = label == null ? 0 : TextShaper.Measure(label.IsRightToLeft ? RtlFixer.ReverseGlyphs(label.Text) : label.Text, label.RenderedFontSize, label.Weight)
                    * (boxRight - boxLeft) / part.RectSize.X;
                if (boxLeft < left - 0.5f || boxRight > right + 0.5f || ink > boxRight - boxLeft + 0.5f)
                    faults.Add($"{button.Node.Name}: {part.Name} \"{label?.Text}\" spans {boxLeft:0}-{boxRight:0} ({ink:0} of ink) in a button of {left:0}-{right:0}");
            }
        }
        return faults;
    }
}
