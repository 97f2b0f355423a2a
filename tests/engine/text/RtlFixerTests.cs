/*
 * Checks RtlFixer, which turns logical text into shaped letters in display order. A table of
 * reference answers covers whole lines, and the other tests pin single rules: joining forms,
 * ligatures, numbers, line breaks and glyphs made of several characters. Expected strings are in
 * display order, so the first letter read in a right-to-left word is the last character of the
 * result.
 */
using System.Runtime.CompilerServices;
using Engine.Text;

namespace Glintrow.Tests.Runtime.Text;

public class RtlFixerTests
{
    /// <summary>
    /// Each data line holds direction, logical text and display text, separated by tabs; blank
    /// lines and those starting with # are skipped. A line with fewer than three columns throws
    /// here, before any of its cases can run.
    /// </summary>
    public static TheoryData<string, string, string> FribidiAnswers()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(SourceFolder(), "fribidi-answers.tsv")))
        {
            if (line.StartsWith('#') || line.Length == 0)
            {
                continue;
            }

            var columns = line.Split('\t');
            data.Add(columns[0], columns[1], columns[2]);
        }

        return data;
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the table is read from the source
    /// tree as it was at build time and need not be copied to the output folder.
    /// </summary>
    static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>
    /// Any direction other than "rtl" is treated as left to right.
    /// </summary>
    [Theory]
    [MemberData(nameof(FribidiAnswers))]
    public void Lines_are_shaped_and_ordered_as_a_reference_bidi_implementation_does(string direction, string logical, string display) =>
        Assert.Equal(display, RtlFixer.Fix(logical, rightToLeft: direction == "rtl"));

    [Theory]
    // letter, isolated, final, initial, medial (a letter that joins only before it has no initial or medial form)
    [InlineData('\u0628', '\uFE8F', '\uFE90', '\uFE91', '\uFE92')] // beh
    [InlineData('\u067E', '\uFB56', '\uFB57', '\uFB58', '\uFB59')] // peh
    [InlineData('\u0686', '\uFB7A', '\uFB7B', '\uFB7C', '\uFB7D')] // tcheh
    [InlineData('\u06A9', '\uFB8E', '\uFB8F', '\uFB90', '\uFB91')] // keheh
    [InlineData('\u06AF', '\uFB92', '\uFB93', '\uFB94', '\uFB95')] // gaf
    [InlineData('\u06CC', '\uFBFC', '\uFBFD', '\uFBFE', '\uFBFF')] // Farsi yeh
    [InlineData('\u064A', '\uFEF1', '\uFEF2', '\uFEF3', '\uFEF4')] // Arabic yeh
    [InlineData('\u0647', '\uFEE9', '\uFEEA', '\uFEEB', '\uFEEC')] // heh
    [InlineData('\u0639', '\uFEC9', '\uFECA', '\uFECB', '\uFECC')] // ain
    [InlineData('\u0698', '\uFB8A', '\uFB8B', '\uFB8A', '\uFB8B')] // jeh
    [InlineData('\u0627', '\uFE8D', '\uFE8E', '\uFE8D', '\uFE8E')] // alef
    [InlineData('\u0648', '\uFEED', '\uFEEE', '\uFEED', '\uFEEE')] // waw
    [InlineData('\u062F', '\uFEA9', '\uFEAA', '\uFEA9', '\uFEAA')] // dal
    [InlineData('\u0621', '\uFE80', '\uFE80', '\uFE80', '\uFE80')] // hamza joins nothing
    public void A_letter_takes_the_form_its_neighbours_call_for(char letter, char isolated, char final, char initial, char medial)
    {
        // Beh joins on both sides, so placing it before or after the letter calls up each form.
        // None of these pairs makes a lam-alef ligature, so there is one character per letter and
        // index 1 is the middle one.
        const char beh = '\u0628';
        // Display order runs from the left, so the first letter read is the last one drawn.
        Assert.Equal(isolated, RtlFixer.Fix($"{letter}")[0]);
        Assert.Equal(final, RtlFixer.Fix($"{beh}{letter}")[0]);
        Assert.Equal(initial, RtlFixer.Fix($"{letter}{beh}")[^1]);
        Assert.Equal(medial, RtlFixer.Fix($"{beh}{letter}{beh}")[1]);
    }

    /// <summary>
    /// Two letters become one character, and a joining letter before them selects the ligature's
    /// final form: beh, lam, alef gives U+FEFC followed by the initial beh U+FE91.
    /// </summary>
    [Theory]
    [InlineData("\u0644\u0627", "\uFEFB")]
    [InlineData("\u0628\u0644\u0627", "\uFEFC\uFE91")]
    [InlineData("\u0644\u0622", "\uFEF5")]
    [InlineData("\u0628\u0644\u0623", "\uFEF8\uFE91")]
    [InlineData("\u0644\u0625", "\uFEF9")]
    public void Lam_and_alef_become_one_ligature(string logical, string display) =>
        Assert.Equal(display, RtlFixer.Fix(logical));

    [Fact]
    public void A_zero_width_non_joiner_breaks_the_join_and_is_not_drawn()
    {
        // می‌شود: the yeh ends its part of the word, the sheen starts a new one.
        var display = RtlFixer.Fix("\u0645\u06CC\u200C\u0634\u0648\u062F");
        // Six characters go in and five come out. Yeh takes its final form U+FBFD and sheen its
        // initial form U+FEB7, where without the non-joiner both would be medial.
        Assert.Equal("\uFEA9\uFEEE\uFEB7\uFBFD\uFEE3", display);
    }

    [Fact]
    public void A_number_inside_a_Persian_sentence_reads_left_to_right()
    {
        var display = RtlFixer.Fix("امتیاز شما 128 است");
        Assert.Contains("128", display);
        // Reversing the whole line character by character would give 821. Fixing orders the digits
        // but does not convert them, so Western and Persian ones each stay as written.
        Assert.DoesNotContain("821", display);
        Assert.Contains("۱۲۸", RtlFixer.Fix("امتیاز شما ۱۲۸ است"));
    }

    /// <summary>
    /// A form that is already shaped must still count as a joining letter, or the beh before it
    /// would stay isolated instead of taking U+FE91.
    /// </summary>
    [Theory]
    [InlineData("\u0628\u06CC")] // Farsi yeh
    [InlineData("\u0628\uFBFD")] // Farsi yeh already in its final form, as the yeh rule writes it
    public void Every_Farsi_yeh_form_joins_as_a_yeh(string logical) =>
        Assert.Equal("\uFBFD\uFE91", RtlFixer.Fix(logical));

    [Fact]
    public void The_Arabic_yeh_before_a_letter_joins_it()
    {
        // بيت, as the yeh rule writes it: the Arabic yeh's medial form is the Persian one.
        Assert.Equal("\uFE96\uFEF4\uFE91", RtlFixer.Fix("\u0628\u064A\u062A"));
    }

    /// <summary>
    /// The shaped input is still in reading order, and its ligature U+FEFC has to count as both lam
    /// and alef for the results to match.
    /// </summary>
    [Fact]
    public void Text_already_in_presentation_forms_is_shaped_like_plain_letters() =>
        Assert.Equal(RtlFixer.Fix("سلام دنیا"), RtlFixer.Fix("\uFEB3\uFEFC\uFEE1 \uFEA9\uFEE7\uFBFF\uFE8E"));

    [Fact]
    public void Lines_keep_their_order_and_each_is_fixed_on_its_own()
    {
        // Reversing the text as a whole would swap the two lines.
        Assert.Equal(RtlFixer.Fix("سلام 1") + "\n" + RtlFixer.Fix("دنیا 2"), RtlFixer.Fix("سلام 1\nدنیا 2"));
        Assert.Equal(RtlFixer.Fix("یک") + "\r\n" + RtlFixer.Fix("دو"), RtlFixer.Fix("یک\r\nدو"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Hello, world 42")]
    public void Text_without_right_to_left_letters_is_unchanged(string text) => Assert.Equal(text, RtlFixer.Fix(text));

    [Fact]
    public void Emoji_and_marks_stay_whole()
    {
        // Three emoji held together by zero width joiners, which must survive, unlike the
        // non-joiner. Each emoji is also a surrogate pair that reversal could split.
        var family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
        Assert.Equal(family + " " + RtlFixer.Fix("سلام"), RtlFixer.Fix("سلام " + family));
        // The vowel mark stays after its meem in the output and does not stop the meem from
        // joining the noon.
        Assert.Equal("\uFEE6\uFEE3\u064E", RtlFixer.Fix("\u0645\u064E\u0646"));
    }

    /// <summary>
    /// The accent stays behind its b and the emoji's surrogate pair keeps its order, so reversal
    /// works on whole glyphs, not on characters.
    /// </summary>
    [Fact]
    public void Reversing_glyphs_keeps_each_glyph_whole() =>
        Assert.Equal("\U0001F44D b\u0301a", RtlFixer.ReverseGlyphs("ab\u0301 \U0001F44D"));
}
