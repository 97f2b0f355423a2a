/*
 * Exercises Localization against the language files embedded in the game assembly. Start builds an
 * instance on the in-memory store, the nextFrame queue and the warnings list, so a test can
 * restart it, run deferred callbacks by hand and read what was reported. Bound labels are fakes
 * that expose what was written into them. xUnit creates a new object for each test, so those three
 * start empty, while the parsed tables are static and shared.
 */
using System.Reflection;
using Engine.Text;

namespace Glintrow.Tests.Runtime.Text;

public class LocalizationTests
{
    sealed class MemoryStore : ILanguageStore
    {
        public string? Saved { get; set; }

        public string? Load() => Saved;

        public void Save(string language) => Saved = language;
    }

    /// <summary>
    /// Right-to-left text arrives here with its glyphs reversed, so assertions compare Seen, not
    /// Text, with the output of RtlFixer.Fix.
    /// </summary>
    sealed class Label : ITextLabel
    {
        public string Text { get; set; } = "";

        public bool IsRightToLeft { get; set; }

        /// <summary>What a reader sees: the label's text in left-to-right display order.</summary>
        public string Seen => IsRightToLeft ? RtlFixer.ReverseGlyphs(Text) : Text;
    }

    /// <summary>
    /// Counts each assignment, even of an equal text, so a test can tell an untouched label from
    /// one rewritten with the same words.
    /// </summary>
    sealed class CountingLabel : ITextLabel
    {
        string text = "";

        public string Text
        {
            get => text;
            set
            {
                text = value;
                Writes++;
            }
        }

        public bool IsRightToLeft { get; set; }

        public int Writes { get; private set; }
    }

    readonly MemoryStore store = new();
    /// <summary>
    /// Receives the actions Localization defers; they run only when a test calls RunNextFrame.
    /// </summary>
    readonly List<Action> nextFrame = [];
    readonly List<string> warnings = [];

    /// <summary>
    /// The order matters: one test expects the direction flags to be false, then true. A file that
    /// fails to load or parse here fails the type's initialization, and with it the tests of this
    /// class.
    /// </summary>
    static readonly LanguageTable[] Shipped = [Load("en"), Load("fa")];

    static LanguageTable Load(string code)
    {
        var game = Assembly.Load("Glintrow.Game");
        // The stream is null when no resource has this name, so the exception names the missing
        // file.
        using var stream = game.GetManifestResourceStream($"i18n/{code}.json")
            ?? throw new InvalidOperationException($"The game ships no {code}.json");
        using var reader = new StreamReader(stream);
        return LanguageTable.Parse(reader.ReadToEnd());
    }

    /// <summary>
    /// Instances started within one test share the store, so a second call acts as a restart of the
    /// game.
    /// </summary>
    Localization Start(string defaultLanguage = "English") =>
        new(Shipped, defaultLanguage, store, nextFrame.Add, warnings.Add);

    void RunNextFrame()
    {
        // The queue is copied and cleared before anything runs, so an action that queues another
        // one leaves it for the following frame. Running the list directly would throw as soon as
        // an action added to it.
        var due = nextFrame.ToList();
        nextFrame.Clear();
        due.ForEach(action => action());
    }

    [Fact]
    public void Every_shipped_language_has_every_term()
    {
        // Comparing with the union of the keys, rather than one language with the other, makes the
        // failure point at the language that lacks the term.
        var terms = Shipped.SelectMany(language => language.Terms.Keys).ToHashSet();
        Assert.All(Shipped, language => Assert.Equal(terms.Order(), language.Terms.Keys.Order()));
        Assert.Equal([false, true], Shipped.Select(language => language.IsRightToLeft));
    }

    [Fact]
    public void Every_Persian_text_is_drawn_with_joined_letters()
    {
        var persian = Shipped.Single(language => language.IsRightToLeft);
        // Plain Arabic letters lie in U+0600 to U+06FF, while shaped ones lie in the presentation
        // form blocks. The letter test lets digits and punctuation from the plain range through.
        foreach (var text in persian.Terms.Values.Concat(persian.MachineTranslations.Values))
        {
            // A letter left in its plain form would be drawn unjoined.
            var unjoined = RtlFixer.Fix(text).Where(c => c is >= '\u0600' and <= '\u06FF' && char.IsLetter(c));
            Assert.True(!unjoined.Any(), $"\"{text}\" keeps plain letters: {string.Concat(unjoined)}");
        }
    }

    [Fact]
    public void The_chosen_language_is_stored_and_comes_back_after_a_restart()
    {
        var localization = Start();
        var changes = 0;
        localization.LanguageChanged += () => changes++;
        Assert.Equal("Paused", localization.Get("Title/Paused"));
        Assert.False(localization.IsRightToLeft);

        Assert.True(localization.SetLanguage("Persian"));
        Assert.False(localization.SetLanguage("fa-IR")); // the same language, with a region
        Assert.False(localization.SetLanguage("Klingon"));

        // Of the three calls only the first changed anything: "fa-IR" resolves to the current
        // language and "Klingon" to none, and neither raises the event.
        Assert.Equal(1, changes);
        Assert.Equal("Persian", store.Saved);
        Assert.Equal("توقف بازی", localization.Get("Title/Paused"));
        Assert.Equal(("fa", true), (localization.CurrentLanguageCode, localization.IsRightToLeft));

        // The default is still English here, so Persian can only have come from the store.
        var restarted = Start();
        Assert.Equal("Persian", restarted.CurrentLanguage);
    }

    [Fact]
    public void A_bound_label_shows_its_parameters_and_follows_the_language_at_once()
    {
        var localization = Start();
        var label = new Label();
        using var text = localization.Bind(label, "Msg/NewFriendAdded");
        // A parameter that has not been set yet leaves its placeholder visible.
        Assert.Equal("{value} is now your friend", label.Seen);

        text.SetParameter("value", "Sara 2");
        Assert.Equal("Sara 2 is now your friend", label.Text);
        Assert.False(label.IsRightToLeft);

        // A parameter's numbers take the language's digits; a verbatim one (a player's name) is shown as written.
        localization.SetLanguage("fa");
        Assert.True(label.IsRightToLeft);
        Assert.Equal(RtlFixer.Fix("Sara ۲ به دوستانت اضافه شد"), label.Seen);
        text.SetParameter("value", "Sara 2", verbatim: true);
        Assert.Equal(RtlFixer.Fix("Sara 2 به دوستانت اضافه شد"), label.Seen);

        // Without verbatim again, a value already in Persian digits passes through unchanged.
        text.SetParameter("value", "رضا ۱۲۸");
        Assert.Equal(RtlFixer.Fix("رضا ۱۲۸ به دوستانت اضافه شد"), label.Seen);
        Assert.Contains("۱۲۸", label.Seen);

        // Back in English a Persian name is joined and reads right to left inside the English line.
        localization.SetLanguage("en");
        text.SetParameter("value", "بهرام", verbatim: true);
        Assert.False(label.IsRightToLeft);
        // The English line is not reversed, so Text is compared directly; only the name is shaped.
        Assert.Equal(RtlFixer.Fix("بهرام", rightToLeft: true) + " is now your friend", label.Text);
    }

    /// <summary>
    /// Separators change only between digits: the comma in "1,250" and the point in "4.99" do, the
    /// final point of "3." does not. Digits attached to Latin letters stay, as in "16K", but "1,235
    /// K" is converted because a space parts them.
    /// </summary>
    [Theory]
    [InlineData("1,250", "۱٬۲۵۰")]
    [InlineData("01:23", "۰۱:۲۳")]
    [InlineData("4.99 USD", "۴٫۹۹ USD")]
    [InlineData("1,235 K", "۱٬۲۳۵ K")]
    [InlineData("+50 و ×3", "+۵۰ و ×۳")]
    [InlineData("۱,۰۰۰ الماس", "۱٬۰۰۰ الماس")]
    [InlineData("3.", "۳.")]
    [InlineData("Ada99 16K v1.2", "Ada99 16K v1.2")]
    [InlineData("https://glintrow.app/i?u=7&t=5", "https://glintrow.app/i?u=7&t=5")]
    public void Numbers_are_written_in_the_language_digits_and_grouping_but_not_inside_Latin_words(string written, string persian)
    {
        var localization = Start();
        Assert.Equal(written, localization.Figures(written));
        localization.SetLanguage("fa");
        Assert.Equal(persian, localization.Figures(written));
    }

    [Fact]
    public void An_unbound_or_disposed_label_keeps_the_text_written_into_it()
    {
        var localization = Start();
        var cleared = new CountingLabel();
        var disposed = new CountingLabel();
        var clearedText = localization.Bind(cleared, "Button/Resume");
        var disposedText = localization.Bind(disposed, "Button/Home");

        clearedText.Term = "";
        // Written before the language change, so a binding that was still live would overwrite it.
        cleared.Text = "raw";
        disposedText.Dispose();
        localization.SetLanguage("Persian");

        Assert.Equal("raw", cleared.Text);
        // The single write is the one made by Bind; the language change added none.
        Assert.Equal(("Home", 1), (disposed.Text, disposed.Writes));
    }

    [Fact]
    public void A_missing_term_shows_its_name_and_warns_once()
    {
        var localization = Start("Persian");
        var label = new Label();
        // Bind and Get both look up the missing term, yet only one warning is expected.
        localization.Bind(label, "Msg/NoSuchThing");
        Assert.Equal("Msg/NoSuchThing", localization.Get("Msg/NoSuchThing"));
        Assert.Equal("Msg/NoSuchThing", label.Seen);
        Assert.Equal(["Missing term \"Msg/NoSuchThing\" in Persian."], warnings);
        Assert.True(localization.HasTerm("Title/Paused"));
        Assert.False(localization.HasTerm("title/paused"));
    }

    [Theory]
    [InlineData("Reward failed!", "fa", "جایزه داده نشد!", null)]
    [InlineData("Reward failed!", "en", "Reward failed!", null)]
    [InlineData("Something nobody translated", "fa", null, "No translation into Persian.")]
    [InlineData("Reward failed!", "de", null, "No language \"de\".")]
    public void Machine_translation_answers_on_a_later_frame(string text, string to, string? result, string? error)
    {
        var localization = Start("Persian");
        (string? Result, string? Error)? answer = null;
        localization.MachineTranslate(text, "en", to, (r, e) => answer = (r, e));
        Assert.Null(answer);

        RunNextFrame();
        Assert.Equal((result, error), answer);
    }

    /// <summary>
    /// In order: not JSON, not an object, no name, no terms, a term that is not a string, and three
    /// digits only. Assert.Throws wants exactly FormatException, so a JSON reader's own exception
    /// escaping from Parse would fail the case.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"code\": \"fa\", \"terms\": {}}")]
    [InlineData("{\"name\": \"Persian\", \"code\": \"fa\"}")]
    [InlineData("{\"name\": \"Persian\", \"code\": \"fa\", \"terms\": {\"A\": 1}}")]
    [InlineData("{\"name\": \"Persian\", \"code\": \"fa\", \"digits\": \"۰۱۲\", \"terms\": {}}")]
    public void A_broken_language_file_is_refused_with_a_reason(string json) =>
        Assert.Throws<FormatException>(() => LanguageTable.Parse(json));
}
