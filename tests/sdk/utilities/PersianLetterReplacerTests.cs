/*
 * Checks how PersianLetterReplacer recognises Persian text and prepares it for a label.
 * HandleR2LText leaves other text alone; Persian text gets its yehs replaced according to their
 * neighbours, is shaped, and is then reversed for a label that lays it out from the right. The
 * tests use RtlFixer.ReverseGlyphs to undo that last step and compare the text in display order.
 */
using Engine.Text;

namespace Glintrow.Tests.Sdk.Utilities;

public class PersianLetterReplacerTests
{
    sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";

        public bool IsRightToLeft { get; set; }
    }

    /// <summary>
    /// A yeh becomes U+064A when it joins the next letter, U+FBFD when only the letter before joins
    /// it, and U+06CC when neither does. A space breaks the joining, and an existing U+FBFD is left
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("\u06CC", "\u06CC")] // a lone yeh is isolated
    [InlineData("\u064A", "\u06CC")]
    [InlineData("\u0628\u06CC", "\u0628\uFBFD")] // after beh at the end: final form
    [InlineData("\u0627\u06CC", "\u0627\u06CC")] // alef does not join forward
    [InlineData("\u06CC\u0627", "\u064A\u0627")] // before alef it connects
    [InlineData("\u0628\u06CC\u062A", "\u0628\u064A\u062A")]
    [InlineData("\u0628\u06CC\u06CC", "\u0628\u064A\uFBFD")] // the replaced yeh still joins for the next
    [InlineData(" \u06CC a", " \u06CC a")]
    [InlineData("\u0628\uFBFD \u0627\u064A", "\u0628\uFBFD \u0627\u06CC")]
    public void Each_yeh_takes_the_form_its_neighbours_call_for(string input, string expected) =>
        Assert.Equal(expected, PersianLetterReplacer.ReplaceArabicLetters(input));

    [Theory]
    [InlineData("", false)]
    [InlineData("Ali 42", false)]
    [InlineData("\u0626", true)] // yeh with hamza alone counts as Persian
    [InlineData("\u0622", false)] // alef with madda is in no table
    [InlineData("Ali علی", true)]
    public void Persian_text_is_recognised_by_its_letters(string text, bool persian)
    {
        // Both methods must agree, and one Persian letter among Latin ones is enough.
        Assert.Equal(persian, PersianLetterReplacer.DoesTextContainPersianLetter(text));
        Assert.Equal(persian, PersianLetterReplacer.IsContainPersianLetters(text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Player 42")]
    public void Text_without_Persian_passes_unchanged_and_reads_left_to_right(string text)
    {
        // Starting from true shows that the direction is actively cleared, as it must be when a
        // label is reused after Persian text.
        var label = new Label { IsRightToLeft = true };
        PersianLetterReplacer.HandleR2LText(text, label);
        Assert.Equal(text, label.Text);
        Assert.False(label.IsRightToLeft);
        Assert.Same(text, PersianLetterReplacer.HandleR2LText(text));
    }

    [Fact]
    public void Persian_text_reaches_the_label_shaped_reversed_and_laid_out_from_the_right()
    {
        var label = new Label();
        PersianLetterReplacer.HandleR2LText("بی 128 امتیاز", label);

        Assert.True(label.IsRightToLeft);
        // The expected text already has its yehs replaced: the final form after beh, and the
        // joining form inside the second word.
        Assert.Equal(RtlFixer.Fix("\u0628\uFBFD 128 امت\u064Aاز"), RtlFixer.ReverseGlyphs(label.Text));
        // Laid out from the right, the number still reads 128 from the left.
        Assert.Contains("821", label.Text);
    }

    /// <summary>
    /// Works on UTF-16 units, so the two halves of an emoji's surrogate pair end up swapped.
    /// </summary>
    [Fact]
    public void Reverse_turns_the_units_around_one_by_one()
    {
        Assert.Equal("cba", PersianLetterReplacer.Reverse("abc"));
        Assert.Equal("\uDC4D\uD83Da", PersianLetterReplacer.Reverse("a\U0001F44D"));
    }

    [Fact]
    public void An_emoji_in_a_Persian_name_stays_whole()
    {
        var prepared = PersianLetterReplacer.HandleR2LText("علی \U0001F44D");
        // The emoji follows a right-to-left name, so it stands first in display order. The next
        // check shows that its two units also keep their order in the prepared text.
        Assert.StartsWith("\U0001F44D", RtlFixer.ReverseGlyphs(prepared));
        Assert.Contains("\U0001F44D", prepared);
    }

    /// <summary>
    /// The order is that of the text, not of the letter set: beh comes last in the set but is found
    /// first, at index 1.
    /// </summary>
    [Fact]
    public void Letter_indices_are_found_in_order() =>
        Assert.Equal([1, 3], PersianLetterReplacer.FindLetterIndicesInString("aبcی", PersianLetterReplacer.YehLetters + "ب"));
}
